/*
 * Simulates a burst of particles and holds their state for drawing. Play fills the array with
 * random directions, speeds, lifetimes and sizes; StepAll then advances the effects that
 * OnAttached put in the engine's list. Step recounts the living particles each time, and that
 * count decides IsPlaying, LiveCount and whether the object is destroyed at the end.
 */
using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// A burst of small shapes that fly out, fall and fade. Particles live in a fixed array, so a running
/// effect allocates nothing per frame. Destroys its object when finished if asked.
/// </summary>
public sealed class ParticleEffect : Graphic
{
    public struct Particle
    {
        public Vector2 Position, Velocity;
        public float Life, MaxLife, Size, Spin;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private Random _random = new(1);

    public ParticleEffect() => RaycastTarget = false;

    public int Count { get; set; } = 24;
    public float Lifetime { get; set; } = 1.2f;
    public float SpeedMin { get; set; } = 200f;
    public float SpeedMax { get; set; } = 600f;
    public float Gravity { get; set; } = -700f;
    /// <summary>Size of a particle at its start, in local units.</summary>
    public float StartSize { get; set; } = 24f;
    public bool Stars { get; set; } = true;
    public bool DestroyWhenFinished { get; set; }
    public bool IsPlaying => _alive > 0;
    /// <summary>
    /// The span includes dead particles, so a reader has to skip entries whose Life is zero or
    /// less.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _particles.Length);

    public void Play(int seed = 0)
    {
        // A nonzero seed repeats the same burst for the same settings; 0 draws a seed from the
        // platform's random source.
        _random = new Random(seed == 0 ? Engine.Platform.Random.Next(1, int.MaxValue) : seed);
        if (_particles.Length != Count) _particles = new Particle[Count];
        for (var i = 0; i < _particles.Length; i++)
        {
            var angle = (float)(_random.NextDouble() * Math.PI * 2);
            var speed = SpeedMin + (float)_random.NextDouble() * (SpeedMax - SpeedMin);
            // The factor 0.6 + 0.4 * random spreads the values: a Lifetime of 1.2 gives lives from
            // 0.72 up to 1.2 seconds.
            _particles[i] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                MaxLife = Lifetime * (0.6f + 0.4f * (float)_random.NextDouble()),
                Size = StartSize * (0.6f + 0.4f * (float)_random.NextDouble()),
                Spin = (float)_random.NextDouble() * 360f,
            };
            _particles[i].Life = _particles[i].MaxLife;
        }
        _alive = _particles.Length;
        MarkDirty();
    }

    private void Step(float dt)
    {
        if (_alive == 0) return;
        _alive = 0;
        for (var i = 0; i < _particles.Length; i++)
        {
            // Taken by ref because Particle is a struct; changes to a plain local would be lost.
            ref var p = ref _particles[i];
            if (p.Life <= 0) continue;
            p.Life -= dt;
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Spin += 180f * dt;
            if (p.Life > 0) _alive++;
        }
        MarkDirty();
        // Runs in the step where the last particle dies, since later steps return early at zero.
        if (_alive == 0 && DestroyWhenFinished) GameObject.Destroy();
    }

    // Each engine keeps its own effects, so an engine and its scene go when the engine goes.
    protected internal override void OnAttached()
    {
        base.OnAttached();
        Engine.Particles.Add(this);
    }

    internal static int LiveCount(GameEngine e)
    {
        var n = 0;
        foreach (var p in e.Particles) if (p._alive > 0) n++;
        return n;
    }

    internal static void StepAll(GameEngine e, float dt)
    {
        var list = e.Particles;
        if (list.Count == 0) return;
        // Indexed because an effect attached during a step grows the list, which would make a
        // foreach throw.
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            // An effect on an inactive object is paused, yet LiveCount still counts it.
            if (!p.GameObject.IsDestroyed && p.GameObject.ActiveInHierarchy) p.Step(dt);
        }
        list.RemoveAll(static p => p.GameObject.IsDestroyed);
    }
}
