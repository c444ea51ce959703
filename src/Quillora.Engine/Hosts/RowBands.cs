using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillora.Engine;

/// <summary>
/// A vertical gradient as the runs of rows that come out the same colour: a backdrop over the whole
/// screen can then be laid down as a clear of each run. Under software GL a clear costs next to
/// nothing, where shading every pixel of the screen cost about a third of a redrawn level.
/// </summary>
public sealed class RowBands
{
    private readonly List<(int Start, int End, RlColor Colour)> _bands = new();
    // Colours packed: raylib's colour has no equality of its own, and comparing it boxed would allocate each frame.
    private (float Y, float H, uint Top, uint Bottom, int Rows) _made;

    /// <summary>As <see cref="Of"/>, worked out again only when the gradient or the row count changes: a backdrop asks every frame.</summary>
    public IReadOnlyList<(int Start, int End, RlColor Colour)> For(float y, float h, RlColor top, RlColor bottom, int rows)
    {
        var key = (y, h, Packed(top), Packed(bottom), rows);
        if (_bands.Count > 0 && key.Equals(_made)) return _bands;
        _bands.Clear();
        _bands.AddRange(Of(y, h, top, bottom, rows));
        _made = key;
        return _bands;
    }

    /// <summary>
    /// The runs of rows 0 to <paramref name="rows"/> of a gradient from <paramref name="top"/> at
    /// <paramref name="y"/> to <paramref name="bottom"/> at <paramref name="y"/> + <paramref name="h"/>,
    /// each row the colour at its centre as the shape program would blend it there.
    /// </summary>
    public static List<(int Start, int End, RlColor Colour)> Of(float y, float h, RlColor top, RlColor bottom, int rows)
    {
        var bands = new List<(int, int, RlColor)>();
        if (rows <= 0 || !(h > 0)) return bands;
        var start = 0;
        var colour = At(0, y, h, top, bottom);
        for (var row = 1; row < rows; row++)
        {
            var next = At(row, y, h, top, bottom);
            if (Packed(next) == Packed(colour)) continue;
            bands.Add((start, row, colour));
            (start, colour) = (row, next);
        }
        bands.Add((start, rows, colour));
        return bands;
    }

    private static RlColor At(int row, float y, float h, RlColor top, RlColor bottom)
    {
        var t = (row + 0.5f - y) / h;
        return new RlColor(Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t), Mix(top.A, bottom.A, t));
    }

    private static uint Packed(RlColor c) => (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;

    private static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
}
