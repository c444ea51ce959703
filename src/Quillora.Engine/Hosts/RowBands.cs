using RlColor = Raylib_cs.Color;

namespace Quillora.Engine;

/// <summary>
/// A vertical gradient as the runs of rows that come out the same colour, so that a box of it can be
/// laid down as a clear of each run: under software GL a clear costs next to nothing, where shading
/// every pixel of the screen cost about a third of a redrawn level.
/// </summary>
public static class RowBands
{
    /// <summary>
    /// The runs of rows <paramref name="first"/> to <paramref name="end"/> of a gradient from
    /// <paramref name="top"/> at <paramref name="y"/> to <paramref name="bottom"/> at <paramref name="y"/> +
    /// <paramref name="h"/>, each row the colour at its centre, into <paramref name="into"/> (cleared first).
    /// </summary>
    public static void Into(List<(int Start, int End, RlColor Colour)> into, float y, float h, RlColor top, RlColor bottom, int first, int end)
    {
        into.Clear();
        if (end <= first || !(h > 0)) return;
        var start = first;
        var colour = At(first, y, h, top, bottom);
        for (var row = first + 1; row < end; row++)
        {
            var next = At(row, y, h, top, bottom);
            if (Packed(next) == Packed(colour)) continue;
            into.Add((start, row, colour));
            (start, colour) = (row, next);
        }
        into.Add((start, end, colour));
    }

    /// <summary>The runs of rows 0 to <paramref name="rows"/>, as <see cref="Into"/> gives them.</summary>
    public static List<(int Start, int End, RlColor Colour)> Of(float y, float h, RlColor top, RlColor bottom, int rows)
    {
        var bands = new List<(int, int, RlColor)>();
        Into(bands, y, h, top, bottom, 0, rows);
        return bands;
    }

    /// <summary>The colour of row <paramref name="row"/>, at its centre.</summary>
    public static RlColor At(int row, float y, float h, RlColor top, RlColor bottom)
    {
        var t = (row + 0.5f - y) / h;
        return new RlColor(Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t), Mix(top.A, bottom.A, t));
    }

    // raylib's colour has no equality of its own, and comparing it boxed would allocate on every row.
    internal static uint Packed(RlColor c) => (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;

    private static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
}
