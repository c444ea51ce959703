using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// Selects what is read and written: the moves and Scale use the target, Color and Alpha use the
/// graphic, and Value uses only the setter.
/// </summary>
public enum TweenKind { LocalMove, WorldMove, Scale, Color, Alpha, Value }

/// <summary>
/// One animation of one property. The start value is read when the tween starts (after its delay),
/// so chained and delayed tweens on the same property do not jump. A stopped tween stays where it
/// stands and fires no completion.
/// </summary>
public sealed class Tween
{
    internal GameObject? target;
    internal Graphic? graphic;
    internal TweenKind kind;
    internal Vector4 from, to;
    // A colour tween ends on its exact target, so the colour keeps the palette entry it came from.
    internal Color toColour;
    internal Action<float>? valueSetter;
    internal float duration, delayLeft, elapsed;
    /// <summary>
    /// Finished covers a reached end, a stop and a destroyed target alike; Step skips such a tween
    /// and then removes it.
    /// </summary>
    internal bool started, finished;

    public Ease Ease { get; private set; } = Ease.Linear;
    public string? Name { get; private set; }
    public bool RealTime { get; private set; }
    public bool IsRunning => !finished;
    internal Action? startCallbacks, completeCallbacks;
    /// <summary>
    /// Set only by a halt, to tell a stopped tween from one that ran to its end and still owes its
    /// completion.
    /// </summary>
    internal bool stopped;

    /// <summary>
    /// Has an effect only before the tween starts, since the delay is not looked at afterwards. A
    /// negative value counts as no delay.
    /// </summary>
    public Tween Delay(float seconds) { delayLeft = Math.Max(0, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween Named(string name) { Name = name; return this; }
    /// <summary>Run on real time, unaffected by the time scale.</summary>
    public Tween UseRealTime(bool real = true) { RealTime = real; return this; }
    public Tween OnStart(Action a) { startCallbacks += a; return this; }
    public Tween OnComplete(Action a) { completeCallbacks += a; return this; }

    /// <summary>
    /// Packs each property into a Vector4 so that one interpolation serves every kind. Alpha is
    /// scaled from 0-255 to 0-1, so 51 becomes 0.2; Value keeps the start it was given.
    /// </summary>
    internal Vector4 ReadCurrent() => kind switch
    {
        TweenKind.LocalMove => new Vector4(target!.LocalPosition, 0),
        TweenKind.WorldMove => new Vector4(target!.WorldPosition, 0),
        TweenKind.Scale => new Vector4(target!.LocalScale, 0),
        TweenKind.Color => graphic!.Color.ToVector(),
        TweenKind.Alpha => new Vector4(graphic!.Color.A / 255f),
        _ => from,
    };

    internal void Apply(float k)
    {
        var v = Vector4.Lerp(from, to, k);
        switch (kind)
        {
            case TweenKind.LocalMove: target!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.WorldMove: target!.WorldPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Scale: target!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Color: graphic!.Color = k == 1f ? toColour : Color.FromVector(v); break;
            case TweenKind.Alpha: graphic!.Color = graphic.Color.WithAlpha(v.X); break;
            case TweenKind.Value: valueSetter!(v.X); break;
        }
    }

    /// <summary>
    /// IsAttached is tested before the graphic's GameObject is touched. A Value tween has neither
    /// object, so it never counts as gone.
    /// </summary>
    internal bool TargetGone => (target != null && target.IsDestroyed) || (graphic != null && graphic.IsAttached && graphic.GameObject.IsDestroyed);
}

/// <summary>Steps every running tween once per frame; completions run after the pass.</summary>
public sealed class TweenRunner
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _completed = new();

    internal TweenRunner(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Includes tweens that are finished but not yet swept out by Step.
    /// </summary>
    public int RunningCount => _running.Count;

    /// <summary>
    /// Moves and scalings take their end value as they start, and still end, with their
    /// completions, when they would have: for players who feel unwell at motion, nothing travels
    /// while the order and timing of what happens stay. Colours and fades play as usual.
    /// </summary>
    public bool ReducedMotion { get; set; }

    private static bool Moves(TweenKind kind) => kind is TweenKind.LocalMove or TweenKind.WorldMove or TweenKind.Scale;

    internal Tween Add(Tween t)
    {
        _running.Add(t);
        return t;
    }

    public Tween Move(GameObject target, Vector3 to, float duration) => Add(new Tween { target = target, kind = TweenKind.LocalMove, to = new Vector4(to, 0), duration = duration });
    public Tween MoveWorld(GameObject target, Vector3 to, float duration) => Add(new Tween { target = target, kind = TweenKind.WorldMove, to = new Vector4(to, 0), duration = duration });
    public Tween Scale(GameObject target, Vector3 to, float duration) => Add(new Tween { target = target, kind = TweenKind.Scale, to = new Vector4(to, 0), duration = duration });
    public Tween Colour(Graphic g, Color to, float duration)
    {
        // Towards the colour as this engine draws it, so the tween does not end on a jump.
        to = _engine.Adopt(to);
        return Add(new Tween { graphic = g, target = g.GameObject, kind = TweenKind.Color, to = to.ToVector(), toColour = to, duration = duration });
    }
    public Tween Alpha(Graphic g, float alpha, float duration) => Add(new Tween { graphic = g, target = g.GameObject, kind = TweenKind.Alpha, to = new Vector4(Math.Clamp(alpha, 0, 1)), duration = duration });
    public Tween Value(float from, float to, float duration, Action<float> setter) => Add(new Tween { kind = TweenKind.Value, from = new Vector4(from), to = new Vector4(to), duration = duration, valueSetter = setter });

    /// <summary>Stops every animation of this name where it stands; no completion fires.</summary>
    public void Stop(string name)
    {
        foreach (var t in _running)
            if (t.Name == name) Halt(t);
        // Completions run after the sweep, so a tween awaiting its callback is no longer in the
        // running list and must be looked for here.
        foreach (var t in _completed)
            if (t.Name == name) Halt(t);
    }

    public void Stop(Tween t) => Halt(t);

    /// <summary>Stops every animation on one object.</summary>
    public void StopOn(GameObject target)
    {
        foreach (var t in _running)
            if (t.target == target) Halt(t);
        foreach (var t in _completed)
            if (t.target == target) Halt(t);
    }

    /// <summary>Stops the colour and opacity animations of one drawn element.</summary>
    public void StopOn(GameObject target, Graphic graphic)
    {
        foreach (var t in _running)
            if (t.target == target && t.graphic == graphic) Halt(t);
        foreach (var t in _completed)
            if (t.target == target && t.graphic == graphic) Halt(t);
    }

    // A tween that reached its end this frame but is stopped before its completion ran stays silent.
    private static void Halt(Tween t)
    {
        t.finished = true;
        t.stopped = true;
    }

    /// <summary>0 while a tween plays; the nearest delay's or reduced move's end (in real seconds) while they all wait.</summary>
    internal double NextStepIn(float timeScale)
    {
        var next = double.PositiveInfinity;
        foreach (var t in _running)
        {
            if (t.finished) continue;
            // A move under reduced motion stands at its end already: only its completion is still due.
            if (t.started && ReducedMotion && Moves(t.kind)) next = Math.Min(next, ToReal(t.duration - t.elapsed, t.RealTime, timeScale));
            else if (t.started || t.delayLeft <= 0) return 0;
            else next = Math.Min(next, ToReal(t.delayLeft, t.RealTime, timeScale));
        }
        return next;
    }

    /// <summary>
    /// Two scaled seconds at a time scale of 0.5 last 4 real seconds; at 0 or below they never
    /// pass.
    /// </summary>
    internal static double ToReal(double seconds, bool realTime, float timeScale) =>
        realTime ? seconds : timeScale > 0 ? seconds / timeScale : double.PositiveInfinity;

    public bool IsRunning(string name)
    {
        // A tween still waiting out its delay counts as running.
        foreach (var t in _running)
            if (!t.finished && t.Name == name) return true;
        return false;
    }

    internal void Step()
    {
        var time = _engine.Time;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _running[i];
            if (t.finished) continue;
            if (t.TargetGone) { t.finished = true; continue; }
            var dt = t.RealTime ? time.UnscaledDeltaTime : time.DeltaTime;
            if (!t.started)
            {
                if (t.delayLeft > 0)
                {
                    t.delayLeft -= dt;
                    if (t.delayLeft > 0) continue;
                    dt = -t.delayLeft; // the part of the frame after the delayLeft ended
                    t.delayLeft = 0;
                }
                t.started = true;
                t.from = t.kind == TweenKind.Value ? t.from : t.ReadCurrent();
                Invoke(t.startCallbacks, "start");
                if (t.finished) continue;
            }
            t.elapsed += dt;
            var k = t.duration <= 0 ? 1f : Math.Min(1f, t.elapsed / t.duration);
            t.Apply(ReducedMotion && Moves(t.kind) ? 1f : Easing.Evaluate(t.Ease, k));
            if (k >= 1f)
            {
                t.finished = true;
                if (t.completeCallbacks != null) _completed.Add(t);
            }
        }
        if (count > 0) _running.RemoveAll(static t => t.finished);
        if (_completed.Count == 0) return;
        for (var i = 0; i < _completed.Count; i++)
            if (!_completed[i].stopped) Invoke(_completed[i].completeCallbacks, "completion");
        _completed.Clear();
    }

    private void Invoke(Action? callback, string what)
    {
        // Chained callbacks run as one delegate: if one throws, those after it are skipped. The
        // error is reported and stepping continues, except for MissingResourceException, which
        // passes up to Step's caller.
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) when (e is not MissingResourceException) { _engine.Report($"A tween's {what} callback", e); }
    }

    internal void DropDestroyed()
    {
        // Only marks them, which is enough for NextStepIn and IsRunning to ignore them; the next
        // Step removes them.
        foreach (var t in _running)
            if (t.TargetGone) t.finished = true;
    }
}

/// <summary>Call sites that read like a sentence: <c>obj.ScaleTo(Vector3.One, 0.4f).SetEase(Ease.OutBack).Named("pop")</c>.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Each extension uses the runner of the engine that owns the object; for a graphic, that is
    /// reached through its GameObject.
    /// </summary>
    public static Tween MoveTo(this GameObject o, Vector3 to, float duration) => o.Engine.Tweens.Move(o, to, duration);
    public static Tween MoveWorldTo(this GameObject o, Vector3 to, float duration) => o.Engine.Tweens.MoveWorld(o, to, duration);
    public static Tween ScaleTo(this GameObject o, Vector3 to, float duration) => o.Engine.Tweens.Scale(o, to, duration);
    public static Tween ColourTo(this Graphic g, Color to, float duration) => g.GameObject.Engine.Tweens.Colour(g, to, duration);
    public static Tween FadeTo(this Graphic g, float alpha, float duration) => g.GameObject.Engine.Tweens.Alpha(g, alpha, duration);
}
