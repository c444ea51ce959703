using Quillora.Engine;

namespace Quillora.Dialogs;

/// <summary>Opens an address given at run time the moment the press goes down, then runs its handlers.</summary>
public sealed class UrlButton : GameBehaviour, IPointerDownHandler
{
    public string theUrl = "";
    public event Action? OnPress;

    /// <summary>Opens only for a real press of the pointer: Enter on the button (a listed word) does something else.</summary>
    public bool PointerOnly { get; set; }

    public void SetUrl(string inurl) => theUrl = inurl ?? "";

    // A link shows it can be pressed: its words are underlined while the pointer rests on it.
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.HoverChanged += OnHoverChanged;
    }

    private void OnHoverChanged(bool hovered)
    {
        foreach (var text in GameObject.GetComponentsInChildren<Text>())
            text.Underline = hovered && theUrl.Length != 0;
    }

    public void OnPointerDown()
    {
        // The keyboard's press comes with no pointer edge in its frame.
        var byPointer = Engine.Input.PointerWentDown;
        if (theUrl.Length != 0 && (byPointer || !PointerOnly)) Platform.System.OpenUrl(theUrl);
        OnPress?.Invoke();
    }
}
