using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Quillora.Engine;

/// <summary>
/// Draws the scene with Raylib: objects in child order, each object's components in order.
/// Nothing on the draw path allocates, so a steady frame leaves the garbage collector alone.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    public const int LargeAtlasSize = 96;
    public const int SmallAtlasSize = 32;

    // ASCII plus the few typographic marks the game's texts use.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Font[] _regular = new Font[2];
    private readonly Font[] _bold = new Font[2];
    private readonly List<TextureData> _uploaded = new();
    private readonly Vector2[] _outer = new Vector2[160];
    private readonly Vector2[] _inner = new Vector2[160];
    private int _screenW, _screenH;
    private byte[] _line = new byte[128];

    /// <summary>Loads the fonts; the window must exist. A missing or unreadable font stops the game.</summary>
    public RaylibRenderer(string regularFontPath, string boldFontPath)
        : this(PrepareFonts(regularFontPath, boldFontPath))
    {
    }

    /// <summary>Takes fonts rasterised ahead of time; only the texture upload happens here, on the window's thread.</summary>
    public RaylibRenderer(Task<PreparedFont[]> fonts)
    {
        var prepared = fonts.GetAwaiter().GetResult();
        _regular[0] = Upload(prepared[0]);
        _regular[1] = Upload(prepared[1]);
        _bold[0] = Upload(prepared[2]);
        _bold[1] = Upload(prepared[3]);
    }

    /// <summary>
    /// Rasterises the glyph atlases on worker threads. This is plain CPU work, so it can run while the
    /// window is still opening; a missing or unreadable font surfaces when the task is awaited.
    /// </summary>
    public static Task<PreparedFont[]> PrepareFonts(string regularFontPath, string boldFontPath)
    {
        var jobs = new[]
        {
            Task.Run(() => Rasterise(regularFontPath, LargeAtlasSize)),
            Task.Run(() => Rasterise(regularFontPath, SmallAtlasSize)),
            Task.Run(() => Rasterise(boldFontPath, LargeAtlasSize)),
            Task.Run(() => Rasterise(boldFontPath, SmallAtlasSize)),
        };
        return Task.WhenAll(jobs);
    }

    /// <summary>Glyphs and their atlas image, made off the window's thread and not yet on the GPU.</summary>
    public sealed class PreparedFont
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal RlImage Atlas;
        internal int Size;
        internal int Count;
    }

    private const int GlyphPadding = 4;

    private static PreparedFont Rasterise(string path, int size)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MissingResourceException($"The font \"{path}\" is missing. Reinstall the game.");
        }
        var codepoints = Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            throw new MissingResourceException($"The font \"{path}\" could not be read. Reinstall the game.");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // As raylib does: each glyph keeps its own image cut from the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new PreparedFont { Glyphs = glyphs, Recs = recs, Atlas = atlas, Size = size, Count = codepoints.Length };
    }

    private static Font Upload(PreparedFont p)
    {
        var font = new Font
        {
            BaseSize = p.Size,
            GlyphCount = p.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = p.Glyphs,
            Recs = p.Recs,
            Texture = Raylib.LoadTextureFromImage(p.Atlas),
        };
        Raylib.UnloadImage(p.Atlas);
        // No mipmaps: with a second atlas for small text, bilinear alone reads well, and building
        // mipmaps costs most of start-up under software rendering.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var extra = new[] { '…', '×', '•', '–', '—', '‘', '’', '“', '”', '·', '°', '✓', 'é' };
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        foreach (var c in extra) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Clears to the background and draws the whole scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameEngine engine, Color background)
    {
        _screenW = engine.ScreenWidth;
        _screenH = engine.ScreenHeight;
        _look = ButtonLook.Normal;
        Raylib.ClearBackground(Rl(background));
        DrawObject(engine.Root);
    }

    private void DrawObject(GameObject o)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var components = o.Components;
        var outerLook = _look;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Button { Look: not ButtonLook.Normal } b) _look = b.Look;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image: DrawImage(o, image); break;
                // Labels keep their ink under the pointer; only a held button darkens them.
                case Text text when _look == ButtonLook.Hovered:
                    _look = ButtonLook.Normal;
                    DrawText(o, text);
                    _look = ButtonLook.Hovered;
                    break;
                case Text text: DrawText(o, text); break;
                case VectorIcon icon: DrawIcon(o, icon); break;
                case ParticleEffect particles: DrawParticles(o, particles); break;
            }
        }
        for (var i = 0; i < o.ChildCount; i++) DrawObject(o.GetChild(i));
        _look = outerLook;
    }

    // A hovered button's subtree is drawn a little lighter, a held one a little darker.
    private static ButtonLook _look;

    // ---- images ----

    private void DrawImage(GameObject o, Image image)
    {
        var world = o.WorldRect;
        if (world.W <= 0 || world.H <= 0) return;
        var (x, y, w, h) = DrawMath.ToScreenRect(world, _screenW, _screenH);
        var s = o.WorldScale;
        var k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        var shape = image.Shape;
        var radius = shape == ShapeKind.RoundedRectangle ? MathF.Min(image.CornerRadius * k, MathF.Min(w, h) / 2f) : 0f;
        var fill = image.Color;

        if (image.ShadowColor.A > 0 && fill.A > 0)
            DrawShadow(image, shape, x, y, w, h, radius, s, k, fill.Alpha);

        if (fill.A > 0)
        {
            if (shape == ShapeKind.Texture) DrawTexture(image.Texture, x, y, w, h, fill);
            else if (image.GradientBottom is { } bottom) FillGradient(shape, x, y, w, h, radius, fill, bottom);
            else FillSolid(shape, x, y, w, h, radius, Rl(fill));
        }

        if (image.OutlineWidth > 0 && image.OutlineColor.A > 0)
        {
            var t = MathF.Min(image.OutlineWidth * k, MathF.Min(w, h) / 2f);
            DrawOutline(shape, x, y, w, h, radius, t, Rl(image.OutlineColor));
        }
    }

    private void DrawShadow(Image image, ShapeKind shape, float x, float y, float w, float h, float radius, Vector3 s, float k, float fillAlpha)
    {
        // A shadow belongs to the shape: fading the shape fades its shadow with it.
        var colour = image.ShadowColor;
        var ox = image.ShadowOffset.X * MathF.Abs(s.X);
        var oy = -image.ShadowOffset.Y * MathF.Abs(s.Y);
        var spread = MathF.Max(0, image.ShadowSpread * k);
        var layers = spread > 0 ? 5 : 1;
        var a = DrawMath.LayerAlpha(colour.Alpha * fillAlpha, layers);
        var c = new RlColor(colour.R, colour.G, colour.B, (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));
        if (c.A == 0) return;
        for (var i = layers; i >= 1; i--)
        {
            var e = layers == 1 ? 0 : spread * i / layers;
            var sx = x + ox - e; var sy = y + oy - e; var sw = w + 2 * e; var sh = h + 2 * e;
            if (shape == ShapeKind.Circle) FillSolid(ShapeKind.Circle, sx, sy, sw, sh, 0, c);
            else FillSolid(ShapeKind.RoundedRectangle, sx, sy, sw, sh, radius + e, c);
        }
    }

    private void FillSolid(ShapeKind shape, float x, float y, float w, float h, float radius, RlColor c)
    {
        switch (shape)
        {
            case ShapeKind.Circle:
                if (MathF.Abs(w - h) < 0.5f) Raylib.DrawCircleV(new Vector2(x + w / 2, y + h / 2), w / 2, c);
                else FillFan(_outer, BuildEllipse(_outer, x, y, w, h, 0), x + w / 2, y + h / 2, c, c, y, h);
                break;
            case ShapeKind.RoundedRectangle when radius > 0.25f:
                Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), DrawMath.Roundness(radius, w, h), CornerSegments(radius), c);
                break;
            default:
                Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);
                break;
        }
    }

    private void FillGradient(ShapeKind shape, float x, float y, float w, float h, float radius, Color top, Color bottom)
    {
        var n = shape == ShapeKind.Circle ? BuildEllipse(_outer, x, y, w, h, 0) : BuildRounded(_outer, x, y, w, h, radius, 0);
        // A fan from the centre interpolates colour linearly in y, which is exactly a vertical gradient.
        FillFan(_outer, n, x + w / 2, y + h / 2, Rl(top), Rl(bottom), y, h);
    }

    private void DrawOutline(ShapeKind shape, float x, float y, float w, float h, float radius, float t, RlColor c)
    {
        // Drawn inside the edge so the outline never changes the footprint of the shape.
        int n;
        if (shape == ShapeKind.Circle)
        {
            n = BuildEllipse(_outer, x, y, w, h, 0);
            BuildEllipse(_inner, x, y, w, h, t);
        }
        else
        {
            n = BuildRounded(_outer, x, y, w, h, radius, 0);
            BuildRounded(_inner, x, y, w, h, radius, t);
        }
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            Triangle(_outer[i], _outer[j], _inner[j]);
            Triangle(_outer[i], _inner[j], _inner[i]);
        }
        Rlgl.End();
    }

    private void DrawTexture(TextureData? data, float x, float y, float w, float h, Color tint)
    {
        if (data == null) return;
        if (data.HostHandle is not GpuTexture gpu)
        {
            gpu = Upload(data);
            if (gpu.Texture.Id == 0) return;
        }
        var tex = gpu.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0, Rl(tint));
    }

    private GpuTexture Upload(TextureData data)
    {
        Texture2D tex;
        fixed (byte* p = data.Rgba)
        {
            var img = new RlImage { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        else DebugLog.Log($"Could not upload a {data.Width}x{data.Height} texture; it is not drawn.");
        var gpu = new GpuTexture(tex);
        // A failed upload is remembered too, so it is not retried every frame.
        data.HostHandle = gpu;
        _uploaded.Add(data);
        return gpu;
    }

    private sealed class GpuTexture(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
    }

    // ---- text ----

    private void DrawText(GameObject o, Text text)
    {
        var utf8 = text.Utf8;
        if (utf8.Length <= 1 || text.Color.A == 0 || text.FontSize <= 0) return;
        var scaleY = MathF.Abs(o.WorldScale.Y);
        var size = text.FontSize * scaleY;
        if (size < 1f) return;
        var atlas = DrawMath.AtlasFor(size, SmallAtlasSize);
        var font = text.Bold ? _bold[atlas] : _regular[atlas];

        var lines = DrawMath.LineCount(utf8);
        if (lines > 1)
        {
            DrawLines(o, text, utf8, lines, font, size, scaleY);
            return;
        }

        fixed (byte* p = utf8)
        {
            var m = text.Measured;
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
                size *= fit;
                tw *= fit;
                th *= fit;
                // Glyph widths barely differ between the atlases, so the measurement still holds.
                font = text.Bold ? _bold[DrawMath.AtlasFor(size, SmallAtlasSize)] : _regular[DrawMath.AtlasFor(size, SmallAtlasSize)];
            }
            var origin = o.WorldPosition;
            var left = DrawMath.AlignLeft(text.Alignment, world.X, world.W, origin.X, tw);
            var centreY = world.H > 0 ? world.Y + world.H / 2f : origin.Y;
            // Whole pixels keep glyph edges crisp.
            var pos = new Vector2(MathF.Round(_screenW / 2f + left), MathF.Round(_screenH / 2f - centreY - th / 2f));
            Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0, Rl(text.Color));
            if (text.Underline)
            {
                var thickness = MathF.Max(1f, MathF.Round(size / 16f));
                Raylib.DrawRectangle((int)pos.X, (int)MathF.Round(pos.Y + th * 0.9f), (int)MathF.Round(tw), (int)thickness, Rl(text.Color));
            }
        }
    }

    // One line at a time so alignment applies to each line, not to the block as a whole.
    private void DrawLines(GameObject o, Text text, ReadOnlySpan<byte> utf8, int count, Font font, float size, float scaleY)
    {
        var world = o.WorldRect;
        var origin = o.WorldPosition;
        var centreY = _screenH / 2f - (world.H > 0 ? world.Y + world.H / 2f : origin.Y);
        var pitch = DrawMath.LinePitch(size);
        var colour = Rl(text.Color);
        int cursor = 0, index = 0;
        while (DrawMath.NextLine(utf8, ref cursor, out var start, out var length))
        {
            var top = DrawMath.LineTop(centreY, index++, count, size, pitch);
            if (length == 0) continue;
            // Raylib wants a NUL-terminated string; the buffer is reused, so steady frames allocate nothing.
            if (_line.Length < length + 1) _line = new byte[Math.Max(length + 1, _line.Length * 2)];
            utf8.Slice(start, length).CopyTo(_line);
            _line[length] = 0;
            fixed (byte* p = _line)
            {
                var width = Raylib.MeasureTextEx(font, (sbyte*)p, text.FontSize, 0).X * scaleY;
                var left = DrawMath.AlignLeft(text.Alignment, world.X, world.W, origin.X, width);
                var pos = new Vector2(MathF.Round(_screenW / 2f + left), MathF.Round(top));
                Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0, colour);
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
        var k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        var baseColour = icon.Color;
        for (var i = 0; i < prims.Count; i++)
        {
            var pr = prims[i];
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
                    Raylib.DrawLineEx(a, b, t, c);
                    // Round caps close the joints of strokes; translucent strokes skip them to avoid darker dots.
                    if (c.A == 255 && t > 2f)
                    {
                        Raylib.DrawCircleV(a, t / 2f, c);
                        Raylib.DrawCircleV(b, t / 2f, c);
                    }
                    break;
                }
                case PrimitiveKind.Circle:
                    Raylib.DrawCircleV(a, pr.Radius * k, c);
                    break;
                case PrimitiveKind.Ring:
                case PrimitiveKind.Arc:
                {
                    var r = pr.Radius * k;
                    var t = MathF.Max(1f, pr.Thickness * k);
                    // Icon angles run counter-clockwise with y up; on screen y points down, so they flip.
                    Raylib.DrawRing(a, MathF.Max(0, r - t / 2f), r + t / 2f, -pr.EndAngle, -pr.StartAngle, 0, c);
                    break;
                }
                case PrimitiveKind.Triangle:
                {
                    var b = IconPoint(pr.B, wp, s);
                    var cc = IconPoint(pr.C, wp, s);
                    DrawMath.MakeCounterClockwise(ref a, ref b, ref cc);
                    Raylib.DrawTriangle(a, b, cc, c);
                    break;
                }
                case PrimitiveKind.RoundedRect:
                {
                    var w = pr.B.X * MathF.Abs(s.X);
                    var h = pr.B.Y * MathF.Abs(s.Y);
                    if (w <= 0 || h <= 0) break;
                    var r = MathF.Min(pr.Radius * k, MathF.Min(w, h) / 2f);
                    FillSolid(ShapeKind.RoundedRectangle, a.X - w / 2f, a.Y - h / 2f, w, h, r, c);
                    break;
                }
            }
        }
    }

    private Vector2 IconPoint(Vector2 local, Vector3 wp, Vector3 s) =>
        new(_screenW / 2f + wp.X + local.X * s.X, _screenH / 2f - (wp.Y + local.Y * s.Y));

    // ---- particles ----

    private void DrawParticles(GameObject o, ParticleEffect effect)
    {
        if (!effect.IsPlaying || effect.Color.A == 0) return;
        var wp = o.WorldPosition;
        var s = o.WorldScale;
        var k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        var colour = effect.Color;
        var particles = effect.Particles;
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
            var size = p.Size * k * (0.35f + 0.65f * life);
            if (size < 0.5f) continue;
            if (!effect.Stars)
            {
                Raylib.DrawCircleV(centre, size / 2f, c);
                continue;
            }
            DrawMath.StarPoints(star, centre, size / 2f, size * 0.2f, p.Spin);
            Rlgl.CheckRenderBatchLimit(30);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (var j = 0; j < 10; j++) Triangle(centre, star[j], star[j == 9 ? 0 : j + 1]);
            Rlgl.End();
        }
    }

    // ---- shape building ----

    private static int CornerSegments(float radius) => Math.Clamp((int)(radius / 3f) + 4, 4, 24);

    /// <summary>Outline of a rounded rectangle inset by <paramref name="inset"/>; corners use fixed angles so an inset outline lines up point for point.</summary>
    private static int BuildRounded(Vector2[] dst, float x, float y, float w, float h, float radius, float inset)
    {
        const int seg = 12;
        x += inset; y += inset;
        w = MathF.Max(0, w - 2 * inset); h = MathF.Max(0, h - 2 * inset);
        var r = Math.Clamp(radius - inset, 0, MathF.Min(w, h) / 2f);
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Screen y points down: angle 0 is right, 90 is down.
            var cx = corner is 0 or 3 ? x + w - r : x + r;
            var cy = corner is 0 or 1 ? y + h - r : y + r;
            for (var i = 0; i <= seg; i++)
            {
                var a = (corner * 90f + i * 90f / seg) * MathF.PI / 180f;
                dst[n++] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
        }
        return n;
    }

    /// <summary>Outline of the ellipse inside a rectangle, inset by <paramref name="inset"/>.</summary>
    private static int BuildEllipse(Vector2[] dst, float x, float y, float w, float h, float inset)
    {
        var rx = MathF.Max(0, w / 2f - inset);
        var ry = MathF.Max(0, h / 2f - inset);
        var n = Math.Clamp((int)(MathF.Max(w, h) / 4f) + 16, 24, 96);
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.PI * 2f / n;
            dst[i] = new Vector2(x + w / 2f + MathF.Cos(a) * rx, y + h / 2f + MathF.Sin(a) * ry);
        }
        return n;
    }

    private static void FillFan(Vector2[] pts, int n, float cx, float cy, RlColor top, RlColor bottom, float y, float h)
    {
        Rlgl.CheckRenderBatchLimit(n * 3);
        Rlgl.Begin(DrawMode.Triangles);
        var centre = new Vector2(cx, cy);
        for (var i = 0; i < n; i++)
        {
            var p = pts[i];
            var q = pts[i + 1 == n ? 0 : i + 1];
            var a = centre; var b = p; var c = q;
            DrawMath.MakeCounterClockwise(ref a, ref b, ref c);
            Vertex(a, top, bottom, y, h);
            Vertex(b, top, bottom, y, h);
            Vertex(c, top, bottom, y, h);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 v, RlColor top, RlColor bottom, float y, float h)
    {
        var t = h <= 0 ? 0 : Math.Clamp((v.Y - y) / h, 0f, 1f);
        Rlgl.Color4ub(Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t), Mix(top.A, bottom.A, t));
        Rlgl.Vertex2f(v.X, v.Y);
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        DrawMath.MakeCounterClockwise(ref a, ref b, ref c);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    private static RlColor Rl(Color c) => _look switch
    {
        // White can get no lighter: it warms to a cream instead, so white plates show the hover too.
        ButtonLook.Hovered when c.R + c.G + c.B > 3 * 235 => new(c.R, (byte)(c.G * 0.955f), (byte)(c.B * 0.86f), c.A),
        ButtonLook.Hovered => new((byte)(c.R + (255 - c.R) * 0.22f), (byte)(c.G + (255 - c.G) * 0.22f), (byte)(c.B + (255 - c.B) * 0.22f), c.A),
        ButtonLook.Pressed => new((byte)(c.R * 0.8f), (byte)(c.G * 0.8f), (byte)(c.B * 0.8f), c.A),
        _ => new(c.R, c.G, c.B, c.A),
    };

    public void Dispose()
    {
        for (var i = 0; i < 2; i++)
        {
            Raylib.UnloadFont(_regular[i]);
            Raylib.UnloadFont(_bold[i]);
        }
        foreach (var data in _uploaded)
        {
            if (data.HostHandle is GpuTexture gpu && gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
            // The textures die with the window; a later window uploads afresh.
            data.HostHandle = null;
        }
        _uploaded.Clear();
    }
}
