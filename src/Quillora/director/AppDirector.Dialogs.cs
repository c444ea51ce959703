using System.Numerics;
using Quillora.Dialogs;
using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Director;

// The dialog manager: one dialog at a time over the full-screen cover.
public sealed partial class AppDirector
{
    public GameObject? currentDialog;

    private const string SlideInTweenName = "dialogSlideIn";
    private const string SlideOutTweenName = "dialogSlideOut";
    public const float SlideOutSeconds = 0.25f;
    private Tween? slideInTween;
    /// <summary>A closed dialog on its way out; it is no longer the current one and takes no presses.</summary>
    public GameObject? ClosingDialog { get; private set; }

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

    public void OpenRateDialog() => OpenDialog("Prefabs/RateDialog");

    public void OpenLastLevelDialog() => OpenDialog("Prefabs/LastLevelDialog");

    public void OpenConfirmResetDialog() => OpenDialog("Prefabs/ConfirmResetDialog");

    public void OpenGiftFeedbackDialog(int earnedGold)
    {
        var dialog = OpenDialog("Prefabs/GiftFeedbackDialog", slideIn: false);
        if (dialog == null) return;
        var gift = dialog.GetComponent<GiftFeedbackDialog>();
        if (gift != null) gift.SetEarnedGold(earnedGold);
        else DebugLog.Log("The gift dialog template has no GiftFeedbackDialog; its texts stay as built.");
        MoveInCurrentDialog();
    }

    /// <summary>
    /// Makes a dialog from its template in place of any open one and, unless the caller still has
    /// to initialise it, slides it in. A missing template leaves the screen as it was.
    /// </summary>
    internal GameObject? OpenDialog(string templatePath, bool slideIn = true)
    {
        // Checked before anything is torn down, so a missing template never leaves a bare cover behind.
        if (!Templates.Has(templatePath))
        {
            DebugLog.Log($"No dialog template \"{templatePath}\" in this build; no dialog opens.");
            return null;
        }
        if (currentDialog != null)
        {
            // Replaced without a sound and without touching the cover; its slide goes with it.
            StopSlideIn();
            currentDialog.Destroy();
            currentDialog = null;
        }
        // One dialog on screen: a new one does not wait for the last one's exit.
        DropClosingDialog();
        currentDialog = Templates.Instantiate(templatePath, GameObject);
        if (slideIn) MoveInCurrentDialog();
        return currentDialog;
    }

    public void CloseDialog()
    {
        // Closed mid-slide (the back key can do that): the completion that would reopen the gate never comes.
        if (StopSlideIn()) GlobalState.allowUserInput = true;
        dialogCover.SetActive(false);
        if (currentDialog == null) return;
        var dialog = currentDialog;
        currentDialog = null;
        SlideOut(dialog);
    }

    /// <summary>
    /// The slide-in backwards: up past the top edge, then gone. The gate is left as it is, so the
    /// board is live again at once; the dialog itself takes no presses on its way out.
    /// </summary>
    private void SlideOut(GameObject dialog)
    {
        DropClosingDialog();
        ClosingDialog = dialog;
        foreach (var g in dialog.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        float screenHeight = Engine.ScreenHeight;
        var above = new Vector3(0, screenHeight * 0.5f + GlobalState.MinRatio * 313, 1);
        dialog.MoveTo(above, SlideOutSeconds)
            .SetEase(Ease.InBack)
            .Named(SlideOutTweenName)
            .OnComplete(() =>
            {
                if (ClosingDialog == dialog) ClosingDialog = null;
                dialog.Destroy();
            });
    }

    private void DropClosingDialog()
    {
        var old = ClosingDialog;
        ClosingDialog = null;
        if (old == null) return;
        Engine.Tweens.StopOn(old);
        old.Destroy();
    }

    public void ShowDialogCover()
    {
        dialogCover.Size = new Vector2(Engine.ScreenWidth, Engine.ScreenHeight);
        dialogCover.SetActive(true);
    }

    private void MoveInCurrentDialog()
    {
        var dialog = currentDialog;
        if (dialog == null) return;
        dialog.SetParent(GameObject);
        dialog.MoveToLast();
        dialog.LocalPosition = new Vector3(0, 0, 1);
        float screenHeight = Engine.ScreenHeight;
        var s = FitDialogScale(dialog.Size.Y, screenHeight);
        dialog.LocalScale = new Vector3(s, s, 1);
        ShowDialogCover();
        GlobalState.allowUserInput = false;
        dialog.LocalPosition = new Vector3(0, screenHeight * 0.5f + GlobalState.MinRatio * 313, 1);
        slideInTween = dialog.MoveTo(new Vector3(0, 0, 1), 0.4f)
            .SetEase(Ease.OutBack)
            .Named(SlideInTweenName)
            .OnComplete(OnMoveInCurrentDialogComplete);
    }

    /// <summary>MinRatio, or less when that would make the dialog taller than 95 % of the screen.</summary>
    internal static float FitDialogScale(float dialogHeight, float screenHeight)
    {
        var mr = GlobalState.MinRatio;
        var limit = screenHeight * 0.95f;
        return dialogHeight * mr > limit ? mr * limit / (dialogHeight * mr) : mr;
    }

    private void OnMoveInCurrentDialogComplete()
    {
        slideInTween = null;
        GlobalState.allowUserInput = true;
    }

    /// <summary>True when a slide-in was still running.</summary>
    private bool StopSlideIn()
    {
        var tween = slideInTween;
        slideInTween = null;
        if (tween == null || !tween.IsRunning) return false;
        Engine.Tweens.Stop(tween);
        return true;
    }
}
