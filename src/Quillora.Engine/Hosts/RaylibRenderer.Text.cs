/*
 * Draws text and vector icons for scene objects through Raylib, turning world units (origin at the
 * screen centre, y up) into pixels (origin top left, y down). A single line of text is measured
 * once, cached on its component, shrunk if asked and drawn whole; several lines go to DrawLines,
 * which measures and aligns each separately. Icons are drawn primitive by primitive with the fill
 * helpers. Positions depend on _screenW and _screenH, which Draw sets before anything is drawn,
 * and colours pass through Rl, which applies the current button look.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillora.Engine;

// Text and vector icons.
public sealed unsafe partial class RaylibRenderer
{
    // ---- text ----

    private void DrawText(GameObject o, Text text)
    {
        var utf8 = text.Utf8;
        // The bytes go to Raylib as they stand, so they must end in a NUL; a length of 1 is the
        // terminator alone.
        if (utf8.Length <= 1 || text.Color.A == 0 || text.FontSize <= 0) return;
        var scaleY = MathF.Abs(o.WorldScale.Y);
        var size = text.FontSize * scaleY;
        if (size < 1f) return;
        var atlas = DrawMath.AtlasFor(size, SmallAtlasSize);
        var font = text.Bold ? _bold[atlas] : _regular[atlas];
        _shapes?.Use(Shading.Textured);

        var lines = DrawMath.LineCount(utf8);
        if (lines > 1)
        {
            // Reported here because this path returns before the shrink step, so ShrinkToFit has
            // no effect on several lines.
            SmallText?.Drawn(text, size * _capHeight);
            DrawLines(o, text, utf8, lines, font, size, scaleY);
            return;
        }

        fixed (byte* p = utf8)
        {
            var m = text.Measured;
            // The cached size holds while the content version and atlas match. Scale is applied
            // afterwards, so a cached width of 200 at scale 1.5 gives 300 without measuring again.
            if (m.Version != text.ContentVersion || m.Atlas != atlas)
            {
                // Measured at the unscaled size: with no extra spacing the width scales linearly.
                var v = Raylib.MeasureTextEx(font, (sbyte*)p, text.FontSize, 0);
                m = (text.ContentVersion, v.X, v.Y, atlas);
                text.Measured = m;
            }
            var tw = m.Width * scaleY;
            var th = m.Height * scaleY;
            var world = o.WorldRect;
            if (text.ShrinkToFit && DrawMath.FitScale(tw, world.W) is var fit and < 1f)
            {
                // Size, width and height shrink together, or alignment and underline would no
                // longer match the glyphs: a fit of 0.5 turns size 40 and width 200 into 20 and
                // 100.
                size *= fit;
                tw *= fit;
                th *= fit;
                // Glyph widths barely differ between the atlases, so the measurement still holds.
                font = text.Bold ? _bold[DrawMath.AtlasFor(size, SmallAtlasSize)] : _regular[DrawMath.AtlasFor(size, SmallAtlasSize)];
            }
            SmallText?.Drawn(text, size * _capHeight);
            var origin = o.WorldPosition;
            var left = DrawMath.AlignLeft(text.Alignment, world.X, world.W, origin.X, tw);
            // A box without height centres the text on the object's position instead.
            var centreY = world.H > 0 ? world.Y + world.H / 2f : origin.Y;
            // Whole pixels keep glyph edges crisp.
            var pos = new Vector2(MathF.Round(_screenW / 2f + left), MathF.Round(_screenH / 2f - centreY - th / 2f));
            Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0, Rl(text.Color));
            DrawnTexts?.Drawn(text, text.Content, pos.X, pos.Y, tw, th, size, Look(text.Color));
            if (text.Underline)
            {
                // A sixteenth of the final size, at least one pixel: size 48 gives 3, size 12
                // gives 1.
                var thickness = MathF.Max(1f, MathF.Round(size / 16f));
                Raylib.DrawRectangle((int)pos.X, (int)MathF.Round(pos.Y + th * 0.9f), (int)MathF.Round(tw), (int)thickness, Rl(text.Color));
            }
        }
    }

    /// <summary>The width in pixels of one line of a text drawn at a size, in the font it would be drawn in.</summary>
    public float MeasureLine(Text text, ReadOnlySpan<byte> line, float sizePx)
    {
        var atlas = DrawMath.AtlasFor(sizePx, SmallAtlasSize);
        var font = text.Bold ? _bold[atlas] : _regular[atlas];
        // The extra byte stays zero and serves as the terminator Raylib needs.
        var bytes = new byte[line.Length + 1];
        line.CopyTo(bytes);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, sizePx, 0).X;
    }

    // One line at a time so alignment applies to each line, not to the block as a whole.
    private void DrawLines(GameObject o, Text text, ReadOnlySpan<byte> utf8, int count, Font font, float size, float scaleY)
    {
        var world = o.WorldRect;
        var origin = o.WorldPosition;
        // Already in screen pixels with y down, unlike the centreY in DrawText.
        var centreY = _screenH / 2f - (world.H > 0 ? world.Y + world.H / 2f : origin.Y);
        var pitch = DrawMath.LinePitch(size);
        var colour = Rl(text.Color);
        int cursor = 0, index = 0;
        while (DrawMath.NextLine(utf8, ref cursor, out var start, out var length))
        {
            // The index advances before the empty check, so a blank line still takes up its row.
            var top = DrawMath.LineTop(centreY, index++, count, size, pitch);
            if (length == 0) continue;
            // Raylib wants a NUL-terminated string; the buffer is reused, so steady frames allocate nothing.
            if (_line.Length < length + 1) _line = new byte[Math.Max(length + 1, _line.Length * 2)];
            utf8.Slice(start, length).CopyTo(_line);
            // Without this, bytes of an earlier, longer line would show: "Hi" after "Hello" would
            // read "Hillo".
            _line[length] = 0;
            fixed (byte* p = _line)
            {
                var width = Raylib.MeasureTextEx(font, (sbyte*)p, text.FontSize, 0).X * scaleY;
                var left = DrawMath.AlignLeft(text.Alignment, world.X, world.W, origin.X, width);
                var pos = new Vector2(MathF.Round(_screenW / 2f + left), MathF.Round(top));
                Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0, colour);
                // The string is decoded only when a report is attached; otherwise ?. skips the
                // arguments.
                DrawnTexts?.Drawn(text, System.Text.Encoding.UTF8.GetString(utf8.Slice(start, length)), pos.X, pos.Y, width, size, size, Look(text.Color));
            }
        }
    }

    // ---- vector icons ----

    private void DrawIcon(GameObject o, VectorIcon icon)
    {
        var prims = icon.Primitives;
        if (prims.Count == 0) return;
        var wp = o.WorldPosition;
        var s = o.WorldScale;
        // Radii and thicknesses have no direction, so they use the mean of both scales: (2, 1)
        // gives 1.5, and circles stay round.
        var k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        var baseColour = icon.Color;
        for (var i = 0; i < prims.Count; i++)
        {
            var pr = prims[i];
            // A tint replaces the colour but its alpha is multiplied by the icon's, so fading the
            // icon fades it too: 128 with 128 gives 64.
            var colour = pr.Tint is { } tint ? tint with { A = (byte)(tint.A * baseColour.A / 255) } : baseColour;
            if (colour.A == 0) continue;
            var c = Rl(colour);
            var a = IconPoint(pr.A, wp, s);
            switch (pr.Kind)
            {
                case PrimitiveKind.Line:
                {
                    var b = IconPoint(pr.B, wp, s);
                    var t = MathF.Max(1f, pr.Thickness * k);
                    FillLine(a, b, t, c);
                    // Round caps close the joints of strokes; translucent strokes skip them to avoid darker dots.
                    if (c.A == 255 && t > 2f)
                    {
                        FillCircle(a, t / 2f, c);
                        FillCircle(b, t / 2f, c);
                    }
                    break;
                }
                case PrimitiveKind.Circle:
                    FillCircle(a, pr.Radius * k, c);
                    break;
                case PrimitiveKind.Ring:
                case PrimitiveKind.Arc:
                {
                    // The stroke straddles the radius: 10 with thickness 4 fills from 8 to 12.
                    // Negated angles also swap places, so 30 to 90 becomes -90 to -30, still
                    // ascending.
                    var r = pr.Radius * k;
                    var t = MathF.Max(1f, pr.Thickness * k);
                    // Icon angles run counter-clockwise with y up; on screen y points down, so they flip.
                    FillArc(a, MathF.Max(0, r - t / 2f), r + t / 2f, -pr.EndAngle, -pr.StartAngle, pr.Kind == PrimitiveKind.Ring, c);
                    break;
                }
                case PrimitiveKind.Triangle:
                {
                    var b = IconPoint(pr.B, wp, s);
                    var cc = IconPoint(pr.C, wp, s);
                    _poly[0] = a; _poly[1] = b; _poly[2] = cc;
                    FillPolygon(_poly, 3, c);
                    break;
                }
                case PrimitiveKind.RoundedRect:
                {
                    // Here B holds width and height, and A is the centre. Absolute scales keep a
                    // mirrored icon's size positive.
                    var w = pr.B.X * MathF.Abs(s.X);
                    var h = pr.B.Y * MathF.Abs(s.Y);
                    if (w <= 0 || h <= 0) break;
                    // Capped at half the shorter side: a 40 by 10 box limits a radius of 8 to 5.
                    var r = MathF.Min(pr.Radius * k, MathF.Min(w, h) / 2f);
                    FillSolid(ShapeKind.RoundedRectangle, a.X - w / 2f, a.Y - h / 2f, w, h, r, c);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Signed scales let a negative one mirror the icon. On an 800 by 600 screen, local (10, 10) at
    /// scale 2 on an object at (100, 50) lands at (520, 230).
    /// </summary>
    private Vector2 IconPoint(Vector2 local, Vector3 wp, Vector3 s) =>
        new(_screenW / 2f + wp.X + local.X * s.X, _screenH / 2f - (wp.Y + local.Y * s.Y));
}
