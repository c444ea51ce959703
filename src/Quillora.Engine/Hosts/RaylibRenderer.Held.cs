namespace Quillora.Engine;

// Text and icons held back until something is drawn where they lie, so a row of buttons goes out as its
// plates in one batch, their icons in another and their labels in a third: every change of program sends
// the batch out, and under the software rasteriser each send costs about what shading a few thousand
// pixels does.
public sealed partial class RaylibRenderer
{
    /// <summary>Whether text and icons wait for the shapes drawn after them that they do not touch (off only to compare the look).</summary>
    public bool HoldsText { get; set; } = true;

    // One of Text and Icon is set.
    private readonly record struct HeldText(GameObject Owner, Text? Text, VectorIcon? Icon, ButtonLook Look, ScreenBox Box);

    // Made at the first text held, not with the renderer, as with the change lists.
    private List<HeldText>? _held;

    // Held icons go out before held text. An icon that text held before it overlaps would then be drawn
    // under that text instead of over it, so such an icon first sends out all that is held.
    private void Hold(GameObject o, VectorIcon icon)
    {
        if (!HoldsText)
        {
            DrawIcon(o, icon);
            return;
        }
        var box = IconBox(o, icon);
        if (box.IsEmpty) return;
        if (_held is { Count: > 0 } held)
            foreach (var h in held)
                if (h.Text != null && Overlaps(h.Box, box.Grow(ChangeMargin)))
                {
                    DrawHeld();
                    break;
                }
        (_held ??= new()).Add(new HeldText(o, null, icon, _look, box.Grow(ChangeMargin)));
    }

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
        (_held ??= new()).Add(new HeldText(o, text, null, _look, box));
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

    // All that is held: the icons, then the text, each in the order it came.
    private void DrawHeld()
    {
        if (_held is not { Count: > 0 } held) return;
        var look = _look;
        foreach (var h in held)
        {
            if (h.Icon == null) continue;
            _look = h.Look;
            DrawIcon(h.Owner, h.Icon);
        }
        foreach (var h in held)
        {
            if (h.Text == null) continue;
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
