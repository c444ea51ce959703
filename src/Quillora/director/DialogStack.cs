using System.Numerics;
using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Director;

/// <summary>
/// The dialog manager's work: one dialog at a time over the full-screen cover, sliding in with the
/// input gate closed and sliding out with it left as it is.
/// </summary>
internal sealed class DialogStack(AppDirector d, GameEngine engine, GlobalState state)
{
    private GameEngine Engine => engine;
    private TemplateRegistry Templates => engine.Templates;
    private DebugLog DebugLog => engine.Platform.Log;
    private GlobalState GlobalState => state;

    public const float SlideOutSeconds = 0.25f;
    private const string SlideInTweenName = "dialogSlideIn";
    private const string SlideOutTweenName = "dialogSlideOut";
    private Tween? slideInTween;

    /// <summary>A closed dialog on its way out; it is no longer the current one and takes no presses.</summary>
    public GameObject? Closing { get; private set; }

    /// <summary>
    /// Makes a dialog from its template in place of any open one and, unless the caller still has
    /// to initialise it, slides it in. A missing template leaves the screen as it was.
    /// </summary>
    public GameObject? Open(string templatePath, bool slideIn = true)
    {
        // Checked before anything is torn down, so a missing template never leaves a bare cover behind.
        if (!Templates.Has(templatePath))
        {
            DebugLog.Log($"No dialog template \"{templatePath}\" in this build; no dialog opens.");
            return null;
        }
        if (d.currentDialog != null)
        {
            // Replaced without a sound and without touching the cover; its slide goes with it.
            StopSlideIn();
            d.currentDialog.Destroy();
            d.currentDialog = null;
        }
        // One dialog on screen: a new one does not wait for the last one's exit.
        DropClosing();
        d.currentDialog = Templates.Instantiate(templatePath, d.GameObject);
        foreach (var component in d.currentDialog.Components) d.Connect(component);
        if (slideIn) MoveInCurrent();
        return d.currentDialog;
    }

    public void Close()
    {
        // Closed mid-slide (the back key can do that): the completion that would reopen the gate never comes.
        if (StopSlideIn()) GlobalState.Input.Open();
        d.dialogCover.SetActive(false);
        if (d.currentDialog == null) return;
        var dialog = d.currentDialog;
        d.currentDialog = null;
        SlideOut(dialog);
    }

    /// <summary>
    /// The slide-in backwards: up past the top edge, then gone. The gate is left as it is, so the
    /// board is live again at once; the dialog itself takes no presses on its way out.
    /// </summary>
    private void SlideOut(GameObject dialog)
    {
        DropClosing();
        Closing = dialog;
        foreach (var g in dialog.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        float screenHeight = engine.ScreenHeight;
        var above = new Vector3(0, screenHeight * 0.5f + GlobalState.MinRatio * 313, 1);
        dialog.MoveTo(above, SlideOutSeconds)
            .SetEase(Ease.InBack)
            .Named(SlideOutTweenName)
            .OnComplete(() =>
            {
                if (Closing == dialog) Closing = null;
                dialog.Destroy();
            });
    }

    private void DropClosing()
    {
        var old = Closing;
        Closing = null;
        if (old == null) return;
        engine.Tweens.StopOn(old);
        old.Destroy();
    }

    public void MoveInCurrent()
    {
        var dialog = d.currentDialog;
        if (dialog == null) return;
        dialog.SetParent(d.GameObject);
        dialog.MoveToLast();
        dialog.LocalPosition = new Vector3(0, 0, 1);
        float screenHeight = engine.ScreenHeight;
        var s = FitScale(dialog.Size.Y, screenHeight, GlobalState.MinRatio);
        dialog.LocalScale = new Vector3(s, s, 1);
        d.ShowDialogCover();
        GlobalState.Input.Hold(InputHold.DialogSliding);
        dialog.LocalPosition = new Vector3(0, screenHeight * 0.5f + GlobalState.MinRatio * 313, 1);
        slideInTween = dialog.MoveTo(new Vector3(0, 0, 1), 0.4f)
            .SetEase(Ease.OutBack)
            .Named(SlideInTweenName)
            .OnComplete(OnMoveInCurrentDialogComplete);
    }

    /// <summary>The current dialog where it rests, at once: it replaces one of the same kind that was already up.</summary>
    public void ShowCurrentInPlace()
    {
        var dialog = d.currentDialog;
        if (dialog == null) return;
        dialog.SetParent(d.GameObject);
        dialog.MoveToLast();
        var s = FitScale(dialog.Size.Y, engine.ScreenHeight, GlobalState.MinRatio);
        dialog.LocalScale = new Vector3(s, s, 1);
        dialog.LocalPosition = new Vector3(0, 0, 1);
        d.ShowDialogCover();
    }

    /// <summary>MinRatio, or less when that would make the dialog taller than 95 % of the screen.</summary>
    public static float FitScale(float dialogHeight, float screenHeight, float mr)
    {
        var limit = screenHeight * 0.95f;
        return dialogHeight * mr > limit ? mr * limit / (dialogHeight * mr) : mr;
    }

    private void OnMoveInCurrentDialogComplete()
    {
        slideInTween = null;
        GlobalState.Input.Open();
    }

    /// <summary>True when a slide-in was still running.</summary>
    private bool StopSlideIn()
    {
        var tween = slideInTween;
        slideInTween = null;
        if (tween == null || !tween.IsRunning) return false;
        engine.Tweens.Stop(tween);
        return true;
    }

    /// <summary>The boosters dialog, set up for this board before it slides in.</summary>
    public void OpenBoosters(int availableBombs, bool picture1CanBeShown, bool picture2CanBeShown)
    {
        var dialog = Open("Prefabs/BoostersDialog", slideIn: false);
        if (dialog == null) return;
        var boosters = dialog.GetComponent<Dialogs.BoostersDialog>();
        if (boosters != null) boosters.InitWithHintInfos(availableBombs, picture1CanBeShown, picture2CanBeShown);
        else DebugLog.Log("The boosters dialog template has no BoostersDialog; its buttons stay as built.");
        MoveInCurrent();
    }

    /// <summary>The gift dialog, saying how much came, before it slides in.</summary>
    public void OpenGift(int earnedGold)
    {
        var dialog = Open("Prefabs/GiftFeedbackDialog", slideIn: false);
        if (dialog == null) return;
        var gift = dialog.GetComponent<Dialogs.GiftFeedbackDialog>();
        if (gift != null) gift.SetEarnedGold(earnedGold);
        else DebugLog.Log("The gift dialog template has no GiftFeedbackDialog; its texts stay as built.");
        MoveInCurrent();
    }

    // Found by name once the rebuilt dialog's buttons are in the focus ring (the next frame's gathering).
    private string? _focusAfterRebuild;

    /// <summary>
    /// A new text size: an open settings dialog is made again at once, in place, showing the same page
    /// and, from the next frame, keeping the keyboard's ring on the same button.
    /// </summary>
    public void RebuildSettings(KeyboardFocus focus)
    {
        if (d.currentDialog?.GetComponent<Dialogs.SettingsDialog>() is not { } old) return;
        var keys = old.keysLayer.ActiveSelf;
        var ringOn = focus.RingShown ? focus.Focused?.GameObject.Name : null;
        var fresh = Open("Prefabs/SettingsDialog", slideIn: false)?.GetComponent<Dialogs.SettingsDialog>();
        if (fresh == null) return;
        ShowCurrentInPlace();
        fresh.ShowKeys(keys);
        if (ringOn != null) _focusAfterRebuild = ringOn;
    }

    /// <summary>Puts the ring back on the rebuilt dialog's button of the same name; once, each frame until done.</summary>
    public void Refocus(KeyboardFocus focus)
    {
        if (_focusAfterRebuild == null || d.currentDialog == null) return;
        var name = _focusAfterRebuild;
        _focusAfterRebuild = null;
        foreach (var b in d.currentDialog.GetComponentsInChildren<Button>())
            if (b.GameObject.Name == name) { focus.FocusOn(b); return; }
    }
}
