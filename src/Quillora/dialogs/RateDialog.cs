/*
 * Turns each answer to the rating prompt into a saved rate mode: 2 for rate, 1 for remind, 0 for
 * no. The handlers first check that input is allowed, then report the press, play a sound, save
 * and close; rating also opens the store page.
 */
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Screens;
using Quillora.Resources;

namespace Quillora.Dialogs;

/// <summary>Asks for a rating in the store; the answer decides whether the prompt ever comes back.</summary>
public sealed class RateDialog : GameBehaviour, IWired
{
    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }

    public GameObject descriptionText = null!;
    public GameObject buttonText = null!;
    public bool alreadyClicked;

    protected override void Start()
    {
        buttonText.GetComponent<Text>()!.Content = "Rate now";
        // Unmarked, a PressHandler opens the social page as soon as it is pressed; a dialog
        // without one is left as it is.
        GameObject.GetComponentInChildren<PressHandler>()?.BeRateButton();
        Theme.SetFitted(descriptionText, "If you like " + GameConfig.GameName + ", please rate it 5 stars \\(^o^", Wiring?.Display.TextScale ?? 1);
    }

    private Player? Player => Wiring?.Player;
    private AppDirector? Director => Wiring?.Director;

    private void Report(string eventName)
    {
        // Sends nothing when analytics is off or no player is wired, since the common parameters
        // are built from the player.
        if (Platform.Analytics.IsEnabled && Player is { } p)
            Platform.Analytics.SendEvent(eventName, Services.Analytics.ArcadeCommon(p, EventParameter.Of("scene", "RateDialog")));
    }

    public void OnRateButtonClicked()
    {
        // The flag is never cleared here, so a second press on the same dialog neither reports
        // again nor opens the store twice.
        if (!GlobalState.allowUserInput || alreadyClicked) return;
        Report("rateButtonPressed");
        alreadyClicked = true;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Player?.SaveRateMode(2);
        Director?.CloseDialog();
        Platform.System.OpenUrl(AppDirector.OwnStoreLink(GameConfig));
    }

    public void OnRemindButtonClicked()
    {
        if (!GlobalState.allowUserInput) return;
        Report("remindButtonPressed");
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Player?.SaveRateMode(1);
        Director?.CloseDialog();
    }

    public void OnNoButtonClicked()
    {
        if (!GlobalState.allowUserInput) return;
        Report("notRateButtonPressed");
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Player?.SaveRateMode(0);
        Director?.CloseDialog();
    }
}
