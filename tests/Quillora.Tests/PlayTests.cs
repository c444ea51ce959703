/*
 * Plays short levels through a test host and checks the board, sounds, saved values and analytics
 * that follow from presses and typed letters. A test makes its own game with Level, acts through
 * g.Host or directly on the scene, and reads the outcome back in compact form: Board spells the
 * slots as a string, LetterColour and Mark give a slot's look, and Sounds lists the clips played.
 * That list grows for as long as the game runs, so a test that judges a single step clears Played
 * just before it.
 */
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Resources;
using Quillora.Screens;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

public class PlayTests
{
    // Level 1 is the tutorial; level 2 has a doubled letter and decoys.
    private static readonly string Fixture = TestGame.Levels(
        ("READY", "YDAERXQZWKJVB", new[] { "ARE", "BET", "HAT", "ODD", "TOY" }),
        ("CAT", "TACXZQC", new[] { "ICE", "BAT", "TOP" }));

    /// <summary>
    /// Mode 1 is arcade and mode 2 random, as the two solving tests show by which level number
    /// moves on.
    /// </summary>
    private static TestGame Level(int id, int mode = 1) => TestGame.OnLevel(Fixture, id, mode);

    /// <summary>
    /// Matches the capital letter exactly and counts used tiles too, so nth stays the same tile
    /// after it is played; ElementAt throws when the letter has no such tile.
    /// </summary>
    private static CharacterButton Tile(TestGame g, char letter, int nth = 0) =>
        g.Scene.characterButtons.Where(t => t.characterString == letter.ToString()).ElementAt(nth);

    /// <summary>
    /// An empty slot becomes "_" so that position survives: C and X in the first two of three slots
    /// read "CX_".
    /// </summary>
    private static string Board(TestGame g) => string.Concat(g.Scene.answerSlots.Select(s => s.characterString.Length == 0 ? "_" : s.characterString));

    private static Color LetterColour(AnswerSlot s) => s.characterText.GetComponent<Text>()!.Color;

    // The mark that tells the letter's state by its shape: a tick, a cross, or none.
    private static string Mark(AnswerSlot s) => (s.rightMark.ActiveSelf, s.wrongMark.ActiveSelf) switch
    {
        (true, false) => "tick",
        (false, true) => "cross",
        (false, false) => "",
        _ => "both",
    };

    private static string[] Sounds(TestGame g) => g.Host.Audio.Played.Select(p => p.Clip).ToArray();

    [Fact]
    public void PressedTilesFillTheSlotsInOrderThroughTheRealHitTest()
    {
        var g = Level(2);
        g.Host.Press(Tile(g, 'C').background);
        // X is a decoy in the level whose answer is CAT, yet it is placed like any other letter: a
        // wrong letter is not turned away before the answer is full.
        g.Host.Press(Tile(g, 'X').background);
        Assert.Equal("CX_", Board(g));
        Assert.Equal(2, g.Scene.selectedAnswerSlotIndex);
        Assert.True(g.Scene.answerSlots[2].selectedSlot.ActiveSelf);
        Assert.True(Tile(g, 'C').used);
        Assert.False(Tile(g, 'C').background.ActiveSelf);
        Assert.Equal(new[] { "place", "place" }, Sounds(g));
        Assert.True(g.Scene.clearButton.GetComponent<Button>()!.Interactable);
        Assert.All(g.Scene.answerSlots, s => Assert.Equal(Theme.LetterNormal, LetterColour(s)));
    }

    [Fact]
    public void AFullWrongAnswerTurnsRedBlocksTilesAndStillLetsLettersOut()
    {
        var g = Level(2);
        g.Host.Type("CAZ");
        Assert.Equal("CAZ", Board(g));
        Assert.All(g.Scene.answerSlots, s => Assert.Equal((Theme.LetterWrong, "cross"), (LetterColour(s), Mark(s))));
        // With three slots numbered 0 to 2, index 3 means that none is selected, which the next
        // line confirms on the slots themselves.
        Assert.Equal(3, g.Scene.selectedAnswerSlotIndex);
        Assert.All(g.Scene.answerSlots, s => Assert.False(s.selectedSlot.ActiveSelf));

        g.Host.Audio.Played.Clear();
        // The T tile is still free here, so it is the full board that refuses both the press and
        // the typed letter.
        g.Host.Press(Tile(g, 'T').background);
        g.Host.Type("t");
        Assert.Equal("CAZ", Board(g));
        Assert.Empty(g.Host.Audio.Played);

        // The delete key takes the lowest letter out and leaves that slot selected.
        g.Host.PressKey(Key.Backspace);
        Assert.Equal("CA_", Board(g));
        Assert.Equal(new[] { "pull-back" }, Sounds(g));
        Assert.Equal(2, g.Scene.selectedAnswerSlotIndex);
        Assert.True(g.Scene.answerSlots[2].selectedSlot.ActiveSelf);
        // Taking one letter out makes the answer incomplete, so the letters left behind lose the
        // red colour and the cross as well.
        Assert.All(g.Scene.answerSlots.Take(2), s => Assert.Equal((Theme.LetterNormal, ""), (LetterColour(s), Mark(s))));
        Assert.Equal("", Mark(g.Scene.answerSlots[2]));
        Assert.False(Tile(g, 'Z').used);
    }

    [Fact]
    public void TakingALetterOutOfAWrongAnswerSelectsTheEmptiedSlot()
    {
        var g = Level(2);
        g.Host.Type("ZAT");
        // The selection goes from past the end (3) back to slot 0, where the letter came out, so
        // the next letter typed would replace it.
        g.Host.Press(g.Scene.answerSlots[0].filledSlot);
        Assert.Equal("_AT", Board(g));
        Assert.Equal(0, g.Scene.selectedAnswerSlotIndex);
        Assert.All(g.Scene.answerSlots.Skip(1), s => Assert.Equal(Theme.LetterNormal, LetterColour(s)));
        Assert.Equal("pull-back", Sounds(g).Last());
    }

    /// <summary>
    /// Each row gives the typed text, the expected board and the number of "place" sounds. In "ccc"
    /// the tray TACXZQC has two C tiles, so the third c finds none free, leaves the board at "CC_"
    /// and plays nothing.
    /// </summary>
    [Theory]
    [InlineData("c", "C__", 1)]   // lower case takes the capital tile; the slot shows the tile's letter
    [InlineData("Q", "Q__", 1)]
    [InlineData("m", "___", 0)]   // no such tile: nothing, no sound
    [InlineData("7", "___", 0)]   // digits are not forwarded
    [InlineData("[", "___", 0)]   // forwarded, but no tile has it
    [InlineData("é", "___", 0)]
    [InlineData("cc", "CC_", 2)]  // the doubled letter has two tiles
    [InlineData("ccc", "CC_", 2)]
    public void TypedLettersTakeTheFirstFreeTileOfEitherCase(string typed, string board, int places)
    {
        var g = Level(2);
        g.Host.Type(typed);
        Assert.Equal(board, Board(g));
        Assert.Equal(places, Sounds(g).Count(s => s == "place"));
    }

    [Fact]
    public void SpaceAndTypingInOneFrameOnlyHandlesSpace()
    {
        var g = Level(2);
        // The letter is queued without a frame of its own, so it and the space key pressed next
        // are handled together.
        g.Host.Engine.Input.AddTypedChar('C');
        g.Host.PressKey(Key.Space);
        Assert.Equal("___", Board(g));
    }

    [Fact]
    public void PressingEmptySlotsMovesTheSelectionWithSoundOnlyWhenItMoves()
    {
        var g = Level(2);
        // Slot 0 is already selected when the level starts, so pressing it moves nothing and must
        // stay silent.
        g.Host.Press(g.Scene.answerSlots[0].selectedSlot);
        Assert.Empty(g.Host.Audio.Played);

        g.Host.Press(g.Scene.answerSlots[2].emptySlot);
        Assert.Equal(2, g.Scene.selectedAnswerSlotIndex);
        Assert.True(g.Scene.answerSlots[2].selectedSlot.ActiveSelf);
        Assert.False(g.Scene.answerSlots[0].selectedSlot.ActiveSelf);
        Assert.Equal(new[] { "place" }, Sounds(g));

        // The next letter lands there, then the selection wraps to the top.
        g.Host.Type("T");
        Assert.Equal("__T", Board(g));
        Assert.Equal(0, g.Scene.selectedAnswerSlotIndex);
    }

    [Fact]
    public void ClearEmptiesThePlayersLettersWithOneSoundAndSelectsTheTop()
    {
        var g = Level(1);
        g.Scene.answerSlots[1].Reveal();
        // Reveal was called directly on slot 1, so the selection is put at the top by hand. R then
        // fills slot 0, the selection skips the revealed E, and A lands in slot 2, giving "REA__".
        g.Scene.selectedAnswerSlotIndex = 0;
        g.Host.Type("RA");
        Assert.Equal("REA__", Board(g));

        g.Host.Audio.Played.Clear();
        g.Scene.OnClearButtonPressed();
        Assert.Equal("_E___", Board(g));
        Assert.Equal(new[] { "pull-back" }, Sounds(g));
        Assert.Equal(0, g.Scene.selectedAnswerSlotIndex);
        // E is left out of the check because the revealed slot keeps its letter through the clear;
        // the other tiles must all be free again.
        Assert.All(g.Scene.characterButtons.Where(t => t.characterString != "E"), t => Assert.False(t.used));

        // Only revealed letters left: nothing for the clear button to do.
        Assert.False(g.Scene.clearButton.GetComponent<Button>()!.Interactable);
        // A revealed letter has the colour of a correct one but no tick, which is kept for a
        // solved answer.
        Assert.Equal((Theme.LetterCorrect, ""), (LetterColour(g.Scene.answerSlots[1]), Mark(g.Scene.answerSlots[1])));
    }

    [Fact]
    public void SolvingAnArcadeLevelPaysAndSavesAtOnceAndHoldsTheBoard()
    {
        var g = Level(2);
        g.Host.Type("CA");
        // Clearing before the last letter shows that the winning letter plays "correct" in place
        // of the usual "place".
        g.Host.Audio.Played.Clear();
        g.Host.Type("T");

        Assert.True(g.Scene.won);
        Assert.Equal(new[] { "correct" }, Sounds(g));
        Assert.All(g.Scene.answerSlots, s => Assert.Equal((Theme.LetterCorrect, "tick"), (LetterColour(s), Mark(s))));
        // Gold rises from 400 to 404, the arcade level from 2 to 3 and the score to 1. The stored
        // values are read straight after, with no further time run, so the save cannot wait for a
        // later frame.
        Assert.Equal((404, 3, 1), (g.Player.gold, g.Player.currentArcadeLevel, g.Player.score));
        Assert.Equal(3, g.Host.Preferences.GetInt("currentArcadeLevel"));
        Assert.Equal(404, g.Host.Preferences.GetInt("gold"));
        Assert.Equal("404", g.Host.Get("TopBar/CoinButton/CoinText").GetComponent<Text>()!.Content);
        Assert.False(g.State.allowUserInput);
        Assert.False(g.Scene.CanExit());

        var passed = Assert.Single(g.Host.Analytics.Events, e => e.Name == "passLevel");
        // The event carries the level just solved and the gold before the reward, 400, although
        // the player already holds 404.
        Assert.Equal("passedLevel=2 usedReveal=0 usedBomb=0 remainingGold=400", string.Join(" ", passed.Parameters));

        // Nothing more happens on a solved board, even with the gate open again.
        g.State.allowUserInput = true;
        g.Host.Audio.Played.Clear();
        g.Host.Type("Z");
        g.Host.PressKey(Key.Delete);
        g.Scene.OnClearButtonPressed();
        Assert.Equal("CAT", Board(g));
        Assert.Empty(g.Host.Audio.Played);
        Assert.Equal(404, g.Player.gold);
    }

    [Fact]
    public void SolvingARandomLevelDrawsTheNextAndReportsTheSolvedOne()
    {
        var g = Level(2, mode: 2);
        // Gives the arcade level a known value, so that finding 2 again after the win shows that
        // random mode left it alone.
        g.Player._currentArcadeLevel = 2;
        g.Host.Type("CAT");
        Assert.True(g.Scene.won);
        Assert.Equal(400, g.Player.gold);
        Assert.Equal(2, g.Player.currentArcadeLevel);
        // The draw is random and the fixture has two levels, so the test can hold the result to a
        // range but not to a number.
        Assert.InRange(g.Player.currentRandomLevel, 1, 2);
        Assert.DoesNotContain(g.Host.Analytics.Events, e => e.Name == "passLevel");
        var won = Assert.Single(g.Host.Analytics.Events, e => e.Name == "wonRamdomMode");
        // currentLevel must be the level that was solved, although a new one has already been
        // drawn by the time the event is read.
        Assert.Equal("currentLevel=2 currentReveal=0 currentBomb=0 remainingGold=400", string.Join(" ", won.Parameters));
    }

    [Fact]
    public void WithAnalyticsOffNothingIsSentAndPlayIsTheSame()
    {
        var g = Level(2);
        g.Host.Analytics.IsEnabled = false;
        // Removes what starting the level may have recorded, so the final check covers play with
        // analytics off.
        g.Host.Analytics.Events.Clear();
        g.Host.Type("CAT");
        Assert.True(g.Scene.won);
        Assert.Equal(404, g.Player.gold);
        Assert.Empty(g.Host.Analytics.Events);
    }

    [Fact]
    public void TheTutorialFingerSpellsReadyOnTheFirstArcadeLevel()
    {
        var g = Level(1);
        var finger = g.Scene.tutorialFinger;
        var icon = finger.GetComponentInChildren<Graphic>()!;

        // Checks position, fade and hand together. Opacity is compared as an alpha byte: 0.8 gives
        // 204 and 0.2 gives 51. Across READY it falls by 0.2 a letter, from 1.0 on R to 0.2 on Y.
        void AssertOn(char letter, float opacity)
        {
            Assert.True(finger.ActiveSelf, $"finger hidden, expected on {letter}");
            Assert.Equal(Tile(g, letter).GameObject.WorldPosition, finger.WorldPosition);
            Assert.Equal((byte)MathF.Round(opacity * 255), icon.Color.A);
            // The hand comes from outside the ring, wholly in the window: from below only to the bottom row.
            var shown = finger.Children.Where(c => c.ActiveSelf).Select(c => c.Name).Single();
            var y = finger.WorldPosition.Y;
            // HandReach is multiplied by the finger's scale because the edge checks below work in
            // window units.
            var reach = TutorialGuide.HandReach * finger.LocalScale.Y;
            float half = g.Host.Engine.ScreenHeight / 2f;
            if (shown == "FromBelow")
                Assert.True(g.Scene.TrayIndexOf(Tile(g, letter)) < GamePlayScene.TilesPerRow && y - reach >= -half);
            else Assert.True(y + reach <= half);
        }

        AssertOn('R', 1.0f);
        g.Host.Type("R");
        AssertOn('E', 0.8f);
        // X is wrong after R, so the finger hides until the letter is deleted, then points at E
        // again.
        g.Host.Type("X");
        Assert.False(finger.ActiveSelf);
        g.Host.PressKey(Key.Delete);
        AssertOn('E', 0.8f);
        // Shuffling moves the tiles, and AssertOn reads E's position afresh, so the finger has to
        // follow it to the new place.
        g.Scene.OnShuffleButtonPressed();
        AssertOn('E', 0.8f);
        g.Host.Type("EAD");
        AssertOn('Y', 0.2f);
    }

    [Fact]
    public void ARevealedFirstLetterMovesTheFingerOnToTheNext()
    {
        var g = Level(1);
        Assert.Equal(Tile(g, 'R').GameObject.WorldPosition, g.Scene.tutorialFinger.WorldPosition);
        g.Scene.ConfirmUsingBooster(BoosterKind.RevealLetter);
        g.Host.RunSeconds(2);
        Assert.Equal("R", g.Scene.Board.Joined().ToString());
        Assert.Equal(Tile(g, 'E').GameObject.WorldPosition, g.Scene.tutorialFinger.WorldPosition);
    }

    /// <summary>
    /// Either row breaks one of the two conditions: level 1 in random mode, then arcade mode on
    /// level 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void TheFingerStaysHiddenOutsideTheFirstArcadeLevel(int level, int mode)
    {
        var g = Level(level, mode);
        Assert.False(g.Scene.tutorialFinger.ActiveSelf);
        g.Host.Type("R");
        Assert.False(g.Scene.tutorialFinger.ActiveSelf);
    }
}
