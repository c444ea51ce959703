namespace Quillora.Engine;

/// <summary>How a button shows the pointer or the keyboard: the renderer tints its subtree by it.</summary>
public enum ButtonLook { Normal, Hovered, Pressed }

/// <summary>
/// Takes presses that land on a raycast graphic of its object or of its children. A click fires when
/// the release lands on the button that took the press. A non-interactable button still swallows presses.
/// </summary>
public sealed class Button : Component
{
    /// <summary>A held button shrinks this much about its origin, so it reads as pushed in.</summary>
    public const float PressedScale = 0.95f;

    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; UpdateLook(); InteractableChanged?.Invoke(value); } }
    }

    /// <summary>What an icon button does, and its key, shown after the pointer or the ring has rested on it a moment.</summary>
    public string? Tooltip { get; set; }

    /// <summary>False for a button a press may play with but that does nothing worth a stop of the keyboard's ring.</summary>
    public bool InFocusRing { get; set; } = true;

    public event Action? Clicked;
    public event Action? PointerDown;
    /// <summary>Lets a look (dimmed colours) follow the interactable flag.</summary>
    public event Action<bool>? InteractableChanged;

    /// <summary>Where the press is: true from pointer down until release.</summary>
    public bool IsPressed
    {
        get => _pressed;
        internal set { if (_pressed != value) { _pressed = value; UpdateLook(); } }
    }

    /// <summary>The pointer rests on this button (front-most under it).</summary>
    public bool IsHovered
    {
        get => _hovered;
        internal set { if (_hovered != value) { _hovered = value; UpdateLook(); HoverChanged?.Invoke(value); } }
    }

    /// <summary>The keyboard's focus is on this button; it looks as if the pointer rested on it.</summary>
    public bool IsFocused
    {
        get => _focused;
        set { if (_focused != value) { _focused = value; UpdateLook(); FocusChanged?.Invoke(value); } }
    }

    /// <summary>The keyboard's ring came to or left this button.</summary>
    public event Action<bool>? FocusChanged;

    private bool _pressed, _hovered, _focused;
    public event Action<bool>? HoverChanged;

    /// <summary>Disabled buttons never light up or push in.</summary>
    public ButtonLook Look { get; private set; }

    private void UpdateLook()
    {
        var look = !_interactable ? ButtonLook.Normal
            : _pressed ? ButtonLook.Pressed
            : _hovered || _focused ? ButtonLook.Hovered
            : ButtonLook.Normal;
        if (look == Look) return;
        Look = look;
        if (!IsAttached) return;
        GameObject.PressScale = look == ButtonLook.Pressed ? PressedScale : 1f;
        MarkDirty();
    }

    internal void RaisePointerDown() => PointerDown?.Invoke();
    internal void RaiseClick() => Clicked?.Invoke();

    /// <summary>
    /// What a press and release on the button does, without the pointer (keyboard, tests): the
    /// press-down handlers of the button's object and its parents, then the click.
    /// </summary>
    public void Click()
    {
        if (!_interactable || !GameObject.IsAlive || !GameObject.ActiveInHierarchy) return;
        for (var o = GameObject; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerDownHandler h) Safely(h.OnPointerDown);
        }
        Safely(PointerDown);
        Safely(Clicked);
    }

    // As with the pointer: a faulty handler is logged and the game goes on.
    private void Safely(Action? handler)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) when (e is not MissingResourceException) { Engine.Report($"The press on \"{GameObject.Path}\"", e); }
    }
}
