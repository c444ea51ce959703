using Quillora.Director;
using Quillora.Engine;
using Quillora.Screens;
using Quillora.Resources;

namespace Quillora.Dialogs;

/// <summary>Asks before Arcade progress goes back to the first level.</summary>
public sealed class ConfirmResetDialog : GameBehaviour, IWired
{
    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }

    public void OnYesButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        var director = Wiring?.Director;
        if (director == null) return;
        director.CloseDialog();
        director.ResetArcadeProgress();
    }

    public void OnNoButtonPressed() => Dismiss();

    public void OnCloseButtonPressed() => Dismiss();

    private void Dismiss()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Wiring?.Director.CloseDialog();
    }
}
