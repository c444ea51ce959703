using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Quillora.Engine;

// Images and the shapes they are drawn as: fills, gradients, outlines, shadows, textures.
public sealed unsafe partial class RaylibRenderer
{
    // ---- images ----

    // Where an image lies on screen, its scale and its corner radius there; false when it has no size.
    private bool Placed(GameObject o, Image image, out float x, out float y, out float w, out float h, out float k, out float radius)
    {
        var world = o.WorldRect;
        (x, y, w, h) = DrawMath.ToScreenRect(world, _screenW, _screenH);
        var s = o.WorldScale;
        k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        radius = image.Shape == ShapeKind.RoundedRectangle ? MathF.Min(image.CornerRadius * k, MathF.Min(w, h) / 2f) : 0f;
        return world.W > 0 && world.H > 0;
    }

    private void DrawImage(GameObject o, Image image)
    {
        if (!Placed(o, image, out var x, out var y, out var w, out var h, out var k, out var radius)) return;
        if (ClearedAsBackdrop(image, x, y, w, h)) return;
        var s = o.WorldScale;
        var shape = image.Shape;
        var fill = image.Color;
        if (DrawLayered(image, x, y, w, h, radius, s, k)) return;

        if (image.ShadowColor.A > 0 && fill.A > 0)
        {
            var opaque = fill.A == 255 && shape != ShapeKind.Texture && (image.GradientBottom is not { } gb || gb.A == 255);
            DrawShadow(image, shape, x, y, w, h, radius, s, k, fill.Alpha, opaque);
        }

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

    // A plain opaque rectangle over the whole target (a screen's backdrop) laid down as clears: what lay
    // under it is painted over all the same, and shading every pixel of the screen cost about as much as
    // all the rest of a level.
    private bool ClearedAsBackdrop(Image image, float x, float y, float w, float h)
    {
        var fill = image.Color;
        var bottom = image.GradientBottom ?? fill;
        if (!_clears.Usable || image.Shape != ShapeKind.Rectangle || fill.A != 255 || bottom.A != 255) return false;
        if (image.ShadowColor.A > 0 || (image.OutlineWidth > 0 && image.OutlineColor.A > 0)) return false;
        if (x > 0 || y > 0 || x + w < _screenW || y + h < _screenH) return false;
        _clears.Box(0, 0, _screenW, _screenH, y, h, Rl(fill), Rl(bottom));
        _over.Lay(y, h, Rl(fill), Rl(bottom));
        return true;
    }

    // A filled shape with a shadow or an outline, in one pass where the shader can take the three together.
    private bool DrawLayered(Image image, float x, float y, float w, float h, float radius, Vector3 s, float k)
    {
        var fill = image.Color;
        if (_shapes == null || fill.A == 0 || image.Shape == ShapeKind.Texture) return false;
        var shadowed = image.ShadowColor.A > 0;
        var lined = image.OutlineWidth > 0 && image.OutlineColor.A > 0;
        if (!shadowed && !lined) return false;
        var kind = image.Shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle;
        if (kind == ShapeKind.Circle) radius = 0;
        if (!ByShader(kind, w, h, ref radius)) return false;
        var shadow = shadowed ? ShadowOf(image, s, k, fill.Alpha) : default;
        var top = Rl(fill);
        var bottom = image.GradientBottom is { } gb ? Rl(gb) : top;
        var t = lined ? MathF.Min(image.OutlineWidth * k, MathF.Min(w, h) / 2f) : 0f;
        return _shapes.Layered(x, y, w, h, radius, top, bottom, shadow, t, lined ? Rl(image.OutlineColor) : default);
    }

    // A shape's shadow as drawn: offset and spread scaled with the shape, faded with its fill.
    private static ShapeShadow ShadowOf(Image image, Vector3 s, float k, float fillAlpha)
    {
        var colour = image.ShadowColor;
        // Layers stack, so a faded shadow is not a dimmer copy: each opacity has its own profile.
        var alpha = (byte)Math.Clamp(MathF.Round(colour.A * fillAlpha), 0, 255);
        return new ShapeShadow(image.ShadowOffset.X * MathF.Abs(s.X), -image.ShadowOffset.Y * MathF.Abs(s.Y),
            MathF.Max(0, image.ShadowSpread * k), new RlColor(colour.R, colour.G, colour.B, alpha));
    }

    private void DrawShadow(Image image, ShapeKind shape, float x, float y, float w, float h, float radius, Vector3 s, float k, float fillAlpha, bool opaque)
    {
        // A shadow belongs to the shape: fading the shape fades its shadow with it.
        var shadow = ShadowOf(image, s, k, fillAlpha);
        var (ox, oy, spread, reach, colour) = (shadow.OffsetX, shadow.OffsetY, shadow.Spread, shadow.Reach, shadow.Colour);
        if (colour.A == 0) return;
        var kind = shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle;
        x += ox; y += oy;
        // Under an opaque shape nothing is drawn.
        var inset = opaque ? MathF.Sqrt(ox * ox + oy * oy) + 1f : 0f;
        if (ByShader(kind, w, h, ref radius))
        {
            _shapes!.Shadow(x, y, w, h, radius, inset, reach, colour);
            return;
        }
        // Rings of triangles take the stepped falloff from the cached profile.
        var profile = _shadows.Get(spread, colour.A, Log);
        if (profile.Id == 0) return;
        // One ring from just inside the shape's cover out to the shadow's reach: under an opaque
        // shape nothing is drawn.
        var n = Outline(kind, x, y, w, h, radius, inset, _ringA, _dirA);
        Outline(kind, x, y, w, h, radius, 0, _ringB, _dirB);
        Outline(kind, x, y, w, h, radius, -reach, _ringC, _dirC);
        var u0 = ShadowProfiles.Margin / (reach + ShadowProfiles.Margin);
        // Textured, so in quads as raylib draws its textures: rlgl keeps a texture only on a quads draw.
        // The texture is set after the quads begin: a batch flushed just before would otherwise keep the
        // last shape's mode, and beginning quads on it drops the texture (a solid, dark shadow).
        Rlgl.CheckRenderBatchLimit(n * 20);
        _shapes?.Use(Shading.Textured);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(profile.Id);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, 255);
        var centre = new Vector2(x + w / 2f, y + h / 2f);
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            if (!opaque) TexTriangle(centre, 0, _ringA[i], 0, _ringA[j], 0);
            TexQuad(_ringA[i], _ringA[j], 0, _ringB[i], _ringB[j], u0);
            TexQuad(_ringB[i], _ringB[j], u0, _ringC[i], _ringC[j], 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void TexQuad(Vector2 a0, Vector2 a1, float ua, Vector2 b0, Vector2 b1, float ub)
    {
        TexTriangle(a0, ua, a1, ua, b1, ub);
        TexTriangle(a0, ua, b1, ub, b0, ub);
    }

    private static void TexTriangle(Vector2 a, float ua, Vector2 b, float ub, Vector2 c, float uc)
    {
        if (DrawMath.Winding(a, b, c) > 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); }
        Rlgl.TexCoord2f(ua, 0.5f); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub, 0.5f); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc, 0.5f); Rlgl.Vertex2f(c.X, c.Y);
        // The fourth corner of the quad repeats the third: a triangle.
        Rlgl.TexCoord2f(uc, 0.5f); Rlgl.Vertex2f(c.X, c.Y);
    }

    private void FillSolid(ShapeKind shape, float x, float y, float w, float h, float radius, RlColor c) =>
        FillShape(shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle, x, y, w, h, shape == ShapeKind.Circle ? 0 : radius, c, c);

    private void FillGradient(ShapeKind shape, float x, float y, float w, float h, float radius, Color top, Color bottom) =>
        FillShape(shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle, x, y, w, h, shape == ShapeKind.Circle ? 0 : radius, Rl(top), Rl(bottom));

    /// <summary>
    /// A filled shape with a one-pixel soft edge: solid out to half a pixel inside the outline, fading
    /// to nothing half a pixel outside, which is what a multisampled edge looks like at a fraction of its cost.
    /// </summary>
    private void FillShape(ShapeKind kind, float x, float y, float w, float h, float radius, RlColor top, RlColor bottom)
    {
        if (ByShader(kind, w, h, ref radius))
        {
            _shapes!.Fill(x, y, w, h, radius, top, bottom);
            return;
        }
        var n = Outline(kind, x, y, w, h, radius, 0.5f, _ringA, _dirA);
        Outline(kind, x, y, w, h, radius, -0.5f, _ringB, _dirB);
        var centre = new Vector2(x + w / 2f, y + h / 2f);
        Rlgl.CheckRenderBatchLimit(n * 9);
        EdgeShading();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            Shaded(centre, _ringA[i], _ringA[j], 1, 1, 1, top, bottom, y, h);
            Shaded(_ringA[i], _ringA[j], _ringB[j], 1, 1, 0, top, bottom, y, h);
            Shaded(_ringA[i], _ringB[j], _ringB[i], 1, 0, 0, top, bottom, y, h);
        }
        Rlgl.End();
    }

    private void DrawOutline(ShapeKind shape, float x, float y, float w, float h, float radius, float t, RlColor c)
    {
        // Drawn inside the edge so the outline never changes the footprint of the shape.
        var kind = shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle;
        if (kind == ShapeKind.Circle) radius = 0;
        if (ByShader(kind, w, h, ref radius))
        {
            _shapes!.Outline(x, y, w, h, radius, t, c);
            return;
        }
        var faint = t < 1f;
        var alpha = faint ? t : 1f;
        var n = Outline(kind, x, y, w, h, radius, -0.5f, _ringA, _dirA);
        Outline(kind, x, y, w, h, radius, faint ? t / 2f : 0.5f, _ringB, _dirB);
        Outline(kind, x, y, w, h, radius, faint ? t / 2f : t - 0.5f, _ringC, _dirC);
        Outline(kind, x, y, w, h, radius, t + 0.5f, _ringD, _dirD);
        var solid = new RlColor(c.R, c.G, c.B, (byte)MathF.Round(c.A * alpha));
        RingBands(n, n, faint, 0, solid);
    }

    // Untextured triangles go through the edge shader as well, so the batch is seldom broken.
    private void EdgeShading() => _shapes?.Use(Shading.Edge);

    // The shader draws rounded rectangles and circles; an ellipse that is not a circle stays triangles.
    private bool ByShader(ShapeKind kind, float w, float h, ref float radius)
    {
        if (_shapes == null) return false;
        if (kind != ShapeKind.Circle) return true;
        if (MathF.Abs(w - h) > 0.5f) return false;
        radius = MathF.Min(w, h) / 2f;
        return true;
    }

    // A quad between two rings, its opacity running from the first ring's to the second's.
    private static void Band(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, float fa, float fb, RlColor c)
    {
        Shaded(a0, a1, b1, fa, fa, fb, c, c, 0, 0);
        Shaded(a0, b1, b0, fa, fb, fb, c, c, 0, 0);
    }

    private static void Shaded(Vector2 a, Vector2 b, Vector2 c, float fa, float fb, float fc, RlColor top, RlColor bottom, float y, float h)
    {
        if (DrawMath.Winding(a, b, c) > 0) { (b, c) = (c, b); (fb, fc) = (fc, fb); }
        Vertex(a, top, bottom, y, h, fa);
        Vertex(b, top, bottom, y, h, fb);
        Vertex(c, top, bottom, y, h, fc);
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
        _shapes?.Use(Shading.Textured);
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
        else Log.Log($"Could not upload a {data.Width}x{data.Height} texture; it is not drawn.");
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

    // ---- shape building ----

    private static int CornerSegments(float radius) => Math.Clamp((int)(radius / 3f) + 4, 4, 24);

    private const int MaxOutline = 4 * 25 + 8;

    /// <summary>
    /// Outline of a rounded rectangle or of the ellipse inside a rectangle, grown (negative) or shrunk
    /// (positive) by <paramref name="inset"/>, and the outward direction at each point. Points sit at
    /// angles fixed by the shape's own size, so outlines at different insets line up point for point.
    /// </summary>
    private static int Outline(ShapeKind kind, float x, float y, float w, float h, float radius, float inset, Vector2[] dst, Vector2[] dir)
    {
        if (kind == ShapeKind.Circle)
        {
            var rx = MathF.Max(0, w / 2f - inset);
            var ry = MathF.Max(0, h / 2f - inset);
            var count = Math.Clamp((int)(MathF.Max(w, h) / 4f) + 16, 24, 96);
            var table = UnitCircle(count);
            for (var i = 0; i < count; i++)
            {
                dir[i] = table[i];
                dst[i] = new Vector2(x + w / 2f + table[i].X * rx, y + h / 2f + table[i].Y * ry);
            }
            return count;
        }
        var seg = Math.Max(3, CornerSegments(radius) / 2 + 2);
        var quarter = UnitCircle(seg * 4);
        var ix = x + inset; var iy = y + inset;
        var iw = MathF.Max(0, w - 2 * inset); var ih = MathF.Max(0, h - 2 * inset);
        var r = Math.Clamp(radius - inset, 0, MathF.Min(iw, ih) / 2f);
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Screen y points down: angle 0 is right, 90 is down.
            var cx = corner is 0 or 3 ? ix + iw - r : ix + r;
            var cy = corner is 0 or 1 ? iy + ih - r : iy + r;
            for (var i = 0; i <= seg; i++)
            {
                var d = quarter[(corner * seg + i) % (seg * 4)];
                dir[n] = d;
                dst[n++] = new Vector2(cx + d.X * r, cy + d.Y * r);
            }
        }
        return n;
    }

    private static readonly Dictionary<int, Vector2[]> CircleTables = new();

    private static Vector2[] UnitCircle(int count)
    {
        if (CircleTables.TryGetValue(count, out var t)) return t;
        t = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.PI * 2f / count;
            t[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        CircleTables[count] = t;
        return t;
    }

    private static void Vertex(Vector2 v, RlColor top, RlColor bottom, float y, float h, float opacity = 1f)
    {
        var t = h <= 0 ? 0 : Math.Clamp((v.Y - y) / h, 0f, 1f);
        var a = Mix(top.A, bottom.A, t);
        Rlgl.Color4ub(Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t), opacity >= 1f ? a : (byte)MathF.Round(a * opacity));
        Rlgl.Vertex2f(v.X, v.Y);
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    private void FillCircle(Vector2 centre, float radius, RlColor c)
    {
        if (radius <= 0) return;
        FillShape(ShapeKind.Circle, centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius, 0, c, c);
    }

    private void FillLine(Vector2 a, Vector2 b, float thickness, RlColor c)
    {
        var along = b - a;
        var length = along.Length();
        if (length < 1e-4f) return;
        var side = new Vector2(-along.Y, along.X) / length * (thickness / 2f);
        _poly[0] = a + side; _poly[1] = b + side; _poly[2] = b - side; _poly[3] = a - side;
        FillPolygon(_poly, 4, c);
    }

    /// <summary>
    /// A polygon that every point of it sees from <paramref name="centre"/> (its middle when not given),
    /// with a one-pixel soft edge: corners move half a pixel in and out along their mitre.
    /// </summary>
    private void FillPolygon(Vector2[] pts, int n, RlColor c, Vector2? centre = null)
    {
        var mid = centre ?? Middle(pts, n);
        var area = 0f;
        for (var i = 0; i < n; i++) area += DrawMath.Winding(mid, pts[i], pts[i + 1 == n ? 0 : i + 1]);
        if (MathF.Abs(area) < 1e-4f) return;
        // Outward is to the left or the right of each edge, depending on the way round the points run.
        var sign = area > 0 ? -1f : 1f;
        for (var i = 0; i < n; i++)
        {
            var p = pts[i];
            var n0 = EdgeNormal(pts[i == 0 ? n - 1 : i - 1], p, sign);
            var n1 = EdgeNormal(p, pts[i + 1 == n ? 0 : i + 1], sign);
            var m = n0 + n1;
            var ml = m.Length();
            m = ml < 1e-4f ? n0 : m / ml;
            // Half a pixel off each edge; the mitre of a sharp corner is kept from running away.
            var reach = 0.5f / MathF.Max(0.35f, Vector2.Dot(m, n0));
            _polyIn[i] = p - m * reach;
            _polyOut[i] = p + m * reach;
        }
        Rlgl.CheckRenderBatchLimit(n * 9);
        EdgeShading();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            Shaded(mid, _polyIn[i], _polyIn[j], 1, 1, 1, c, c, 0, 0);
            Band(_polyIn[i], _polyIn[j], _polyOut[i], _polyOut[j], 1, 0, c);
        }
        Rlgl.End();
    }

    private static Vector2 Middle(Vector2[] pts, int n)
    {
        var sum = Vector2.Zero;
        for (var i = 0; i < n; i++) sum += pts[i];
        return sum / n;
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var e = b - a;
        var l = e.Length();
        return l < 1e-5f ? Vector2.Zero : new Vector2(e.Y, -e.X) / l * sign;
    }

    /// <summary>A ring, or the part of one between two angles (degrees, clockwise on screen), with soft inner and outer edges.</summary>
    private void FillArc(Vector2 centre, float inner, float outer, float fromDegrees, float toDegrees, bool closed, RlColor c)
    {
        if (outer <= 0 || toDegrees <= fromDegrees) return;
        var sweep = MathF.Min(360f, toDegrees - fromDegrees);
        closed |= sweep >= 359.99f;
        var steps = Math.Clamp((int)MathF.Ceiling(sweep / 360f * Math.Clamp(outer * 0.8f + 16f, 24f, 96f)), 2, MaxOutline - 1);
        var points = closed ? steps : steps + 1;
        var faint = outer - inner < 1f;
        var solid = faint ? new RlColor(c.R, c.G, c.B, (byte)MathF.Round(c.A * (outer - inner))) : c;
        var midRadius = (inner + outer) / 2f;
        for (var i = 0; i < points; i++)
        {
            var a = (fromDegrees + sweep * i / steps) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _ringA[i] = centre + d * (outer + 0.5f);
            _ringB[i] = centre + d * (faint ? midRadius : outer - 0.5f);
            _ringC[i] = centre + d * (faint ? midRadius : MathF.Max(0, inner + 0.5f));
            _ringD[i] = centre + d * MathF.Max(0, inner - 0.5f);
        }
        RingBands(closed ? points : points - 1, points, faint, inner > 0.5f ? 0 : 1, solid);
    }

    // The four rings as bands between them: fading in at the outer edge, solid across (unless the
    // line is fainter than a pixel), fading out to the inner edge's coverage.
    private void RingBands(int quads, int points, bool faint, float innerCover, RlColor solid)
    {
        Rlgl.CheckRenderBatchLimit(quads * 18);
        EdgeShading();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < quads; i++)
        {
            var j = i + 1 == points ? 0 : i + 1;
            Band(_ringA[i], _ringA[j], _ringB[i], _ringB[j], 0, 1, solid);
            if (!faint) Band(_ringB[i], _ringB[j], _ringC[i], _ringC[j], 1, 1, solid);
            Band(_ringC[i], _ringC[j], _ringD[i], _ringD[j], 1, innerCover, solid);
        }
        Rlgl.End();
    }
}
