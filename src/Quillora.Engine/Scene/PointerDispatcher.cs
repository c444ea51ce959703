using System.Numerics;

namespace Quillora.Engine;

/// <summary>A behaviour that wants to know the moment a press goes down on its object or a child.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown();
}

/// <summary>
/// Hit-tests presses front-most first in draw order: the last active raycast graphic under the
/// pointer takes the press, and the nearest button at or above it handles it. A full-screen
/// cover with a raycast image therefore keeps presses from reaching anything behind it.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly GameEngine _engine;
    private Button? _pressed;
    private Graphic? _hit;

    public PointerDispatcher(GameEngine engine) => _engine = engine;

    private Button? _hovered;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>The button under the pointer, if any; looked up again only when the pointer moves or presses.</summary>
    public Button? Hovered
    {
        get
        {
            // Gone or hidden since the pointer last moved: nothing is under it any more.
            if (_hovered != null && (!_hovered.GameObject.IsAlive || !_hovered.GameObject.ActiveInHierarchy)) SetHovered(null);
            return _hovered;
        }
    }

    public void Dispatch()
    {
        var input = _engine.Input;
        if (input.PointerPosition != _lastPointer || input.PointerWentDown || input.PointerWentUp)
        {
            _lastPointer = input.PointerPosition;
            SetHovered(ButtonFor(HitTest(_engine.ScreenToWorld(input.PointerPosition))?.GameObject));
        }
        if (input.PointerWentDown) Down(input.PointerDownAt ?? input.PointerPosition);
        if (input.PointerWentUp) Up(input.PointerUpAt ?? input.PointerPosition);
    }

    private void SetHovered(Button? button)
    {
        if (button == _hovered) return;
        var old = _hovered;
        _hovered = button;
        if (old != null) Safely(() => old.IsHovered = false, old.GameObject);
        if (button != null) Safely(() => button.IsHovered = true, button.GameObject);
    }

    /// <summary>The front-most raycast graphic at a world point, or null.</summary>
    public Graphic? HitTest(Vector2 world)
    {
        _hit = null;
        Walk(_engine.Root, world);
        var hit = _hit;
        _hit = null;
        return hit;
    }

    private void Walk(GameObject o, Vector2 p)
    {
        if (!o.ActiveSelf || o.IsDestroyPending) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { RaycastTarget: true } g && Contains(o, p)) _hit = g;
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], p);
    }

    private static bool Contains(GameObject o, Vector2 p)
    {
        var (x, y, w, h) = o.WorldRect;
        return w > 0 && h > 0 && p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }

    // A press handler that throws is logged; the press is over and the game goes on.
    private void Safely(Action handler, GameObject on)
    {
        try { handler(); }
        catch (Exception e) when (e is not MissingResourceException) { _engine.Report($"The press on \"{on.Path}\"", e); }
    }

    private static Button? ButtonFor(GameObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null) return b;
        }
        return null;
    }

    private void Down(Vector2 screen)
    {
        var g = HitTest(_engine.ScreenToWorld(screen));
        if (g == null) return;
        for (var o = g.GameObject; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerDownHandler h) Safely(h.OnPointerDown, o);
        }
        var button = ButtonFor(g.GameObject);
        if (button == null || !button.Interactable) return;
        _pressed = button;
        button.IsPressed = true;
        Safely(button.RaisePointerDown, button.GameObject);
    }

    private void Up(Vector2 screen)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed == null) return;
        pressed.IsPressed = false;
        var g = HitTest(_engine.ScreenToWorld(screen));
        if (g == null || ButtonFor(g.GameObject) != pressed) return;
        if (pressed.Interactable && pressed.GameObject.IsAlive && pressed.GameObject.ActiveInHierarchy) Safely(pressed.RaiseClick, pressed.GameObject);
    }
}
