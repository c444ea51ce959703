using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillora.Engine;

/// <summary>
/// Lays an opaque box of whole pixels down as clears, a run of rows at a time, inside the clip of the
/// change being drawn. What lay under the box is painted over as drawing it would have; a clear of it
/// costs the software rasteriser next to nothing, where shading it cost about 2 ns a pixel.
/// </summary>
internal sealed class BoxClear
{
    private readonly List<(int Start, int End, RlColor Colour)> _bands = new();

    /// <summary>The change being drawn, in the target's pixels; null while the whole target is drawn.</summary>
    public ScreenBox? Clip { get; set; }

    /// <summary>Whether boxes are cleared this frame; false leaves them to be drawn.</summary>
    public bool Usable { get; private set; }

    /// <summary>Settles <see cref="Usable"/> for a frame on the window: libGL is callable and the window's pixels are the drawing's units.</summary>
    public void BeginFrame(int width, int height) =>
        Usable = LibGl.Callable && Rlgl.GetFramebufferWidth() == width && Rlgl.GetFramebufferHeight() == height;

    /// <summary>
    /// Rows <paramref name="y0"/> to <paramref name="y1"/> and columns <paramref name="x0"/> to
    /// <paramref name="x1"/> in a gradient from <paramref name="top"/> at <paramref name="y"/> to
    /// <paramref name="bottom"/> at <paramref name="y"/> + <paramref name="h"/>.
    /// </summary>
    public void Box(int x0, int y0, int x1, int y1, float y, float h, RlColor top, RlColor bottom)
    {
        var clip = Clip;
        if (clip is { } c)
        {
            x0 = Math.Max(x0, (int)c.X0);
            y0 = Math.Max(y0, (int)c.Y0);
            x1 = Math.Min(x1, (int)c.X1);
            y1 = Math.Min(y1, (int)c.Y1);
        }
        if (x1 <= x0 || y1 <= y0) return;
        RowBands.Into(_bands, y, h, top, bottom, y0, y1);
        Clear(x0, x1, _bands);
    }

    /// <summary>
    /// Columns <paramref name="x0"/> to <paramref name="x1"/> of each run of rows in its colour, inside the
    /// clip of the change being drawn.
    /// </summary>
    public void Clear(int x0, int x1, List<(int Start, int End, RlColor Colour)> bands)
    {
        var height = Rlgl.GetFramebufferHeight();
        var clip = Clip;
        int top = 0, foot = height;
        if (clip is { } c)
        {
            x0 = Math.Max(x0, (int)c.X0);
            x1 = Math.Min(x1, (int)c.X1);
            (top, foot) = ((int)c.Y0, (int)c.Y1);
        }
        if (x1 <= x0 || bands.Count == 0) return;
        // What is queued lies under the box: it goes out first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        foreach (var (first, last, colour) in bands)
        {
            var (start, end) = (Math.Max(first, top), Math.Min(last, foot));
            if (end <= start) continue;
            // GL counts rows up from the foot of the target.
            Rlgl.Scissor(x0, height - end, x1 - x0, end - start);
            ColourClear.To(colour);
        }
        if (clip is { } k) Rlgl.Scissor((int)k.X0, height - (int)k.Y1, (int)(k.X1 - k.X0), (int)(k.Y1 - k.Y0));
        else Rlgl.DisableScissorTest();
    }
}
