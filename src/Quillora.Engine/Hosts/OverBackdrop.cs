using RlColor = Raylib_cs.Color;

namespace Quillora.Engine;

/// <summary>
/// The backdrop laid down as clears in the pass being drawn, and the boxes drawn over it since. Where a
/// translucent shape's inside lies over nothing but the backdrop, what blending it would leave there is
/// known row by row, so that box can be cleared to it: a clear costs the software rasteriser next to
/// nothing, where blending a large panel over the screen cost it as much as the rest of a level.
/// </summary>
internal sealed class OverBackdrop
{
    // Past this many boxes drawn, asking whether a box is clear of them all costs more than it saves.
    private const int MostBoxes = 48;
    // An array, not a list: a list of this value type has no ahead-of-time code, and compiling it
    // would hold up the window's first frame.
    private readonly ScreenBox[] _drawn = new ScreenBox[MostBoxes];
    private int _count;
    private float _y, _h;
    private RlColor _top, _bottom;

    /// <summary>Whether boxes over the backdrop are cleared (off only to compare the look).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the backdrop of this pass is known.</summary>
    public bool On { get; private set; }

    /// <summary>Counts the backdrops laid, so a caller can tell whether drawing an object laid one.</summary>
    public int Laid { get; private set; }

    /// <summary>The target is now the gradient from <paramref name="top"/> at <paramref name="y"/> to <paramref name="bottom"/> at <paramref name="y"/> + <paramref name="h"/>, nothing over it.</summary>
    public void Lay(float y, float h, RlColor top, RlColor bottom)
    {
        (_y, _h, _top, _bottom) = (y, h, top, bottom);
        _count = 0;
        On = Enabled && h > 0;
        Laid++;
    }

    /// <summary>What lies under what is drawn next is not known.</summary>
    public void Off() => On = false;

    /// <summary>Something was drawn within <paramref name="box"/>.</summary>
    public void Drawn(ScreenBox box)
    {
        if (!On || box.IsEmpty) return;
        if (_count == MostBoxes)
        {
            On = false;
            return;
        }
        _drawn[_count++] = box;
    }

    /// <summary>Whether nothing has been drawn over the backdrop within <paramref name="box"/>.</summary>
    public bool Bare(ScreenBox box)
    {
        if (!On) return false;
        for (var i = 0; i < _count; i++)
            if (_drawn[i].Overlaps(box)) return false;
        return true;
    }

    /// <summary>
    /// Rows <paramref name="first"/> to <paramref name="end"/> as blending a gradient from
    /// <paramref name="top"/> at <paramref name="y"/> to <paramref name="bottom"/> at <paramref name="y"/> +
    /// <paramref name="h"/> over the backdrop leaves them, in runs of one colour, into <paramref name="into"/>.
    /// </summary>
    public void Blended(List<(int Start, int End, RlColor Colour)> into, int first, int end, float y, float h, RlColor top, RlColor bottom)
    {
        into.Clear();
        if (end <= first) return;
        var start = first;
        var colour = Over(RowBands.At(first, y, h, top, bottom), RowBands.At(first, _y, _h, _top, _bottom));
        for (var row = first + 1; row < end; row++)
        {
            var c = Over(RowBands.At(row, y, h, top, bottom), RowBands.At(row, _y, _h, _top, _bottom));
            if (RowBands.Packed(c) == RowBands.Packed(colour)) continue;
            into.Add((start, row, colour));
            (start, colour) = (row, c);
        }
        into.Add((start, end, colour));
    }

    // Source over destination as the GL blends eight-bit channels: each product rounded, the sum saturated.
    private static RlColor Over(RlColor s, RlColor d)
    {
        int a = s.A, rest = 255 - s.A;
        return new RlColor(Sum(s.R, a, d.R, rest), Sum(s.G, a, d.G, rest), Sum(s.B, a, d.B, rest), Sum(s.A, a, d.A, rest));
    }

    private static byte Sum(int s, int a, int d, int rest) => (byte)Math.Min(255, Times(s, a) + Times(d, rest));

    private static int Times(int x, int y)
    {
        var t = x * y + 128;
        return (t + (t >> 8)) >> 8;
    }
}
