using System.Collections;
using System.Globalization;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Players;
using Quillora.Resources;
using Quillora.Screens;

namespace Quillora.Dialogs;

/// <summary>
/// The booster picker of the hint button. It only hands the choice to the gameplay screen, which
/// pays, applies it and closes this dialog; here we wait and show whether the purchase went through.
/// </summary>
public sealed class BoostersDialog : GameBehaviour, IWired
{
    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }

    public const string FailedText = "Synchronization failed";
    public const string BoostersTitle = "Boosters";

    public GameObject titleText = null!;
    public GameObject revealButton = null!;
    public GameObject bombButton = null!;
    public GameObject skipButton = null!;
    public GameObject closeButton = null!;
    public GameObject bombDescription = null!;
    public GameObject syncText = null!;
    public GameObject buttonsLayer = null!;
    public GameObject picture1Button = null!;
    public GameObject picture2Button = null!;
    /// <summary>Stands in place of the buttons when the player picks a booster the gold does not cover.</summary>
    public GameObject noGoldLayer = null!;
    public GameObject noGoldDescription = null!;
    public GameObject freeCoinsButton = null!;

    public const string NoGoldText = "Not enough gold";
    public const string FreeCoinsReadyText = "Your free coins are ready:\nwatch a short ad for 60 gold.";
    public const string EarnGoldText = "Solve levels to earn more gold.";

    private readonly bool[] _unaffordable = new bool[6];
    private System.Numerics.Vector3 _backBelowGift;

    // Awake, not Start: a booster chosen before the first frame must not have its waiting text hidden afterwards.
    protected override void Awake()
    {
        syncText.SetActive(false);
        noGoldLayer.SetActive(false);
        _backBelowGift = noGoldLayer.Find("BackButton")?.LocalPosition ?? default;
    }

    /// <summary>
    /// Labels the remove-letters booster and greys out what would change nothing on the board; a row
    /// the gold does not cover is greyed too but still answers a press, to say why.
    /// </summary>
    public void InitWithHintInfos(int availableBombs, bool picture1CanBeShown, bool picture2CanBeShown)
    {
        if (availableBombs <= 0) DisableButton(bombButton);
        else
            bombDescription.GetComponent<Text>()!.Content = availableBombs == 1
                ? "Remove a letter"
                : "Remove " + availableBombs.ToString(CultureInfo.InvariantCulture) + " letters";
        if (!picture1CanBeShown) DisableShownPicture(picture1Button);
        if (!picture2CanBeShown) DisableShownPicture(picture2Button);

        var player = Wiring?.Player;
        if (player == null) return;
        var rows = Rows();
        foreach (var kind in Enum.GetValues<BoosterKind>())
        {
            if (player.CanUseBooster(kind)) continue;
            _unaffordable[(int)kind] = true;
            if (rows[(int)kind].GetComponent<Button>() is { Interactable: true }) Fade(rows[(int)kind]);
        }
    }

    public const string AlreadyShownText = "Already on the board";

    // Greyed like the others, and says why: its letter is on the board already.
    private static void DisableShownPicture(GameObject row)
    {
        DisableButton(row);
        var description = row.Find("Description")?.GetComponent<Text>();
        if (description != null) description.Content = AlreadyShownText;
    }

    private GameObject[] Rows() => new[] { null!, revealButton, bombButton, skipButton, picture1Button, picture2Button };

    /// <summary>A digit key: presses row 1 to 5 through its button, as a click would.</summary>
    public void PressRow(int row)
    {
        if (!Boosters.IsKnown((BoosterKind)row)) return;
        Rows()[row].GetComponent<Button>()?.Click();
    }

    public void OnRevealButtonPressed() => Pressed(BoosterKind.RevealLetter);
    public void OnBombButtonPressed() => Pressed(BoosterKind.RemoveLetters);
    public void OnSkipButtonPressed() => Pressed(BoosterKind.SkipTheLevel);
    public void OnShowPicture1ButtonPressed() => Pressed(BoosterKind.ShowPicture1);
    public void OnShowPicture2ButtonPressed() => Pressed(BoosterKind.ShowPicture2);

    public void OnCloseButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Wiring?.Director.CloseDialog();
    }

    private void Pressed(BoosterKind boosterType)
    {
        if (!GlobalState.allowUserInput) return;
        if (_unaffordable[(int)boosterType])
        {
            AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
            ShowNoGold();
            return;
        }
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        UseBooster(boosterType);
    }

    private void ShowNoGold()
    {
        // The note is the dialog's whole message, so it takes the title too.
        SetTitle(NoGoldText);
        buttonsLayer.SetActive(false);
        noGoldLayer.SetActive(true);
        var giftReady = FreeCoinsOnOffer();
        freeCoinsButton.SetActive(giftReady);
        // Without the gift, Back takes its place instead of leaving a gap.
        var back = noGoldLayer.Find("BackButton");
        if (back != null) back.LocalPosition = giftReady ? _backBelowGift : freeCoinsButton.LocalPosition;
        // Larger text takes more lines in the same box rather than running past it.
        var note = noGoldDescription.GetComponent<Text>()!;
        note.Content = Theme.WrapLines(giftReady ? FreeCoinsReadyText : EarnGoldText, note.FontSize, noGoldDescription.Size.X, note.Bold);
    }

    private bool FreeCoinsOnOffer() => Wiring?.Scene.FreeCoinsOnOffer() ?? false;

    /// <summary>Back from the no-gold note to the boosters.</summary>
    public void OnBackButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        noGoldLayer.SetActive(false);
        buttonsLayer.SetActive(true);
        SetTitle(BoostersTitle);
    }

    private void SetTitle(string content)
    {
        if (titleText?.GetComponent<Text>() is { } title) title.Content = content;
    }

    /// <summary>Leaves the boosters for the free-coins video; the gift dialog follows the reward.</summary>
    public void OnFreeCoinsButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        Wiring?.Director.CloseDialog();
        Wiring?.Scene.OnFreeCoinsButtonPressed();
    }

    private void UseBooster(BoosterKind boosterType)
    {
        // Hidden first, so a second booster can never be chosen while this one is settled.
        buttonsLayer.SetActive(false);
        syncText.SetActive(true);
        closeButton.SetActive(false);
        var scene = Wiring?.Scene;
        if (scene == null) DebugLog.Log("Boosters dialog: no gameplay screen to apply the booster to.");
        else scene.ConfirmUsingBooster(boosterType);
        var player = Wiring?.Player;
        if (player == null)
        {
            // Nothing to wait for; let the player close the dialog.
            DebugLog.Log("Boosters dialog: no player object to settle the purchase with.");
            closeButton.SetActive(true);
            return;
        }
        StartRoutine(WaitForUseBooster(player));
    }

    private IEnumerator WaitForUseBooster(Player player)
    {
        while (player.IsSyncing()) yield return WaitSeconds.OneSecond;
        // Already closed by the gameplay screen (refused or applied): nothing of ours to show.
        if (!GameObject.IsAlive) yield break;
        if (player.GotSyncError())
        {
            closeButton.SetActive(true);
            syncText.GetComponent<Text>()!.Content = FailedText;
        }
    }

    /// <summary>The disabled look: a flat pale plate, the badge, icons and coin in greys of their own lightness, grey ink.</summary>
    private static void DisableButton(GameObject victimButton)
    {
        var button = victimButton.GetComponent<Button>();
        if (button != null) button.Interactable = false;
        Fade(victimButton);
    }

    private static void Fade(GameObject victimButton)
    {
        var padlock = victimButton.Find("Lock");
        foreach (var g in victimButton.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            switch (g)
            {
                case Text text:
                    text.Color = Theme.GreyedInk;
                    break;
                case VectorIcon icon:
                    icon.Desaturate();
                    break;
                case Image plate when plate.GameObject == victimButton:
                    plate.Color = Theme.GreyedRow;
                    plate.ShadowColor = Color.Clear;
                    break;
                case Image image:
                    image.Color = image.Color.Greyscale();
                    if (image.GradientBottom is { } bottom) image.GradientBottom = bottom.Greyscale();
                    break;
            }
        }
        padlock?.SetActive(true);
    }
}
