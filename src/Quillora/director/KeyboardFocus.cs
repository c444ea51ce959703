using System.Numerics;
using System.Runtime.InteropServices;
using Quillora.Engine;

namespace Quillora.Director;

/// <summary>
/// The keyboard's focus over the buttons of whatever is in front (a card, a dialog, a screen): a ring
/// that shows from the first navigation key and hides at the next mouse move. Pressing the focused
/// button goes through <see cref="Button.Click"/>, the same path as a click.
/// </summary>
public sealed class KeyboardFocus
{
    public const string RingName = "FocusRing";
    private const float RingPadding = 6f;

    private readonly GameEngine _engine;
    private readonly List<Button> _buttons = new();
    // Reused from frame to frame. A class, not a tuple: the framework's ahead-of-time code for lists and
    // sorts of references serves it, where a list of value tuples waits on the JIT in the first frame.
    private readonly List<Found> _found = new();
    private readonly List<Found> _spare = new();
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private GameObject? _ring;
    private GameObject? _front;
    private Vector2 _focusedAt;
    // A key has moved the focus since the front last changed; until then it sits on the default.
    private bool _moved;
    // What came to the front came while the keyboard was in use: the ring shows on its default at once.
    private bool _ringOnArrival;

    public KeyboardFocus(GameEngine engine) => _engine = engine;

    /// <summary>The button Enter would press, or null when nothing in front can be pressed.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The ring is on screen (a key moved or pressed the focus since the mouse last moved).</summary>
    public bool RingShown { get; private set; }

    /// <summary>The player's last input was a key or a typed character, not the mouse.</summary>
    public bool KeyboardInUse { get; private set; }

    /// <summary>The buttons in front, in reading order, as last gathered.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>
    /// Gathers the pressable buttons under the given roots in reading order and keeps the focus on one
    /// of them (<paramref name="preferred"/> when the focus has nowhere else to be). Call once a frame.
    /// </summary>
    /// <param name="ringAtOnce">What is in front wants the ring on <paramref name="preferred"/> as soon as it
    /// arrives while the keyboard is in use (a dialog that opens under a typist's hands).</param>
    public void Refresh(ReadOnlySpan<GameObject?> roots, Button? preferred, bool ringAtOnce = false)
    {
        var input = _engine.Input;
        if (input.PointerPosition != _lastPointer || input.PointerWentDown)
        {
            // The first frame only learns where the pointer is; a move after that hands over to the mouse.
            if (!float.IsNaN(_lastPointer.X))
            {
                Hide();
                KeyboardInUse = false;
            }
            _lastPointer = input.PointerPosition;
        }
        if (input.AnyKeyPressed) KeyboardInUse = true;

        Gather(roots);
        var front = roots.Length > 0 ? roots[0] : null;
        if (front != _front)
        {
            // Something else came to the front: its own default, and the ring waits for a key.
            _front = front;
            _moved = false;
            Hide();
            SetFocused(null);
            _ringOnArrival = ringAtOnce && KeyboardInUse && preferred != null;
        }
        // A screen's default may still be popping in (scaled to nothing) when the screen arrives: the
        // focus takes it as soon as it can be pressed, unless a key has already moved it.
        if (!_moved && preferred != null && Focused != preferred && _buttons.Contains(preferred)) SetFocused(preferred);
        if (Focused == null || !_buttons.Contains(Focused))
            SetFocused(Focused != null ? Nearest(_focusedAt) : preferred != null && _buttons.Contains(preferred) ? preferred : _buttons.Count > 0 ? _buttons[0] : null);
        if (Focused != null && Focused.GameObject.IsAlive)
        {
            var (x, y, w, h) = Focused.GameObject.WorldRect;
            _focusedAt = new Vector2(x + w / 2, y + h / 2);
        }
        if (_ringOnArrival && Focused != null && Focused == preferred)
        {
            _ringOnArrival = false;
            Show();
        }
        PlaceRing();
    }

    /// <summary>Moves the focus by a step in reading order (wrapping) and shows the ring. A first key only shows it.</summary>
    public void Move(int step)
    {
        if (_buttons.Count == 0) return;
        if (RingShown && Focused != null)
        {
            var i = _buttons.IndexOf(Focused);
            var n = _buttons.Count;
            SetFocused(_buttons[((i < 0 ? 0 : i + step) % n + n) % n]);
            _moved = true;
        }
        Show();
    }

    /// <summary>Puts the focus, with its ring, on a button in front (a link that has just come up); false when it is not in the ring.</summary>
    public bool FocusOn(Button button)
    {
        if (!_buttons.Contains(button)) return false;
        SetFocused(button);
        _moved = true;
        Show();
        return true;
    }

    /// <summary>Presses the focused button as a click would; false when there is none.</summary>
    public bool PressFocused()
    {
        var b = Focused;
        if (b == null) return false;
        Show();
        b.Click();
        return true;
    }

    public void Hide()
    {
        if (!RingShown) return;
        RingShown = false;
        if (Focused != null) Focused.IsFocused = false;
        _ring?.SetActive(false);
    }

    private void Show()
    {
        RingShown = Focused != null;
        if (Focused != null) Focused.IsFocused = true;
        PlaceRing();
    }

    private void SetFocused(Button? b)
    {
        if (b == Focused) return;
        if (Focused != null) Focused.IsFocused = false;
        Focused = b;
        if (b != null && RingShown) b.IsFocused = true;
        if (b == null) Hide();
    }

    // A switch that swaps itself for its other half keeps the focus where it was.
    private Button? Nearest(Vector2 at)
    {
        Button? best = null;
        var bestD = float.MaxValue;
        foreach (var f in _found)
        {
            var d = Vector2.DistanceSquared(at, new Vector2(f.Cx, f.Cy));
            if (d < bestD) { bestD = d; best = f.B; }
        }
        return best;
    }

    private void Gather(ReadOnlySpan<GameObject?> roots)
    {
        _found.Clear();
        foreach (var root in roots)
            if (root != null && root.IsAliveInHierarchy && root.ActiveInHierarchy) Walk(root);
        // Rows from the top, each row from the left: a button joins a row when its centre lies within
        // half the height of the row's first button.
        _found.Sort(static (a, b) => b.Cy.CompareTo(a.Cy));
        _buttons.Clear();
        var start = 0;
        while (start < _found.Count)
        {
            var end = start + 1;
            while (end < _found.Count && _found[start].Cy - _found[end].Cy < _found[start].H / 2f) end++;
            // Sorted as a span: a comparer made per row was garbage every frame.
            CollectionsMarshal.AsSpan(_found).Slice(start, end - start).Sort(static (a, b) => a.Cx.CompareTo(b.Cx));
            for (var i = start; i < end; i++) _buttons.Add(_found[i].B);
            start = end;
        }
    }

    private void Walk(GameObject o)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        if (o.GetComponent<Button>() is { Interactable: true, InFocusRing: true } b)
        {
            var (x, y, w, h) = o.WorldRect;
            if (w > 0 && h > 0)
            {
                if (_spare.Count == _found.Count) _spare.Add(new Found());
                var f = _spare[_found.Count];
                (f.B, f.Cx, f.Cy, f.H) = (b, x + w / 2, y + h / 2, h);
                _found.Add(f);
            }
        }
        for (var i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
    }

    private void PlaceRing()
    {
        if (!RingShown || Focused == null)
        {
            _ring?.SetActive(false);
            return;
        }
        var ring = _ring;
        if (ring == null || !ring.IsAlive) ring = _ring = MakeRing();
        ring.SetActive(true);
        // Drawn over everything, including what opened after it.
        var root = _engine.Root;
        if (root.ChildCount == 0 || root.GetChild(root.ChildCount - 1) != ring) ring.MoveToLast();
        var target = Focused.GameObject;
        var (x, y, w, h) = target.WorldRect;
        ring.LocalPosition = new Vector3(x + w / 2, y + h / 2, 1);
        ring.Size = new Vector2(w + 2 * RingPadding, h + 2 * RingPadding);
        var image = ring.GetComponent<Image>()!;
        var face = target.GetComponent<Image>();
        var s = target.WorldScale;
        var k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        image.Shape = face?.Shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle;
        image.CornerRadius = face is { Shape: ShapeKind.RoundedRectangle } ? face.CornerRadius * k + RingPadding : RingPadding * 2;
    }

    private GameObject MakeRing()
    {
        var ring = new GameObject(RingName, _engine.Root);
        var image = ring.AddComponent<Image>();
        image.Color = Color.Clear;
        image.OutlineColor = Resources.Theme.TealMark;
        image.OutlineWidth = 4;
        image.RaycastTarget = false;
        return ring;
    }

    private sealed class Found
    {
        public Button B = null!;
        public float Cx, Cy, H;
    }
}
