/*
 * Offers three ways on from a finished Arcade run: dismiss, play Random, or go to a confirmation
 * before resetting. Each handler ignores presses while input is locked, and the two choices close
 * this dialog before asking the director for the next step.
 */
using Quillora.Director;
using Quillora.Engine;
using Quillora.Screens;
using Quillora.Resources;
using Quillora.Players;

namespace Quillora.Dialogs;

/// <summary>Shown once every Arcade level is played: go on in Random mode, or start Arcade again.</summary>
public sealed class LastLevelDialog : GameBehaviour, IWired
{
    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }

    public GameObject titleText = null!;

    protected override void Start()
    {
        Theme.SetFitted(titleText, "Thank you for playing", Wiring?.Display.TextScale ?? 1);
    }

    public void OnCloseButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Wiring?.Director.CloseDialog();
    }

    public void OnRandomButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        var director = Wiring?.Director;
        // Without wiring the press ends here, having only played its sound.
        if (director == null) return;
        director.CloseDialog();
        director.GoToGamePlayScene(GameMode.Random);
    }

    public void OnResetButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        var director = Wiring?.Director;
        if (director == null) return;
        // Nothing is reset here: the confirmation dialog opened next does that, and only from its
        // Yes button.
        director.CloseDialog();
        director.OpenConfirmResetDialog();
    }
}
