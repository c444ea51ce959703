/*
 * Answers presses on the level's link buttons and answer text; input on hold drops them all, and a
 * won level drops the buttons' presses too, before any sound, event or save.
 */
using Quillora.Director;
using Quillora.Engine;
using Quillora.Resources;

namespace Quillora.Gameplay;

// The buttons that lead out of the game: the store page, the like, the share.
public sealed partial class GamePlayScene
{
    public void OnRateButtonPressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        var player = Player;
        if (Platform.Analytics.IsEnabled)
            Platform.Analytics.SendEvent("rateButtonPressed", Services.Analytics.ScreenCommon(this, player, EventParameter.Of("scene", "ingame")));
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        // Update hides the rate button while rateMode is 2; the choice is saved on the press
        // itself, whether or not a rating follows.
        player?.SaveRateMode(2);
        Platform.System.OpenUrl(AppDirector.OwnStoreLink(GameConfig));
    }

    public void OnLikeButtonPressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        // Shares the rate button's mode value, so a like counts as a rating too.
        Player?.SaveRateMode(2);
    }

    public void OnShareButtonPressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        if (Platform.Analytics.IsEnabled)
            Platform.Analytics.SendEvent("shareLevelOnFacebook", Services.Analytics.ScreenCommon(this, Player));
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Director?.ShareLevel(currentLevel);
    }

    /// <summary>
    /// Has no won test, so a press still sounds after the win once input reopens.
    /// </summary>
    public void OnAnswerTextPressed(GameObject theAnswerText)
    {
        if (GlobalState.allowUserInput) AppDirector.PlaySfx(Engine, Sound.Place, 1);
    }
}
