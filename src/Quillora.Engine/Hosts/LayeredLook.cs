using RlColor = Raylib_cs.Color;

namespace Quillora.Engine;

/// <summary>
/// What the layered program works out for one pixel (a shape's fill, its outline over it and its shadow
/// under it, laid one over another), worked out here instead. Along a shape's straight edges every pixel
/// of a row, or of a column, comes out alike, so a run of them is one flat-colour quad of this colour:
/// the software rasteriser shades a flat quad for a fraction of what the layered program costs it.
/// </summary>
internal readonly struct LayeredLook
{
    private readonly float _cx, _cy, _hx, _hy, _radius, _y, _h;
    private readonly RlColor _top, _bottom, _shadow, _outline;
    private readonly float _offsetX, _offsetY, _reach, _layer, _lineWidth;

    public LayeredLook(in ShapeHole shape, float radius, RlColor top, RlColor bottom, in ShapeShadow shadow, float lineWidth, RlColor outline)
    {
        (_hx, _hy) = (shape.W / 2f, shape.H / 2f);
        (_cx, _cy) = (shape.X + _hx, shape.Y + _hy);
        (_y, _h, _radius) = (shape.Y, shape.H, radius);
        (_top, _bottom, _outline, _lineWidth) = (top, bottom, outline, lineWidth);
        _shadow = shadow.Colour;
        var shadowed = shadow.Colour.A > 0;
        (_offsetX, _offsetY) = (shadow.OffsetX, shadow.OffsetY);
        _reach = shadowed ? shadow.Reach : 0f;
        _layer = 1f - MathF.Pow(1f - shadow.Colour.A / 255f, 0.2f);
    }

    /// <summary>The colour the layered program gives the pixel whose centre is at (x, y), the fill's gradient read at <paramref name="fillY"/>.</summary>
    public RlColor At(float x, float y, float fillY)
    {
        var px = x - _cx;
        var py = y - _cy;
        var t = (fillY - _y) / _h;
        float fr = Mix(_top.R, _bottom.R, t), fg = Mix(_top.G, _bottom.G, t), fb = Mix(_top.B, _bottom.B, t), fa = Mix(_top.A, _bottom.A, t);
        var e = -Box(px, py, _hx, _hy, _radius);
        var fill = Cover(e, 0f) * fa;
        var line = _lineWidth > 0f ? Cover(e, _lineWidth) * (_outline.A / 255f) : 0f;
        var shade = ShadowOf(Box(px - _offsetX, py - _offsetY, _hx, _hy, _radius), _reach, _layer, _shadow.A / 255f);
        float r = _shadow.R / 255f * shade, g = _shadow.G / 255f * shade, b = _shadow.B / 255f * shade, a = shade;
        (r, g, b, a) = (fr * fill + r * (1f - fill), fg * fill + g * (1f - fill), fb * fill + b * (1f - fill), fill + a * (1f - fill));
        (r, g, b, a) = (_outline.R / 255f * line + r * (1f - line), _outline.G / 255f * line + g * (1f - line), _outline.B / 255f * line + b * (1f - line), line + a * (1f - line));
        var k = 1f / MathF.Max(a, 1e-6f);
        return new RlColor(Unorm(r * k), Unorm(g * k), Unorm(b * k), Unorm(a));
    }

    // A gradient's channel as the vertex colours carry it, 0 to 1.
    private static float Mix(byte from, byte to, float t) => (from + (to - from) * t) / 255f;

    private static byte Unorm(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // The program's own three functions, line for line.
    private static float Box(float px, float py, float hx, float hy, float r)
    {
        float qx = MathF.Abs(px) - hx + r, qy = MathF.Abs(py) - hy + r;
        float mx = MathF.Max(qx, 0f), my = MathF.Max(qy, 0f);
        return MathF.Sqrt(mx * mx + my * my) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float Cover(float e, float t)
    {
        var a = Math.Clamp(e + 0.5f, 0f, 1f);
        if (t >= 1f) a *= Math.Clamp(t + 0.5f - e, 0f, 1f);
        else if (t > 0f) a = t * Math.Clamp(MathF.Min(e + 0.5f, t + 0.5f - e) / (t * 0.5f + 0.5f), 0f, 1f);
        return a;
    }

    private static float ShadowOf(float d, float reach, float layer, float alpha)
    {
        var spread = reach - ShadowProfiles.Margin;
        var through = 1f;
        for (var i = 1; i <= 5; i++) through *= 1f - Math.Clamp(spread * i * 0.2f + 0.5f - d, 0f, 1f) * layer;
        if (spread <= 0f) through = 1f - Math.Clamp(0.5f - d, 0f, 1f) * alpha;
        return 1f - through;
    }
}

/// <summary>
/// The straight runs of a shape's frame: above and below it between the corners (<see cref="X0"/> to
/// <see cref="X1"/>), and beside it between the corners (<see cref="Y0"/> to <see cref="Y1"/>), for the
/// shape and its shadow both. Empty ranges where there is no such run worth drawing apart.
/// </summary>
internal readonly record struct StraightRuns(float X0, float X1, float Y0, float Y1)
{
    // Narrower runs stay with the layered program: each row or column is a quad of its own.
    private const float Shortest = 12f;

    public bool Across => X1 > X0;
    public bool Down => Y1 > Y0;

    /// <summary>
    /// Where, in a shape of this hole's corner, every pixel of the frame's rows (or columns) comes out alike.
    /// Between the corners of the shape and of its shadow moved by the offset, each pixel's distance to
    /// both is its distance to one straight edge; the inside of the frame reaches no deeper than the corner.
    /// </summary>
    public static StraightRuns Of(in ShapeHole hole, float offsetX, float offsetY)
    {
        var corner = hole.Corner;
        var x0 = hole.X + corner + MathF.Max(0f, offsetX);
        var x1 = hole.X + hole.W - corner + MathF.Min(0f, offsetX);
        var y0 = hole.Y + corner + MathF.Max(0f, offsetY);
        var y1 = hole.Y + hole.H - corner + MathF.Min(0f, offsetY);
        // A corner under half a pixel leaves the inside too near the sides for a row to come out alike.
        if (corner < 0.5f) return default;
        return new StraightRuns(x0, x1 - x0 >= Shortest ? x1 : x0, y0, y1 - y0 >= Shortest ? y1 : y0);
    }
}
