/*
 * Draws a playing effect's live particles as soft-edged circles or stars that fade and shrink as
 * life runs out, using the shared shape fills.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillora.Engine;

// Particle effects.
public sealed unsafe partial class RaylibRenderer
{
    // ---- particles ----

    private void DrawParticles(GameObject o, ParticleEffect effect)
    {
        if (!effect.IsPlaying || effect.Color.A == 0) return;
        var wp = o.WorldPosition;
        var s = o.WorldScale;
        var k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        var colour = effect.Color;
        var particles = effect.Particles;
        // Reserved once, outside the loop: stack space is released only when the method returns.
        Span<Vector2> star = stackalloc Vector2[10];
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Life <= 0) continue;
            var life = DrawMath.LifeFraction(p.Life, p.MaxLife);
            var alpha = (byte)(colour.A * life);
            if (alpha == 0) continue;
            var c = new RlColor(colour.R, colour.G, colour.B, alpha);
            var centre = IconPoint(p.Position, wp, s);
            // A diameter that shrinks towards 35%, not to nothing: size 10 at scale 1 and half
            // life gives 6.75.
            var size = p.Size * k * (0.35f + 0.65f * life);
            if (size < 0.5f) continue;
            if (!effect.Stars)
            {
                FillCircle(centre, size / 2f, c);
                continue;
            }
            DrawMath.StarPoints(star, centre, size / 2f, size * 0.2f, p.Spin);
            // FillPolygon takes an array and fans its triangles from the centre given, so the
            // star's notches stay unfilled.
            for (var j = 0; j < 10; j++) _poly[j] = star[j];
            FillPolygon(_poly, 10, c, centre);
        }
    }
}
