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
        var title = titleText.GetComponent<Text>()!;
        var description = descriptionText.GetComponent<Text>()!;
        if (earnedGold <= 0)
        {
            title.Content = "Failed";
            description.Content = "Please check your the Internet connection and try again.";
            return;
        }
        title.Content = "Congratulations!";
        description.Content = "You received " + earnedGold.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins.\n\nEnjoy \\(^o^";
    }

    public void OnCloseButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Wiring?.Director.CloseDialog();
    }
}
