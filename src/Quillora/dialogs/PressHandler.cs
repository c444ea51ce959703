using Quillora.Director;
using Quillora.Engine;

namespace Quillora.Dialogs;

/// <summary>
/// Acts the moment a press goes down: opens the game's social page unless marked as a rate button,
/// then runs its handlers in the order they were bound.
/// </summary>
public sealed class PressHandler : GameBehaviour, IPointerDownHandler
{
    public bool rateButton;
    public event Action? OnPress;

    public void BeRateButton() => rateButton = true;

    public void OnPointerDown()
    {
        if (!rateButton) Platform.System.OpenUrl(AppDirector.SocialPageLink(GameConfig));
        OnPress?.Invoke();
    }
}
