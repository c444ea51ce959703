using Quillora.Director;
using Quillora.Engine;
using Quillora.Screens;
using Quillora.Resources;

namespace Quillora.Dialogs;

/// <summary>Tells how many coins a free-coins claim brought, or that it brought none.</summary>
public sealed class GiftFeedbackDialog : GameBehaviour, IWired
{
    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }

    public GameObject titleText = null!;
    public GameObject descriptionText = null!;

    /// <param name="earnedGold">The balance after the claim minus the balance before it.</param>
    public void SetEarnedGold(int earnedGold)
    {
        var k = Wiring?.Display.TextScale ?? 1;
        if (earnedGold <= 0)
        {
            Theme.SetFitted(titleText, "Failed", k);
            Theme.SetFitted(descriptionText, "Please check your the Internet connection and try again.", k);
            return;
        }
        Theme.SetFitted(titleText, "Congratulations!", k);
        Theme.SetFitted(descriptionText, "You received " + earnedGold.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins.\n\nEnjoy \\(^o^", k);
    }

    public void OnCloseButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Wiring?.Director.CloseDialog();
    }
}
