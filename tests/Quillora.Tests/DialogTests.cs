/*
 * Drives the dialogs through a headless TestGame and checks how the director opens, scales,
 * slides, replaces and closes them. Opening closes the input gate (State.allowUserInput) and shows
 * the cover; the end of the slide-in opens the gate again, and closing hides the cover at once
 * while the dialog slides out. Most tests therefore open a dialog, call Arrive to wait out the
 * slide, clear the recorded sounds and then press something. Tests of the slide itself run a few
 * frames instead. The later groups cover the sound switches, the end of the levels, the reset and
 * the gift.
 */
using System.Numerics;
using Quillora.Dialogs;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Screens;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

public class DialogTests
{
    // Two levels, so a player on level 3 has played them all.
    private static readonly string TwoLevels = TestGame.Levels(
        ("READY", "YDAERXQZWKJVB", new[] { "ARE", "BET", "HAT", "ODD", "TOY" }),
        ("CAT", "TACXZQC", new[] { "ICE", "BAT", "TOP" }));

    /// <summary>
    /// Clip names in the order they were played since the list was last cleared, without their
    /// volumes.
    /// </summary>
    private static string[] Sounds(TestGame g) => g.Host.Audio.Played.Select(p => p.Clip).ToArray();

    /// <summary>
    /// Half a second outlasts the slide-in, so afterwards the gate is open and the dialog rests at
    /// the centre. A longer slide would need a longer wait here, or presses in many tests would be
    /// ignored.
    /// </summary>
    private static void Arrive(TestGame g) => g.Host.RunSeconds(0.5f);

    /// <summary>
    /// Throws when nothing is open, so a test fails here with a clear message instead of on a null
    /// further on.
    /// </summary>
    private static GameObject Dialog(TestGame g) => g.Director.currentDialog ?? throw new InvalidOperationException("No dialog is open.");

    private static Text TextOf(GameObject o) => o.GetComponent<Text>()!;

    // A click without the pointer: the dialog is still moving while it slides, so a press-and-release could miss.
    private static void Click(TestGame g, string button) => Dialog(g).Find(button)!.GetComponent<Button>()!.Click();

    /// <summary>
    /// Clears the sounds after the slide, so a test sees just those its own actions cause. With
    /// play left false the game stays on the main menu.
    /// </summary>
    private static TestGame OpenArrived(Action<AppDirector> open, bool play = false)
    {
        var g = new TestGame(play: play);
        open(g.Director);
        Arrive(g);
        g.Host.Audio.Played.Clear();
        return g;
    }

    /// <summary>
    /// Asking for arcade at level 3 of two levels opens the last-level dialog instead of the board,
    /// and the game stays on the main menu.
    /// </summary>
    private static TestGame OnLastLevel()
    {
        var g = new TestGame(levelsJson: TwoLevels, play: false);
        g.Player._currentArcadeLevel = 3;
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        Arrive(g);
        g.Host.Audio.Played.Clear();
        return g;
    }

    // ---- the dialog manager ----

    [Theory]
    [InlineData(1242, 2208, 800, 1f)]                 // short: plain MinRatio
    [InlineData(621, 1104, 800, 0.5f)]
    [InlineData(1242, 2208, 2400, 2208 * 0.95f / 2400)] // taller than 95 % of the screen: exactly 95 %
    [InlineData(621, 1104, 3000, 1104 * 0.95f / 3000)]
    [InlineData(1242, 2208, 2097, 1f)]                // just under the limit
    public void ADialogIsScaledByMinRatioButNeverTallerThan95PercentOfTheScreen(int width, int height, float dialogHeight, float expectedScale)
    {
        // The screen is measured against 1242 by 2208, so half that size gives a ratio of 0.5. The
        // limit on the full screen is 2208 * 0.95 = 2097.6: a height of 2097 keeps scale 1, while
        // 2400 is shrunk to 2097.6 / 2400 = 0.874.
        var g = new TestGame(width, height, play: false);
        g.Engine.Templates.Register("Prefabs/TestDialog", e => new GameObject(e, "TestDialog") { Size = new Vector2(900, dialogHeight) });
        g.Director.OpenDialog("Prefabs/TestDialog");
        var dialog = Dialog(g);
        Assert.Equal(expectedScale, dialog.LocalScale.X, 4);
        Assert.Equal(expectedScale, dialog.LocalScale.Y, 4);
        // The 0.01 leaves room for float rounding in the cases that land exactly on the limit.
        Assert.True(dialogHeight * dialog.LocalScale.Y <= height * 0.95f + 0.01f);
    }

    /// <summary>
    /// The scale has to follow the window while a dialog is open, not just when it opens. At half
    /// size the plain ratio of 0.5 would leave this one 1200 high on a screen of 1104; the limit
    /// gives 1048.8 / 2400 = 0.437.
    /// </summary>
    [Fact]
    public void ATallDialogStillFitsAfterTheWindowIsMadeShorter()
    {
        var g = new TestGame(1242, 2208, play: false);
        // Taller than the reference screen, as the boosters dialog is in landscape.
        g.Engine.Templates.Register("Prefabs/TestDialog", e => new GameObject(e, "TestDialog") { Size = new Vector2(900, 2400) });
        g.Director.OpenDialog("Prefabs/TestDialog");
        g.Host.RunSeconds(0.5f);
        g.Host.SetScreenSize(621, 1104);
        g.Host.RunSeconds(0.1f);
        Assert.Equal(1104 * 0.95f / 2400, Dialog(g).LocalScale.Y, 4);
    }

    [Fact]
    public void ADialogSlidesInFromAboveWithTheGateClosedUntilItArrives()
    {
        var g = new TestGame(play: true);
        g.Host.Audio.Played.Clear();
        g.Director.OpenSettingsDialog();
        var dialog = Dialog(g);
        Assert.Same(g.Director.GameObject, dialog.Parent);
        // Last among the director's children, so no sibling comes after it.
        Assert.Equal(g.Director.GameObject.ChildCount - 1, dialog.SiblingIndex);
        // The slide starts above the screen: y is 1104 + 313 = 1417 from the centre, where the top
        // edge is at 1104.
        Assert.Equal(new Vector3(0, 2208 * 0.5f + 313, 1), dialog.LocalPosition);
        Assert.True(g.Director.dialogCover.ActiveSelf);
        Assert.False(g.State.allowUserInput);

        // Neither the dialog's close button nor a typed letter on the board acts while it slides.
        g.Host.RunFrames(3);
        Click(g, "CloseButton");
        g.Host.Type("R");
        Assert.Same(dialog, g.Director.currentDialog);
        // The typed R is the first letter of the answer, so a leak through the closed gate would
        // show in the first slot.
        Assert.All(g.Scene.answerSlots, s => Assert.Equal("", s.characterString));
        Assert.Empty(Sounds(g));

        Arrive(g);
        Assert.True(g.State.allowUserInput);
        Assert.Equal(new Vector3(0, 0, 1), dialog.LocalPosition);
        // Neither the refused click nor the arrival makes a sound, so the pull-back heard below
        // belongs to the close button.
        Assert.Empty(Sounds(g));

        g.Host.Press(dialog.Find("CloseButton")!);
        Assert.Null(g.Director.currentDialog);
        Assert.False(g.Director.dialogCover.ActiveSelf);
        Assert.Equal(new[] { "pull-back" }, Sounds(g));
        // It leaves the way it came, then is gone.
        g.Host.RunFrames(16);
        Assert.True(dialog.IsDestroyed);
        Assert.Null(g.Director.ClosingDialog);
    }

    [Theory]
    [InlineData(0)]  // the first dialog has arrived
    [InlineData(5)]  // the first dialog is still sliding in
    public void OpeningASecondDialogReplacesTheFirstWithoutSoundOrCoverFlicker(int framesBeforeReplacing)
    {
        var g = new TestGame(play: false);
        g.Director.OpenSettingsDialog();
        // Zero stands for a finished slide, not for replacing the dialog in the frame it was
        // opened.
        if (framesBeforeReplacing == 0) Arrive(g); else g.Host.RunFrames(framesBeforeReplacing);
        var first = Dialog(g);
        g.Host.Audio.Played.Clear();

        g.Director.OpenLastLevelDialog();
        Assert.True(g.Director.dialogCover.ActiveSelf);
        Assert.False(g.State.allowUserInput);
        // The replaced dialog is checked after a frame has run, while the cover and the gate are
        // checked both before and after it.
        g.Host.RunFrames(1);
        Assert.True(first.IsDestroyed);
        Assert.True(g.Director.dialogCover.ActiveSelf);
        Assert.NotNull(Dialog(g).GetComponent<LastLevelDialog>());

        // The replaced slide-in must not open the gate early; the new one opens it when it ends.
        g.Host.RunFrames(12);
        // In the case of 5 frames the first slide would now be at frame 18 and the second is at
        // frame 13, so a gate opened by the old slide would be caught here.
        Assert.False(g.State.allowUserInput);
        Arrive(g);
        Assert.True(g.State.allowUserInput);
        Assert.Equal(new Vector3(0, 0, 1), Dialog(g).LocalPosition);
        // Looks for either kind of dialog, so a first one left among the children would make two
        // and fail.
        Assert.Single(g.Director.GameObject.Children, c => c.GetComponent<LastLevelDialog>() != null || c.GetComponent<SettingsDialog>() != null);
        Assert.Empty(Sounds(g));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBackKeyClosesTheDialogAndAlwaysLeavesTheGateOpen(bool whileSlidingIn)
    {
        var g = new TestGame(play: true);
        g.Director.OpenSettingsDialog();
        if (whileSlidingIn) g.Host.RunFrames(3); else Arrive(g);
        g.Host.Audio.Played.Clear();

        // Unlike the close button, Escape also works while the gate is still closed.
        g.Host.PressKey(Key.Escape);
        Assert.Null(g.Director.currentDialog);
        Assert.False(g.Director.dialogCover.ActiveSelf);
        // When the dialog is closed mid-slide, the end of the slide-in can no longer open the
        // gate, so closing must do it. Otherwise the board would stay dead.
        Assert.True(g.State.allowUserInput);
        // The key is spent on the dialog and does not also leave the board.
        Assert.Same(g.Scene, g.Director.currentScene);
        Assert.Equal(new[] { "pull-back" }, Sounds(g));

        // The board takes letters again.
        g.Host.Type("R");
        Assert.Equal("R", g.Scene.answerSlots[0].characterString);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("boosters")]
    [InlineData("last level")]
    [InlineData("confirm reset")]
    public void EscapeSoundsLikeTheDialogsCloseButton(string which)
    {
        // Runs the same dialog in a new game for either way of closing, so the two lists share no
        // state. They hold clip and volume, and both must match.
        List<(string, float)> Closed(bool byEscape)
        {
            var g = OpenArrived(d =>
            {
                switch (which)
                {
                    case "settings": d.OpenSettingsDialog(); break;
                    case "boosters": d.OpenHintsDialog(1, true, true); break;
                    case "last level": d.OpenLastLevelDialog(); break;
                    default: d.OpenConfirmResetDialog(); break;
                }
            }, play: true);
            if (byEscape) g.Host.PressKey(Key.Escape); else Click(g, "CloseButton");
            Assert.Null(g.Director.currentDialog);
            return g.Host.Audio.Played.ToList();
        }
        var button = Closed(byEscape: false);
        // Two empty lists would be equal as well, so this makes sure there was a sound to compare.
        Assert.NotEmpty(button);
        Assert.Equal(button, Closed(byEscape: true));
    }

    [Theory]
    [InlineData("boosters", false)]
    [InlineData("boosters", true)]   // still sliding in
    [InlineData("rate", false)]
    public void KeysNeverReachTheBoardBehindAnOpenDialog(string which, bool whileSlidingIn)
    {
        var g = new TestGame(play: true);
        var gold = g.Player.gold;
        // READY lacks just DY now. If the letters typed behind the dialog reached the board they
        // would win the level, and a Backspace that got through would shorten REA.
        g.Host.Type("REA");
        if (which == "boosters") g.Scene.OnHintButtonPressed(); else g.Director.OpenRateDialog();
        if (whileSlidingIn) g.Host.RunFrames(2); else Arrive(g);
        var dialog = Dialog(g);

        // Space and Enter press the ringed button, which for a dialog opened while typing is its least
        // committal one (KeyboardTests); the letters and the deleting keys go nowhere.
        g.Host.Type("DY");
        g.Host.PressKey(Key.Backspace);
        g.Host.PressKey(Key.Delete, repeat: true);
        Assert.False(g.Scene.won);
        Assert.Equal("REA__", string.Concat(g.Scene.answerSlots.Select(s => s.characterString.Length == 0 ? "_" : s.characterString)));
        // Unchanged gold shows that no key bought a booster from the open dialog.
        Assert.Equal(gold, g.Player.gold);
        Assert.Same(dialog, g.Director.currentDialog);

        // Escape closes it; then the board takes the keys again.
        g.Host.PressKey(Key.Escape);
        Assert.Null(g.Director.currentDialog);
        // The same two letters now finish the word, which also proves that the first three slots
        // were left as they were.
        g.Host.Type("DY");
        Assert.True(g.Scene.won);
    }

    [Fact]
    public void ABoosterConfirmedOnAWonLevelIsRefusedWithoutCharge()
    {
        var g = new TestGame(play: true);
        g.Scene.OnHintButtonPressed();
        Arrive(g);
        // The level gets solved behind the dialog (no key can do it now; a direct call can).
        foreach (var c in "READY") g.Scene.EnterCharacter(c.ToString());
        Assert.True(g.Scene.won);
        // Read after the win, so whatever the win paid is not mistaken for a change made by the
        // booster.
        var gold = g.Player.gold;

        g.Scene.ConfirmUsingBooster(BoosterKind.SkipTheLevel);
        Assert.Equal(gold, g.Player.gold);
        Assert.Null(g.Director.currentDialog);
    }

    /// <summary>
    /// Closing must not open the gate when there was no dialog to close, or a stray call would let
    /// input through on a level already won.
    /// </summary>
    [Fact]
    public void ClosingWithNoDialogOnlyHidesTheCover()
    {
        var g = new TestGame(play: false);
        g.Director.dialogCover.SetActive(true);
        g.State.allowUserInput = false; // as a won level leaves it
        g.Director.CloseDialog();
        Assert.False(g.Director.dialogCover.ActiveSelf);
        Assert.False(g.State.allowUserInput);
        Assert.Null(g.Director.currentDialog);
    }

    [Fact]
    public void ADialogWithoutATemplateLogsAndLeavesTheOpenDialogAlone()
    {
        var g = OpenArrived(d => d.OpenSettingsDialog());
        var settings = Dialog(g);
        // Counts the earlier log lines so that they can be skipped and just those from the failed
        // opening are checked.
        var logged = g.Logged.Count;
        g.Director.OpenDialog("Prefabs/NoSuchDialog");
        var log = g.Logged.Skip(logged).ToList();
        // A frame is run so that a dialog marked for removal would be gone by the checks below.
        g.Host.RunFrames(1);
        Assert.Same(settings, g.Director.currentDialog);
        Assert.True(settings.IsAlive);
        Assert.True(g.Director.dialogCover.ActiveSelf);
        Assert.True(g.State.allowUserInput);
        // Collection with one check also demands exactly one line, so logging the failure twice
        // would fail.
        Assert.Collection(log, l => Assert.Contains("Prefabs/NoSuchDialog", l));
    }

    // ---- the gated buttons of the four dialogs ----

    public static TheoryData<string, string> GatedButtons => new()
    {
        { "settings", "CloseButton" },
        { "last", "CloseButton" }, { "last", "RandomButton" }, { "last", "ResetButton" },
        { "confirm", "CloseButton" }, { "confirm", "YesButton" }, { "confirm", "NoButton" },
        { "gift", "CloseButton" }, { "gift", "OkButton" },
    };

    /// <summary>
    /// Takes the names used in GatedButtons. A name without a case opens nothing, and the test then
    /// stops in Dialog.
    /// </summary>
    private static void OpenNamed(AppDirector d, string which)
    {
        switch (which)
        {
            case "settings": d.OpenSettingsDialog(); break;
            case "last": d.OpenLastLevelDialog(); break;
            case "confirm": d.OpenConfirmResetDialog(); break;
            case "gift": d.OpenGiftFeedbackDialog(60); break;
        }
    }

    [Theory]
    [MemberData(nameof(GatedButtons))]
    public void DialogButtonsDoNothingWhileTheDialogSlidesIn(string which, string button)
    {
        var g = new TestGame(levelsJson: TwoLevels, play: false);
        // Level 2 makes a reset visible, since that would set it to 1. It is also within the two
        // levels, so it does not stand for a finished game.
        g.Player._currentArcadeLevel = 2;
        g.Host.Audio.Played.Clear();
        OpenNamed(g.Director, which);
        var dialog = Dialog(g);
        g.Host.RunFrames(2);
        Click(g, button);
        // Gives an action that takes effect a frame later the chance to show before the checks.
        g.Host.RunFrames(1);
        Assert.Same(dialog, g.Director.currentDialog);
        Assert.True(dialog.IsAlive);
        Assert.Empty(Sounds(g));
        Assert.Equal(2, g.Player.currentArcadeLevel);
        // The random button would leave the main menu, so the scene is checked along with the
        // dialog and the level.
        Assert.Same(g.Director.mainMenuScene, g.Director.currentScene);
        Assert.False(g.Director.loadingScene.GameObject.ActiveSelf);
    }

    // ---- settings ----

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, true)] // anything but 1 means sound on
    public void SettingsShowsTheSwitchThatMatchesTheStoredMute(int? storedMute, bool soundOn)
    {
        // Null leaves the key out of the profile, as for a player who has never touched the
        // switch.
        var g = new TestGame(storedProfile: p => { if (storedMute is { } m) p.SetInt("mute", m); }, play: false);
        // The stored mute already sets the volume at the start, before the settings are opened.
        Assert.Equal(soundOn ? 1f : 0f, g.Host.Audio.MasterVolume);
        g.Director.OpenSettingsDialog();
        g.Host.RunFrames(1);
        var settings = Dialog(g).GetComponent<SettingsDialog>()!;
        Assert.Equal(soundOn, settings.onButton.ActiveSelf);
        Assert.Equal(!soundOn, settings.offButton.ActiveSelf);
        Assert.Equal("Version: 1.0.22", TextOf(settings.versionText).Content);
    }

    [Fact]
    public void SwitchingSoundOffIsSilentAndStoredAndSwitchingItOnPlaysPlace()
    {
        var g = OpenArrived(d => d.OpenSettingsDialog());
        var settings = Dialog(g).GetComponent<SettingsDialog>()!;
        // Flushes are compared with a count taken just before the press, because writing the value
        // is not enough: it has to be flushed at once.
        var flushes = g.Host.Preferences.FlushCount;

        // The button on show tells the present state, so pressing onButton turns the sound off and
        // brings up offButton.
        g.Host.Press(settings.onButton);
        Assert.False(settings.onButton.ActiveSelf);
        Assert.True(settings.offButton.ActiveSelf);
        Assert.Equal(1, g.Host.Preferences.GetInt("mute"));
        Assert.True(g.Host.Preferences.FlushCount > flushes);
        Assert.Equal(0f, g.Host.Audio.MasterVolume);
        Assert.Empty(Sounds(g));

        flushes = g.Host.Preferences.FlushCount;
        g.Host.Press(settings.offButton);
        Assert.True(settings.onButton.ActiveSelf);
        Assert.False(settings.offButton.ActiveSelf);
        Assert.Equal(0, g.Host.Preferences.GetInt("mute"));
        Assert.True(g.Host.Preferences.FlushCount > flushes);
        Assert.Equal(1f, g.Host.Audio.MasterVolume);
        // One sound in all, at full volume: switching off added none, and switching on plays after
        // the volume is back.
        Assert.Equal(new[] { ("place", 1f) }, g.Host.Audio.Played);
        Assert.Same(settings.GameObject, g.Director.currentDialog);
    }

    [Fact]
    public void TheSoundSwitchesWorkWhileTheSettingsDialogSlidesIn()
    {
        var g = new TestGame(play: false);
        g.Director.OpenSettingsDialog();
        g.Host.RunFrames(2);
        Assert.False(g.State.allowUserInput);
        // The sound switches are not gated, which is why they are missing from GatedButtons.
        // SoundOnButton is the one shown while sound is on, so clicking it stores mute as 1.
        Click(g, "SoundOnButton");
        Assert.Equal(1, g.Host.Preferences.GetInt("mute"));
        Assert.Equal(0f, g.Host.Audio.MasterVolume);
        Click(g, "SoundOffButton");
        Assert.Equal(0, g.Host.Preferences.GetInt("mute"));
        Assert.Equal(1f, g.Host.Audio.MasterVolume);
    }

    [Fact]
    public void TheStoredMuteSurvivesARestart()
    {
        var g = OpenArrived(d => d.OpenSettingsDialog());
        g.Host.Press(Dialog(g).GetComponent<SettingsDialog>()!.onButton);
        var stored = g.Host.Preferences.GetInt("mute");

        // The new game gets nothing but the stored number, so its silence can come from nowhere
        // else.
        var again = new TestGame(storedProfile: p => p.SetInt("mute", stored), play: false);
        Assert.Equal(0f, again.Host.Audio.MasterVolume);
    }

    // ---- last level and reset ----

    [Fact]
    public void PlayingPastTheLastLevelShowsTheThanksAndRandomStartsARandomLevel()
    {
        var g = OnLastLevel();
        var dialog = Dialog(g).GetComponent<LastLevelDialog>()!;
        Assert.Equal("Thank you for playing", TextOf(dialog.titleText).Content);
        Assert.Same(g.Director.mainMenuScene, g.Director.currentScene);

        g.Host.Press("LastLevelDialog/RandomButton");
        Assert.Null(g.Director.currentDialog);
        Assert.False(g.Director.dialogCover.ActiveSelf);
        Assert.Same(g.Scene, g.Director.currentScene);
        Assert.Equal(GameMode.Random, g.Scene.currentGameMode);
        // The random level is drawn from the two that exist, so either is right; arcade progress
        // stays at 3 beside it.
        Assert.InRange(g.Player.currentRandomLevel, 1, 2);
        Assert.Equal(3, g.Player.currentArcadeLevel);
        // Just the first sound is checked, the one from the button itself.
        Assert.Equal("place", Sounds(g)[0]);
    }

    [Fact]
    public void ClosingTheLastLevelDialogChangesNothing()
    {
        var g = OnLastLevel();
        g.Host.Press("LastLevelDialog/CloseButton");
        Assert.Null(g.Director.currentDialog);
        Assert.Same(g.Director.mainMenuScene, g.Director.currentScene);
        Assert.Equal(3, g.Player.currentArcadeLevel);
        Assert.Equal(new[] { "pull-back" }, Sounds(g));
    }

    [Fact]
    public void ResetAsksFirstAndYesSendsArcadeBackToTheFirstLevel()
    {
        var g = OnLastLevel();
        // The confirmation replaces the last-level dialog and slides in with the gate closed, so
        // the test has to wait again before Yes will answer. Until then the level must still be 3.
        g.Host.Press("LastLevelDialog/ResetButton");
        Assert.NotNull(Dialog(g).GetComponent<ConfirmResetDialog>());
        Assert.Equal(3, g.Player.currentArcadeLevel);
        Arrive(g);

        g.Host.Press("ConfirmResetDialog/YesButton");
        Assert.Null(g.Director.currentDialog);
        Assert.False(g.Director.dialogCover.ActiveSelf);
        Assert.Equal(1, g.Player.currentArcadeLevel);
        // The level is read from the preferences too, so the reset would outlast a restart.
        Assert.Equal(1, g.Host.Preferences.GetInt("currentArcadeLevel"));
        Assert.False(g.Director.loadingScene.GameObject.ActiveSelf);
        // One sound from the reset button and one from Yes; the change of dialogs between them is
        // silent.
        Assert.Equal(new[] { "place", "place" }, Sounds(g));
    }

    [Theory]
    [InlineData("NoButton")]
    [InlineData("CloseButton")]
    public void AnsweringNoToTheResetLeavesProgressAndNoDialog(string button)
    {
        var g = OnLastLevel();
        g.Host.Press("LastLevelDialog/ResetButton");
        Arrive(g);
        g.Host.Press("ConfirmResetDialog/" + button);
        Assert.Null(g.Director.currentDialog);
        Assert.False(g.Director.dialogCover.ActiveSelf);
        Assert.Equal(3, g.Player.currentArcadeLevel);
        // The first sound is the reset button. No and the close button then sound alike, as both
        // just back out.
        Assert.Equal(new[] { "place", "pull-back" }, Sounds(g));
    }

    // ---- gift ----

    [Theory]
    [InlineData(0, "Failed", "Please check your the Internet connection and try again.")]
    [InlineData(-20, "Failed", "Please check your the Internet connection and try again.")]
    [InlineData(60, "Congratulations!", "You received 60 coins.\n\nEnjoy \\(^o^")]
    [InlineData(1, "Congratulations!", "You received 1 coins.\n\nEnjoy \\(^o^")]
    public void TheGiftDialogTellsWhatTheClaimBrought(int earnedGold, string title, string description)
    {
        // The line runs between 0 and 1: nothing earned, or a negative amount, gets the failure
        // text, and from 1 up the amount is named.
        var g = new TestGame(play: false);
        g.Director.OpenGiftFeedbackDialog(earnedGold);
        // Set before the slide starts, so the texts are right from the first drawn frame.
        var gift = Dialog(g).GetComponent<GiftFeedbackDialog>()!;
        Assert.Equal(title, TextOf(gift.titleText).Content);
        Assert.Equal(description, TextOf(gift.descriptionText).Content);
    }

    [Fact]
    public void ClaimingFreeCoinsShowsTheGoldThatArrivedAndCloses()
    {
        var g = new TestGame(play: false);
        g.Director.ClaimFreeCoins();
        // The gold is paid when the claim is made, before the player confirms the dialog. The 460
        // includes the 60 coins that the text names.
        Assert.Equal(460, g.Player.gold);
        var gift = Dialog(g).GetComponent<GiftFeedbackDialog>()!;
        Assert.Equal("You received 60 coins.\n\nEnjoy \\(^o^", TextOf(gift.descriptionText).Content);
        Arrive(g);
        g.Host.Audio.Played.Clear();
        g.Host.Press("GiftFeedbackDialog/OkButton");
        Assert.Null(g.Director.currentDialog);
        Assert.False(g.Director.dialogCover.ActiveSelf);
        Assert.Equal(new[] { "pull-back" }, Sounds(g));
    }

    [Fact]
    public void AClosedDialogSlidesUpAndAwayWithoutTouchingTheGateOrTakingPresses()
    {
        var g = new TestGame(play: true);
        g.Director.OpenSettingsDialog();
        Arrive(g);
        var dialog = Dialog(g);
        var close = dialog.Find("CloseButton")!;
        // Measured while the dialog rests at the centre, because the button moves away with it
        // once it closes.
        var closeAt = close.WorldRect;
        g.Host.Audio.Played.Clear();
        g.Director.CloseDialog();

        Assert.Null(g.Director.currentDialog);
        Assert.Same(dialog, g.Director.ClosingDialog);
        Assert.False(g.Director.dialogCover.ActiveSelf);
        Assert.True(g.State.allowUserInput);
        // The dialog's close button is still on screen for a moment, but a press there is not its.
        g.Host.PressAt(new Vector2(closeAt.X + closeAt.W / 2, closeAt.Y + closeAt.H / 2));
        Assert.Empty(Sounds(g));
        // The board is live at once.
        g.Host.Type("R");
        Assert.Equal("R", g.Scene.answerSlots[0].characterString);

        // Y grows upwards, so a larger value a few frames on means the dialog leaves by the top.
        var y = dialog.LocalPosition.Y;
        g.Host.RunFrames(12);
        Assert.True(dialog.LocalPosition.Y > y);
        g.Host.RunSeconds(AppDirector.SlideOutSeconds);
        Assert.True(dialog.IsDestroyed);
        Assert.Null(g.Director.ClosingDialog);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void ADialogClosedAndOpenedAgainDuringItsSlideOutSlidesInAsNew(int framesIntoSlideOut)
    {
        var g = new TestGame(play: false);
        g.Director.OpenSettingsDialog();
        Arrive(g);
        var old = Dialog(g);
        g.Director.CloseDialog();
        g.Host.RunFrames(framesIntoSlideOut);
        g.Director.OpenSettingsDialog();

        // Reopening builds a new dialog instead of turning the leaving one round. The old one is
        // dropped at once and does not finish its slide-out.
        var fresh = Dialog(g);
        Assert.NotSame(old, fresh);
        g.Host.RunFrames(1);
        Assert.True(old.IsDestroyed);
        Assert.Null(g.Director.ClosingDialog);
        Assert.True(g.Director.dialogCover.ActiveSelf);
        // The gate was open during the slide-out; the new slide-in has closed it again.
        Assert.False(g.State.allowUserInput);

        Arrive(g);
        Assert.True(g.State.allowUserInput);
        Assert.Same(fresh, g.Director.currentDialog);
        Assert.False(fresh.IsDestroyed);
        Assert.Equal(new Vector3(0, 0, 1), fresh.LocalPosition);
        // Counts by name, so an old settings dialog still among the children would be found.
        Assert.Single(g.Director.GameObject.Children, c => c.Name == fresh.Name);
    }

    [Fact]
    public void ADialogClosedWhileSlidingInOpensTheGateAndSlidesOutFromWhereItStood()
    {
        var g = new TestGame(play: true);
        g.Director.OpenSettingsDialog();
        g.Host.RunFrames(5);
        var dialog = Dialog(g);
        g.Director.CloseDialog();
        // Closing opens the gate right away, though the slide-in never got to its end.
        Assert.True(g.State.allowUserInput);
        g.Host.RunSeconds(AppDirector.SlideOutSeconds + 0.05f);
        Assert.True(dialog.IsDestroyed);
        // Checked again once the dialog is gone, as neither the broken-off slide-in nor the
        // slide-out may close the gate afterwards.
        Assert.True(g.State.allowUserInput);
    }
}
