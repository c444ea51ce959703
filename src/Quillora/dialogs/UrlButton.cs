using Quillora.Engine;

namespace Quillora.Dialogs;

/// <summary>Opens an address given at run time the moment the press goes down, then runs its handlers.</summary>
public sealed class UrlButton : Behaviour, IPointerDownHandler
{
    public string theUrl = "";
    public event Action? OnPress;

    public void SetUrl(string inurl) => theUrl = inurl ?? "";

    public void OnPointerDown()
    {
        if (theUrl.Length != 0) Platform.System.OpenUrl(theUrl);
        OnPress?.Invoke();
    }
}
