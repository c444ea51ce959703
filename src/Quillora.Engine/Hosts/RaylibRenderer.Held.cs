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

    // An array and a count, not a list: a list of this value type has no ahead-of-time code, and
    // compiling it would hold up the window's first frame, which holds text.
    private HeldText[] _held = new HeldText[128];
    private int _heldCount;

    private void Add(in HeldText h)
    {
        if (_heldCount == _held.Length) Array.Resize(ref _held, _held.Length * 2);
        _held[_heldCount++] = h;
    }

    // Held icons go out before held text. An icon that text held before it overlaps would then be drawn
    // under that text instead of over it, so such an icon first sends out all that is held.
    // Returns where the icon draws.
    private ScreenBox Hold(GameObject o, VectorIcon icon)
    {
        // Soft edges reach a little past an icon's box.
        var box = IconBox(o, icon).Grow(ChangeMargin);
        if (!HoldsText) DrawIcon(o, icon);
        else if (!box.IsEmpty)
        {
            for (var i = 0; i < _heldCount; i++)
                if (_held[i].Text != null && _held[i].Box.Overlaps(box))
                {
                    DrawHeld();
                    break;
                }
            Add(new HeldText(o, null, icon, _look, box));
        }
        return box;
    }

    // Returns where the text draws; nothing to draw has no box, and nothing to wait for.
    private ScreenBox Hold(GameObject o, Text text)
    {
        var box = HeldBox(o, text);
        if (!HoldsText) DrawText(o, text);
        else if (!box.IsEmpty) Add(new HeldText(o, text, null, _look, box));
        return box;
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
        if (_heldCount == 0 || box.IsEmpty) return;
        // Soft edges reach a little past a shape's box.
        box = box.Grow(ChangeMargin);
        for (var i = 0; i < _heldCount; i++)
        {
            if (!_held[i].Box.Overlaps(box)) continue;
            DrawHeld();
            return;
        }
    }

    // All that is held: the icons, then the text, each in the order it came.
    private void DrawHeld()
    {
        if (_heldCount == 0) return;
        var look = _look;
        for (var i = 0; i < _heldCount; i++)
        {
            ref readonly var h = ref _held[i];
            if (h.Icon == null) continue;
            _look = h.Look;
            DrawIcon(h.Owner, h.Icon);
        }
        for (var i = 0; i < _heldCount; i++)
        {
            ref readonly var h = ref _held[i];
            if (h.Text == null) continue;
            _look = h.Look;
            DrawText(h.Owner, h.Text);
        }
        _look = look;
        ForgetHeld();
    }

    // The held entries let go, so nothing drawn keeps them alive.
    private void ForgetHeld()
    {
        Array.Clear(_held, 0, _heldCount);
        _heldCount = 0;
    }

    // A pass over the scene; nothing it holds back outlasts it.
    private void DrawRoot(GameEngine engine)
    {
        DrawObject(engine.Root);
        DrawHeld();
    }
}
