using Quillora.Engine;

namespace Quillora.Resources;

/// <summary>The game's icon, drawn here: the orange Q tile of the logo, anti-aliased at any size.</summary>
public static class GameIcon
{
    /// <summary>The sizes the window and the desktop get; the system picks the nearest.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    public static IReadOnlyList<TextureData> All() => Sizes.Select(Draw).ToArray();

    // The icon is the game's mark on the desktop, the same whatever the theme: its colours are its own.
    private static readonly Color Face = new(242, 166, 62), FaceDeep = new(212, 118, 22), Glyph = new(255, 255, 255);

    public static TextureData Draw(int size)
    {
        size = Math.Clamp(size, 8, 1024);
        var rgba = new byte[size * size * 4];
        // One pixel, in units of the icon, is the width of the anti-aliased edge.
        var px = 1f / size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            var tile = Coverage(RoundBox(u - 0.5f, v - 0.5f, 0.46f, 0.46f, 0.2f), px);
            if (tile <= 0) continue;
            // The face darkens a little toward the bottom, as the tiles on the board do.
            var face = Mix(Face, FaceDeep, MathF.Max(0, v - 0.35f) * 0.7f);
            var ring = MathF.Abs(Length(u - 0.5f, v - 0.47f) - 0.235f) - 0.055f;
            var tail = Capsule(u, v, 0.57f, 0.57f, 0.75f, 0.77f) - 0.055f;
            var glyph = Coverage(MathF.Min(ring, tail), px);
            var c = Mix(face, Glyph, glyph);
            var i = (y * size + x) * 4;
            rgba[i] = c.R;
            rgba[i + 1] = c.G;
            rgba[i + 2] = c.B;
            rgba[i + 3] = (byte)MathF.Round(255 * tile);
        }
        return new TextureData(size, size, rgba);
    }

    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0, 1);

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float RoundBox(float x, float y, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        return Length(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        var t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        return Length(px - dx * t, py - dy * t);
    }

    private static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));
    }
}
