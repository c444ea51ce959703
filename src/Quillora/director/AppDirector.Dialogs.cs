using System.Numerics;
using Quillora.Dialogs;
using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Director;

// The dialog manager: one dialog at a time over the full-screen cover.
public sealed partial class AppDirector
{
    public GameObject? currentDialog;

    public const float SlideOutSeconds = DialogStack.SlideOutSeconds;

    /// <summary>A closed dialog on its way out; it is no longer the current one and takes no presses.</summary>
    public GameObject? ClosingDialog => Dialogs.Closing;

    public void OpenHintsDialog(int availableBombs, bool picture1CanBeShown, bool picture2CanBeShown)
    {
        var dialog = OpenDialog("Prefabs/BoostersDialog", slideIn: false);
        if (dialog == null) return;
        var boosters = dialog.GetComponent<BoostersDialog>();
        if (boosters != null) boosters.InitWithHintInfos(availableBombs, picture1CanBeShown, picture2CanBeShown);
        else DebugLog.Log("The boosters dialog template has no BoostersDialog; its buttons stay as built.");
        MoveInCurrentDialog();
    }

    public void OpenSettingsDialog() => OpenDialog("Prefabs/SettingsDialog");

    public void OpenStatisticsDialog() => OpenDialog("Prefabs/StatisticsDialog");

    public void OpenRateDialog() => OpenDialog("Prefabs/RateDialog");

    public void OpenLastLevelDialog() => OpenDialog("Prefabs/LastLevelDialog");

    public void OpenConfirmResetDialog() => OpenDialog("Prefabs/ConfirmResetDialog");

    public void OpenCalendarDialog() => OpenDialog("Prefabs/CalendarDialog");

    public void OpenGiftFeedbackDialog(int earnedGold)
    {
        var dialog = OpenDialog("Prefabs/GiftFeedbackDialog", slideIn: false);
        if (dialog == null) return;
        var gift = dialog.GetComponent<GiftFeedbackDialog>();
        if (gift != null) gift.SetEarnedGold(earnedGold);
        else DebugLog.Log("The gift dialog template has no GiftFeedbackDialog; its texts stay as built.");
        MoveInCurrentDialog();
    }

    private float _builtForTextScale = 1;

    /// <summary>
    /// A new text size: what is built for one is made again at once (the settings dialog, showing the
    /// same page and keeping the keyboard's ring on the same button; the menu), and the rest lays out again.
    /// </summary>
    internal void OnDisplayChanged()
    {
        var scale = Wiring?.Display.TextScale ?? 1;
        if (scale == _builtForTextScale) return;
        _builtForTextScale = scale;
        if (currentDialog?.GetComponent<SettingsDialog>() is { } old)
        {
            var keys = old.keysLayer.ActiveSelf;
            var ringOn = Focus.RingShown ? Focus.Focused?.GameObject.Name : null;
            var fresh = OpenDialog("Prefabs/SettingsDialog", slideIn: false)?.GetComponent<SettingsDialog>();
            if (fresh != null)
            {
                Dialogs.ShowCurrentInPlace();
                fresh.ShowKeys(keys);
                if (ringOn != null) _focusAfterRebuild = ringOn;
            }
        }
        RebuildMainMenu();
        needUpdateSize = true;
    }

    // Found by name once the rebuilt dialog's buttons are in the focus ring (the next frame's gathering).
    private string? _focusAfterRebuild;

    private void RefocusAfterRebuild()
    {
        if (_focusAfterRebuild == null || currentDialog == null) return;
        var name = _focusAfterRebuild;
        _focusAfterRebuild = null;
        foreach (var b in currentDialog.GetComponentsInChildren<Engine.Button>())
            if (b.GameObject.Name == name) { Focus.FocusOn(b); return; }
    }

    internal GameEngine DirectorEngine => Engine;
    private DialogStack? _dialogs;
    private DialogStack Dialogs => _dialogs ??= new DialogStack(this, Engine, GlobalState);

    /// <summary>
    /// Makes a dialog from its template in place of any open one and, unless the caller still has
    /// to initialise it, slides it in. A missing template leaves the screen as it was.
    /// </summary>
    internal GameObject? OpenDialog(string templatePath, bool slideIn = true) => Dialogs.Open(templatePath, slideIn);

    public void CloseDialog() => Dialogs.Close();

    public void ShowDialogCover()
    {
        dialogCover.Size = new Vector2(Engine.ScreenWidth, Engine.ScreenHeight);
        dialogCover.SetActive(true);
    }

    private void MoveInCurrentDialog() => Dialogs.MoveInCurrent();

    /// <summary>MinRatio, or less when that would make the dialog taller than 95 % of the screen.</summary>
    internal float FitDialogScale(float dialogHeight, float screenHeight) => DialogStack.FitScale(dialogHeight, screenHeight, GlobalState.MinRatio);
}
