namespace Quillora.Engine;

// Text held back until something is drawn where it lies, so a row of buttons goes out as its plates in
// one batch and their labels in another: every change of program sends the batch out, and under the
// software rasteriser each send costs about what shading a few thousand pixels does.
public sealed partial class RaylibRenderer
{
    /// <summary>Whether text waits for the shapes drawn after it that it does not touch (off only to compare the look).</summary>
    public bool HoldsText { get; set; } = true;

    private readonly record struct HeldText(GameObject Owner, Text Text, ButtonLook Look, ScreenBox Box);

    // Made at the first text held, not with the renderer, as with the change lists.
    private List<HeldText>? _held;

    private void Hold(GameObject o, Text text)
    {
        if (!HoldsText)
        {
            DrawText(o, text);
            return;
        }
        // Nothing to draw has no box, and nothing to wait for.
        var box = HeldBox(o, text);
        if (box.IsEmpty) return;
        (_held ??= new()).Add(new HeldText(o, text, _look, box));
    }

    // Where a line of text measured already is drawn, with room for glyphs that reach past the line;
    // otherwise the generous box that allows for any alignment and every line.
    private ScreenBox HeldBox(GameObject o, Text text)
    {
        var m = text.Measured;
        if (m.Version != text.ContentVersion || text.Utf8.Length <= 1 || text.FontSize <= 0 || DrawMath.LineCount(text.Utf8) != 1) return TextBox(o, text);
        var scaleY = MathF.Abs(o.WorldScale.Y);
        var size = text.FontSize * scaleY;
        // Shrinking to fit only narrows the line within this width, whichever way it is aligned.
        var tw = m.Width * scaleY;
        var th = m.Height * scaleY;
        var world = o.WorldRect;
        var left = _screenW / 2f + DrawMath.AlignLeft(text.Alignment, world.X, world.W, o.WorldPosition.X, tw);
        var centreY = _screenH / 2f - (world.H > 0 ? world.Y + world.H / 2f : o.WorldPosition.Y);
        float across = 2f + size * 0.1f, down = 2f + size * 0.25f;
        return new ScreenBox(left - across, centreY - th / 2f - down, left + tw + across, centreY + th / 2f + down);
    }

    // Something is about to be drawn within box: text held there goes first, so it stays under it.
    private void Before(ScreenBox box)
    {
        if (_held is not { Count: > 0 } held || box.IsEmpty) return;
        // Soft edges reach a little past a shape's box.
        box = box.Grow(ChangeMargin);
        foreach (var h in held)
        {
            if (!Overlaps(h.Box, box)) continue;
            DrawHeld();
            return;
        }
    }

    // All text held, in the order it came.
    private void DrawHeld()
    {
        if (_held is not { Count: > 0 } held) return;
        var look = _look;
        foreach (var h in held)
        {
            _look = h.Look;
            DrawText(h.Owner, h.Text);
        }
        _look = look;
        held.Clear();
    }

    // A pass over the scene; nothing it holds back outlasts it.
    private void DrawRoot(GameEngine engine)
    {
        DrawObject(engine.Root);
        DrawHeld();
    }
}
