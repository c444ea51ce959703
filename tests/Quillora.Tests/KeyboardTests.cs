using System.Numerics;
using Quillora.Dialogs;
using Quillora.Director;
using Quillora.Engine;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

/// <summary>The whole game by keyboard: the focus ring over what is in front, and the board's own keys.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Called between opening a dialog and the next key, so that the key meets a dialog that has
    /// had time to come in.
    /// </summary>
    private static void Arrive(TestGame g) => g.Host.RunSeconds(0.6f);

    /// <summary>
    /// The modifiers are set before the press and both are cleared after it, so one shortcut cannot
    /// colour the next key. Callers write Engine.Key.Enter in full because in an expression inside
    /// this class the bare name Key means this method.
    /// </summary>
    private static void Key(TestGame g, Key key, bool shift = false, bool control = false)
    {
        var input = g.Host.Engine.Input;
        input.ShiftHeld = shift;
        input.ControlHeld = control;
        g.Host.PressKey(key);
        input.ShiftHeld = input.ControlHeld = false;
    }

    /// <summary>
    /// Gives one mark for each empty slot, in slot order, so an untouched five-letter answer reads
    /// "_____".
    /// </summary>
    private static string Slots(TestGame g) => string.Concat(g.Scene.answerSlots.Select(s => s.characterString.Length == 0 ? "_" : s.characterString));

    /// <summary>
    /// Climbs the parent chain starting at the object itself, so a root counts as being under
    /// itself; running out of parents gives false.
    /// </summary>
    private static bool Under(GameObject o, GameObject root)
    {
        for (GameObject? p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Searches the live tree by name and gives null when no ring is found there, so it is asked
    /// for only after a key has shown the ring.
    /// </summary>
    private static GameObject? Ring(TestGame g) => g.Host.Engine.Root.Find(KeyboardFocus.RingName);

    [Fact]
    public void EnterOnTheMainMenuStartsPlayWithoutTheRing()
    {
        var g = new TestGame(play: false);
        g.Host.RunSeconds(1);
        Key(g, Engine.Key.Enter);
        Assert.Same(g.Scene, g.Director.currentScene);
        Assert.Equal(GameMode.Arcade, g.Scene.currentGameMode);

        // Back on the menu its buttons pop in again; Enter still means Play, not the first button that was ready.
        Key(g, Engine.Key.Escape);
        Assert.Same(g.Director.mainMenuScene, g.Director.currentScene);
        g.Host.RunSeconds(1);
        Key(g, Engine.Key.Enter);
        Assert.Null(g.Director.currentDialog);
        Assert.Same(g.Scene, g.Director.currentScene);
    }

    // A dialog that opens under a typist's hands shows its ring at once, on Later; a letter typed at it
    // says which keys work; Enter then chooses Later, and the next letters reach the board.
    [Fact]
    public void ADialogThatOpensWhileTypingRingsItsLeastCommittalButtonAndAnswersLettersWithAHint()
    {
        var g = new TestGame();
        g.Host.RunSeconds(1);
        g.Host.Type("x");
        var d = g.Director;
        d.OpenRateDialog();
        g.Host.RunSeconds(1);
        Assert.True(d.Focus.RingShown);
        Assert.Equal("RemindButton", d.Focus.Focused!.GameObject.Name);
        Assert.False(d.dialogHint.GameObject.ActiveSelf);

        g.Host.Type("r");
        Assert.True(d.dialogHint.GameObject.ActiveInHierarchy);
        Assert.Equal("Esc closes, Enter chooses", d.dialogHint.Text);
        Assert.Equal("", Slots(g).Replace("_", "", StringComparison.Ordinal));

        Key(g, Engine.Key.Enter);
        g.Host.RunSeconds(1);
        Assert.Null(d.currentDialog);
        Assert.Equal(1, g.Player.rateMode);
        Assert.False(d.dialogHint.GameObject.ActiveSelf);
        g.Host.Type(g.Scene.answerString[..1]);
        Assert.Equal(g.Scene.answerString[..1], Slots(g)[..1]);
    }

    [Fact]
    public void ADialogOpenedWithTheMouseWaitsForAKeyBeforeItsRingShows()
    {
        var g = new TestGame();
        g.Host.RunSeconds(1);
        g.Host.MoveTo(new Vector2(10, 10));
        g.Host.MoveTo(new Vector2(20, 20));
        g.Director.OpenRateDialog();
        g.Host.RunSeconds(1);
        Assert.False(g.Director.Focus.RingShown);
    }

    // The title only swaps its text and the gold counter only clicks: a ring stop on them does nothing.
    [Fact]
    public void TheRingSkipsTheTitleAndTheGoldCounter()
    {
        var g = new TestGame(play: false);
        g.Host.RunSeconds(1);
        var bar = g.Director.topBar;
        Assert.True(bar.coinButton.ActiveInHierarchy);
        Key(g, Engine.Key.Tab);
        // The bar's own buttons are in the ring; these two are not.
        Assert.Contains(g.Director.Focus.Buttons, b => b.GameObject == bar.menuButton);
        Assert.DoesNotContain(g.Director.Focus.Buttons, b => b.GameObject == bar.coinButton || b.GameObject == bar.gameNameText);
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        g.Host.RunSeconds(1);
        Key(g, Engine.Key.Tab);
        Assert.NotEmpty(g.Director.Focus.Buttons);
        Assert.DoesNotContain(g.Director.Focus.Buttons, b => b.GameObject == bar.coinButton || b.GameObject == bar.gameNameText);
    }

    [Fact]
    public void TabWalksTheMenuInReadingOrderAndTheMouseHidesTheRing()
    {
        var g = new TestGame(play: false);
        g.Host.RunSeconds(1);
        var focus = g.Director.Focus;
        var play = g.Director.mainMenuScene.playButton.GetComponent<Button>()!;
        Assert.False(focus.RingShown);

        // The first key only shows the ring, on Play.
        Key(g, Engine.Key.Tab);
        Assert.True(focus.RingShown);
        Assert.Same(play, focus.Focused);
        Assert.True(play.IsFocused);
        Assert.Equal(ButtonLook.Hovered, play.Look);
        var ring = Ring(g)!;
        Assert.True(ring.ActiveInHierarchy);
        var (x, y, w, h) = play.GameObject.WorldRect;
        // X and Y of the rectangle are a corner, so half the size is added to reach the centre,
        // where the ring must sit.
        Assert.Equal(new Vector2(x + w / 2, y + h / 2), new Vector2(ring.LocalPosition.X, ring.LocalPosition.Y));

        // Reading order: each next button is lower, or on the same row further right.
        var order = focus.Buttons.Select(b => b.GameObject.WorldRect).ToList();
        for (var i = 1; i < order.Count; i++)
        {
            var (a, b) = (order[i - 1], order[i]);
            // Two buttons share a row when their centres differ by less than half the earlier
            // one's height. With a height of 100, centres 49 apart are one row and must run left
            // to right; centres 50 apart are two rows, and the later one must be lower, Y growing
            // upwards.
            var sameRow = Math.Abs((a.Y + a.H / 2) - (b.Y + b.H / 2)) < a.H / 2;
            Assert.True(sameRow ? b.X > a.X : b.Y + b.H / 2 < a.Y + a.H / 2, $"button {i} is out of reading order");
        }

        Key(g, Engine.Key.Tab);
        // The remainder wraps the step round: if Play is last in the list, the next button is the
        // first.
        Assert.Same(focus.Buttons[(focus.Buttons.ToList().IndexOf(play) + 1) % focus.Buttons.Count], focus.Focused);
        Key(g, Engine.Key.Tab, shift: true);
        Assert.Same(play, focus.Focused);
        // Down and Up must cancel out, whichever button Down lands on.
        Key(g, Engine.Key.Down);
        Key(g, Engine.Key.Up);
        Assert.Same(play, focus.Focused);

        // A mouse move alone takes the focus look away. The ring found earlier is checked again,
        // since it is switched off and not replaced.
        g.Host.MoveTo(new Vector2(5, 5));
        Assert.False(focus.RingShown);
        Assert.False(ring.ActiveSelf);
        Assert.False(play.IsFocused);
    }

    [Fact]
    public void TheSettingsDialogIsPlayedByKeysAndTheFocusStaysOnTheSoundSwitch()
    {
        var g = new TestGame(play: false);
        g.Host.RunSeconds(1);
        g.Director.topBar.menuButton.GetComponent<Button>()!.Click();
        Arrive(g);
        var dialog = g.Director.currentDialog!;
        var settings = dialog.GetComponent<SettingsDialog>()!;
        var focus = g.Director.Focus;

        // Only the dialog's buttons take the focus; Tab reaches the switch.
        Key(g, Engine.Key.Tab);
        Assert.All(focus.Buttons, b => Assert.True(Under(b.GameObject, dialog)));
        while (focus.Focused!.GameObject != settings.onButton) Key(g, Engine.Key.Tab);

        Key(g, Engine.Key.Enter);
        Assert.Equal(1, g.Host.Preferences.GetInt(SettingsDialog.MuteKey));
        Assert.Same(settings.offButton, focus.Focused!.GameObject);
        Key(g, Engine.Key.Space);
        Assert.Equal(0, g.Host.Preferences.GetInt(SettingsDialog.MuteKey));
        Assert.Same(settings.onButton, focus.Focused!.GameObject);
        // The keys have a page of their own, reached by the keyboard too.
        while (focus.Focused!.GameObject.Name != "KeysButton") Key(g, Engine.Key.Tab);
        Key(g, Engine.Key.Enter);
        Assert.True(settings.keysLayer.ActiveInHierarchy);
        var rows = settings.keyPages.SelectMany(p => p.Children).ToList();
        Assert.Equal(Director.Controls.Keys.Select(k => k.Keys), rows.Select(r => r.Find("Key")!.GetComponent<Text>()!.Content));

        Key(g, Engine.Key.Escape);
        Assert.Null(g.Director.currentDialog);
    }

    [Fact]
    public void EnterOrSpaceAtADialogPressNothingUntilAKeyHasShownTheRing()
    {
        var g = new TestGame();
        var gold = g.Player.gold;
        // Opens the boosters dialog by a direct call, so no key has been pressed and the ring is
        // still hidden.
        g.Scene.OnHintButtonPressed();
        Arrive(g);
        Key(g, Engine.Key.Enter);
        Key(g, Engine.Key.Space);
        Assert.NotNull(g.Director.currentDialog);
        // A booster costs gold, so an unchanged amount shows that neither key bought one.
        Assert.Equal(gold, g.Player.gold);
    }

    /// <summary>
    /// F1 alone and H with Ctrl must both lead to the same dialog.
    /// </summary>
    [Theory]
    [InlineData(Engine.Key.F1, false)]
    [InlineData(Engine.Key.H, true)]
    public void TheBoostersKeyOpensTheDialogAndADigitPicksARow(Key key, bool control)
    {
        var g = new TestGame();
        var gold = g.Player.gold;
        Key(g, key, control: control);
        Arrive(g);
        Assert.NotNull(g.Director.currentDialog?.GetComponent<BoostersDialog>());
        // Opening the dialog alone must not reveal or type anything.
        Assert.Equal("_____", Slots(g));

        // Digit 1 is the reveal row: paid for, and a letter stands on the board.
        Key(g, Engine.Key.Digit1);
        g.Host.RunSeconds(1.5f);
        Assert.True(g.Player.gold < gold);
        Assert.Null(g.Director.currentDialog);
        // One revealed letter in five slots leaves four marks. The position is left open, so the
        // test does not depend on which slot is chosen.
        Assert.Equal(4, Slots(g).Count(c => c == '_'));
    }

    [Fact]
    public void ADigitOnAGreyedRowOrOnTheBoardDoesNothing()
    {
        var g = new TestGame();
        var gold = g.Player.gold;
        // No dialog is open here, so the digit has no row to pick and must not be typed into a
        // slot either.
        Key(g, Engine.Key.Digit1);
        Assert.Equal("_____", Slots(g));
        g.Scene.OnHintButtonPressed();
        Arrive(g);
        var boosters = g.Director.currentDialog!.GetComponent<BoostersDialog>()!;
        // The row is greyed by hand, so the refusal comes from the button's state and does not
        // depend on how much gold the player has.
        boosters.picture1Button.GetComponent<Button>()!.Interactable = false;
        Key(g, Engine.Key.Digit4);
        Assert.NotNull(g.Director.currentDialog);
        Assert.Equal(gold, g.Player.gold);
    }

    [Fact]
    public void CtrlShortcutsShuffleAndClearWithoutTyping()
    {
        var g = new TestGame();
        g.Host.Type("RE");
        // The tile letters joined in board order are the fingerprint of the layout; a shuffle must
        // change it while the typed RE stays in place.
        var before = string.Concat(g.Scene.Board.Tiles.Select(t => t.Letter));
        Key(g, Engine.Key.S, control: true);
        Assert.NotEqual(before, string.Concat(g.Scene.Board.Tiles.Select(t => t.Letter)));
        Assert.Equal("RE___", Slots(g));

        // Held Ctrl turns letters into shortcuts, never into typing.
        g.Host.Engine.Input.ControlHeld = true;
        // Ctrl is set and released by hand around this call because the Key helper wraps only a
        // key press, not typed text.
        g.Host.Type("a");
        g.Host.Engine.Input.ControlHeld = false;
        Assert.Equal("RE___", Slots(g));

        // One press has to remove both R and E, not just the last letter.
        Key(g, Engine.Key.Backspace, control: true);
        Assert.Equal("_____", Slots(g));
    }

    [Fact]
    public void UpAndDownMoveTheSelectionAmongEmptySlotsOnly()
    {
        var g = new TestGame();
        g.Host.Type("R");
        // R _ _ _ _ with slot 1 selected; Down picks slot 2, which takes an A.
        Key(g, Engine.Key.Down);
        Assert.Equal(2, g.Scene.selectedAnswerSlotIndex);
        g.Host.Type("A");
        Assert.Equal("R_A__", Slots(g));
        // Slot 1 was passed over and is still empty, so it is the nearest free slot above.
        Key(g, Engine.Key.Up);
        Assert.Equal(1, g.Scene.selectedAnswerSlotIndex);
        Key(g, Engine.Key.Up);                 // slot 0 holds R: nowhere to go
        Assert.Equal(1, g.Scene.selectedAnswerSlotIndex);
        Key(g, Engine.Key.Down);               // over the A to slot 3
        Assert.Equal(3, g.Scene.selectedAnswerSlotIndex);
    }

    // All in one frame, as a quick typist or an input method hands them over.
    [Theory]
    [InlineData("R.E,A;D", "READ_")]
    [InlineData("R{E|A}D~", "READ_")]
    [InlineData("R[E\\A]D^_`", "READ_")]
    [InlineData("R1E A\tD\u007f", "READ_")]
    [InlineData("RéEñAßDø", "READ_")]
    // The tray holds a K: the Kelvin sign upper-cases to itself but lower-cases to k, and must not take it.
    [InlineData("R\u212AE\u017FA\u0131D", "READ_")]
    [InlineData("\u212A", "_____")]
    [InlineData("\ud83d\ude00RE", "RE___")]
    public void OnlyTheTwentySixLettersFillSlotsAndTheLettersAfterAnythingElseStillArrive(string typed, string slots)
    {
        var g = new TestGame();
        Assert.Contains(g.Scene.Board.Tiles, t => t.Letter == "K");
        foreach (var c in typed) g.Host.Engine.Input.AddTypedChar(c);
        g.Host.RunFrames(1);
        Assert.Equal(slots, Slots(g));
    }

    [Fact]
    public void EnterOnTheWonCardContinues()
    {
        var g = new TestGame();
        // READY completes the first level; the four seconds that follow give the won card time to
        // become active.
        g.Host.Type("READY");
        g.Host.RunSeconds(4);
        Assert.True(g.Scene.endGameElement.ActiveSelf);
        Key(g, Engine.Key.Enter);
        // Continuing has to clear the won flag as well as move on from level 1 to level 2.
        Assert.False(g.Scene.won);
        Assert.Equal(2, g.Scene.currentLevel);
    }
}
