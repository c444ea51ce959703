namespace Quillora.Engine;

/// <summary>
/// Takes presses that land on a raycast graphic of its object or of its children. A click fires when
/// the release lands on the button that took the press. A non-interactable button still swallows presses.
/// </summary>
public sealed class Button : Component
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; MarkDirty(); InteractableChanged?.Invoke(value); } }
    }

    public event Action? Clicked;
    public event Action? PointerDown;
    /// <summary>Lets a look (dimmed colours) follow the interactable flag.</summary>
    public event Action<bool>? InteractableChanged;

    /// <summary>Where the press is: true from pointer down until release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The pointer rests on this button (front-most under it).</summary>
    public bool IsHovered
    {
        get => _hovered;
        internal set { if (_hovered != value) { _hovered = value; HoverChanged?.Invoke(value); } }
    }

    private bool _hovered;
    public event Action<bool>? HoverChanged;

    internal void RaisePointerDown() => PointerDown?.Invoke();
    internal void RaiseClick() => Clicked?.Invoke();

    /// <summary>What a press does, without the pointer (keyboard activation, tests).</summary>
    public void Click()
    {
        if (_interactable) Clicked?.Invoke();
    }
}
