using Quillora.Engine;

namespace Quillora.Director;

// The dialog manager: one dialog at a time over the full-screen cover.
public sealed partial class AppDirector
{
    public GameObject? currentDialog;

    public void CloseDialog()
    {
        if (currentDialog == null) return;
        currentDialog.Destroy();
        currentDialog = null;
        dialogCover.SetActive(false);
    }

    public void OpenHintsDialog(int availableBombs, bool picture1CanBeShown, bool picture2CanBeShown) { }

    public void OpenSettingsDialog() { }

    public void OpenRateDialog() { }

    public void OpenLastLevelDialog() { }

    public void OpenConfirmResetDialog() { }

    public void OpenGiftFeedbackDialog(int earnedGold) { }
}
