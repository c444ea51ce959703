/*
 * Checks the board's animations, namely flying letters, shuffles, shakes and nudges, against the
 * game state they illustrate. Tests build a board with Level, act through presses, typed
 * characters or scene methods, assert the state at once, then let time run and assert what is
 * drawn. A letter in flight is an active child of the flight layer, and the slot or tile it is
 * heading for keeps its own face hidden until it lands. Settle runs just past one flight, so it
 * has to come before any check of a landed face.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Screens;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

/// <summary>The board's motion is only the view's: the board has changed before any of it starts.</summary>
public class MotionTests
{
    /// <summary>
    /// Level 1 is READY and level 2 is CAT. The tray of CAT holds C twice and has no M, which the
    /// tests of a single tile and of a missing letter rely on.
    /// </summary>
    private static readonly string Fixture = TestGame.Levels(
        ("READY", "YDAERXQZWKJVB", new[] { "ARE", "BET", "HAT", "ODD", "TOY" }),
        ("CAT", "TACXZQC", new[] { "ICE", "BAT", "TOP" }));

    private static TestGame Level(int id, int width = 1242, int height = 2208)
    {
        var g = new TestGame(width, height, levelsJson: Fixture);
        // The level must be set before EnterGame, which builds the board from it.
        g.Player._currentArcadeLevel = id;
        Assert.True(g.Scene.EnterGame(GameMode.Arcade));
        g.Host.RunFrames(1);
        // Drops the sounds of entering the level, so that tests can compare the whole list with
        // what their own action played.
        g.Host.Audio.Played.Clear();
        return g;
    }

    /// <summary>
    /// Letters can repeat in a tray, so nth chooses among equals; 0 is the first in tray-button
    /// order.
    /// </summary>
    private static CharacterButton Tile(TestGame g, char letter, int nth = 0) =>
        g.Scene.characterButtons.Where(t => t.characterString == letter.ToString()).ElementAt(nth);

    /// <summary>
    /// Reads what the player sees, not what the board holds: a slot whose letter is still in the
    /// air gives an empty string here while its characterString is already set.
    /// </summary>
    private static string Shown(AnswerSlot s) => s.characterText.ActiveInHierarchy ? s.characterText.GetComponent<Text>()!.Content : "";

    /// <summary>
    /// Landed flyers stay in the layer but are inactive, so only letters still in the air are
    /// counted.
    /// </summary>
    private static GameObject[] Flyers(TestGame g) => g.Scene.flightLayer.Children.Where(c => c.ActiveSelf).ToArray();

    /// <summary>
    /// The extra 0.05 s makes sure that the frame which lands the letter has run.
    /// </summary>
    private static void Settle(TestGame g) => g.Host.RunSeconds(BoardMotion.FlightSeconds + 0.05f);

    [Fact]
    public void APressedTileIsInTheSlotAtOnceWhileItsFaceIsStillFlying()
    {
        var g = Level(2);
        var c = Tile(g, 'C');
        g.Scene.PressCharacterButton(c);

        // The board has the letter, the tray has lost the tile, the selection has moved on, "place" played.
        Assert.Equal("C", g.Scene.answerSlots[0].characterString);
        Assert.True(c.used);
        Assert.False(c.background.ActiveSelf);
        Assert.Equal(1, g.Scene.selectedAnswerSlotIndex);
        Assert.True(g.Scene.clearButton.GetComponent<Button>()!.Interactable);
        Assert.Equal(new[] { "place" }, g.Host.Audio.Played.Select(p => p.Clip));
        // ...but the slot shows it only when the flyer lands.
        Assert.Equal("", Shown(g.Scene.answerSlots[0]));
        var flyer = Assert.Single(Flyers(g));
        // The flight begins over the pressed tile, so the letter seems to leave from there.
        Assert.Equal(c.GameObject.WorldPosition.X, flyer.WorldPosition.X, 1);

        Settle(g);
        Assert.Empty(Flyers(g));
        Assert.Equal("C", Shown(g.Scene.answerSlots[0]));
        var slotAt = g.Scene.answerSlots[0].GameObject.WorldPosition;
        // The flyer is inactive by now but keeps its last position, which shows where it landed.
        Assert.Equal(slotAt.X, flyer.WorldPosition.X, 1);
        Assert.Equal(slotAt.Y, flyer.WorldPosition.Y, 1);
    }

    [Fact]
    public void ALetterTakenOutFliesHomeAndTheTileShowsWhenItLands()
    {
        var g = Level(2);
        var c = Tile(g, 'C');
        g.Scene.PressCharacterButton(c);
        Settle(g);
        g.Scene.PressAnswerSlot(g.Scene.answerSlots[0], true);

        Assert.Equal("", g.Scene.answerSlots[0].characterString);
        Assert.False(c.used);
        // The tile is free again for the board, yet its face stays hidden, or the letter would be
        // seen twice.
        Assert.False(c.background.ActiveSelf);
        Assert.Single(Flyers(g));
        Settle(g);
        Assert.True(c.background.ActiveSelf);
        Assert.Empty(Flyers(g));
    }

    [Fact]
    public void ATileWhoseLetterIsFlyingHomeTakesAPressAtOnce()
    {
        var g = Level(2);
        var c = Tile(g, 'C');
        g.Scene.PressCharacterButton(c);
        Settle(g);
        g.Scene.PressAnswerSlot(g.Scene.answerSlots[0], true);
        // A single frame keeps the flight home in progress for the press that follows.
        g.Host.RunFrames(1);
        Assert.Single(Flyers(g));

        // Pressed where it stands, through the real hit-test, while its letter is in the air.
        g.Host.Press(c.GameObject);
        Assert.True(c.used);
        Assert.Equal("C", g.Scene.answerSlots[0].characterString);
        Settle(g);
        // The overtaken flight home must not bring the tile's face back once its letter is in the
        // slot again.
        Assert.False(c.background.ActiveSelf);
        Assert.Equal("C", Shown(g.Scene.answerSlots[0]));
    }

    [Fact]
    public void FastTypingSolvesAndSavesAtOnceAndTheWinSequenceStillRuns()
    {
        var g = Level(1);
        // Five letters in one frame: every flight is still in the air when the level is won.
        foreach (var c in "ready") g.Host.Engine.Input.AddTypedChar(c);
        g.Host.RunFrames(1);

        Assert.True(g.Scene.won);
        Assert.Equal("READY", string.Concat(g.Scene.answerSlots.Select(s => s.characterString)));
        Assert.Equal(5, g.Scene.Motion.FlightCount);
        Assert.Equal(2, g.Player.currentArcadeLevel);
        // The preferences are checked as well as the player object, so progress is stored before
        // any animation ends.
        Assert.Equal(2, g.Host.Preferences.GetInt("currentArcadeLevel"));
        // Input stays closed during the win sequence, and its reopening is the signal waited for
        // below.
        Assert.False(g.State.allowUserInput);
        Assert.Contains("correct", g.Host.Audio.Played.Select(p => p.Clip));

        Settle(g);
        Assert.Equal(0, g.Scene.Motion.FlightCount);
        // Every slot must end up drawing the letter it holds, even though all five flights ran
        // together.
        Assert.All(g.Scene.answerSlots, s => Assert.Equal(s.characterString, Shown(s)));
        // The sequence keeps its timeline: the continue button has popped in by 2.8 s.
        Assert.True(g.Host.RunUntil(() => g.State.allowUserInput, maxFrames: 200));
        Assert.True(g.Scene.continueButton.ActiveSelf);
    }

    [Fact]
    public void TypingTheSameLetterInAndOutInOneFrameTurnsTheFlyerRound()
    {
        var g = Level(2);
        g.Host.Engine.Input.AddTypedChar('c');
        // Three frames put the letter part of the way to the slot before it is taken back.
        g.Host.RunFrames(3);
        g.Scene.OnDeleteKeyPressed();
        // One flyer, on its way back from where it stood; nothing is left showing in the slot.
        Assert.Single(Flyers(g));
        Assert.Equal("", g.Scene.answerSlots[0].characterString);
        Settle(g);
        Assert.Empty(Flyers(g));
        Assert.Equal("", Shown(g.Scene.answerSlots[0]));
        // With the letter home again, no tile may be left hidden.
        Assert.All(g.Scene.characterButtons, t => Assert.True(t.background.ActiveSelf));
    }

    [Fact]
    public void AShuffleDuringFlightsLandsEveryLetterOnItsTileInTheNewOrder()
    {
        var g = Level(2);
        var c = Tile(g, 'C');
        g.Scene.PressCharacterButton(c);
        Settle(g);
        // Three motions now overlap: A flies to slot 1, C flies home from slot 0, and the tray is
        // shuffled under both.
        var a = Tile(g, 'A');
        g.Scene.PressCharacterButton(a);
        g.Scene.PressAnswerSlot(g.Scene.answerSlots[0], true);
        g.Scene.ShuffleCharactersButton();
        Assert.True(g.Scene.Motion.IsShuffling);

        g.Host.RunSeconds(1);
        Assert.False(g.Scene.Motion.IsMoving);
        Assert.Empty(Flyers(g));
        // The tray is read after the shuffle, so index i is the tile's new position in the order.
        var tiles = g.Tray;
        for (var i = 0; i < tiles.Count; i++)
            Assert.Equal(GamePlayScene.TrayPlace(i, tiles.Count), tiles[i].GameObject.LocalPosition);
        // A shuffle rearranges the tray only; the A on its way to a slot still arrives there.
        Assert.Equal("A", Shown(g.Scene.answerSlots[1]));
        Assert.True(c.background.ActiveSelf);
    }

    [Fact]
    public void TilesTravelAlongAnArcAndOneAfterAnother()
    {
        var g = Level(1);
        // Order and positions are taken before the shuffle, as the start of each tile's path.
        var oldOrder = g.Tray;
        var before = oldOrder.Select(t => t.GameObject.LocalPosition).ToList();
        g.Scene.ShuffleCharactersButton();
        var tiles = g.Tray;
        // Right after the call, tiles still stand at their old places. Those that already match
        // their new place have no path to travel and are left out.
        var moving = Enumerable.Range(0, tiles.Count).Where(i => tiles[i].GameObject.LocalPosition != GamePlayScene.TrayPlace(i, tiles.Count)).ToArray();
        // Guards against a shuffle that hardly moves anything, which would leave too little to
        // check.
        Assert.True(moving.Length > 2);
        // Tiles start one after another, so the moving tile with the highest index is the last to
        // leave.
        var last = tiles[moving[^1]].GameObject;
        var lastFrom = last.LocalPosition;
        var lift = new float[tiles.Count];
        for (var f = 0; f < 40; f++)
        {
            g.Host.RunFrames(1);
            if (f == 0) Assert.Equal(lastFrom, last.LocalPosition); // its turn has not come yet
            for (var i = 0; i < tiles.Count; i++)
            {
                // Height above the straight line between its old and new place.
                var from = before[oldOrder.IndexOf(tiles[i])];
                var to = GamePlayScene.TrayPlace(i, tiles.Count);
                var p = tiles[i].GameObject.LocalPosition;
                // Progress is measured along x. A tile that only moves vertically has no x span to
                // divide by, so the midpoint is used.
                var along = to.X == from.X ? 0.5f : (p.X - from.X) / (to.X - from.X);
                // Keeps the greatest height seen. On a path from (0, 0) to (100, 40), a tile at
                // (50, 70) is halfway, where the straight line is at 20, so its lift is 50.
                lift[i] = MathF.Max(lift[i], p.Y - (from.Y + (to.Y - from.Y) * along));
            }
        }
        // Half the nominal lift is enough, because sampling once a frame can miss the very top of
        // the arc.
        Assert.All(moving, i => Assert.True(lift[i] > BoardMotion.ShuffleLift / 2, $"tile {i} rose {lift[i]}"));
        Assert.False(g.Scene.Motion.IsShuffling);
    }

    /// <summary>
    /// The second case also turns the window from portrait to landscape, which moves the slots to a
    /// different layout.
    /// </summary>
    [Theory]
    [InlineData(1242, 2208, 540, 960)]
    [InlineData(1242, 2208, 1920, 1080)]
    public void AResizeDuringAFlightLandsTheLetterAtItsSlotsNewPlace(int w0, int h0, int w1, int h1)
    {
        var g = Level(2, w0, h0);
        g.Scene.PressCharacterButton(Tile(g, 'C'));
        // The flyer is kept from before the resize, so the checks below follow the same object to
        // its landing.
        var flyer = Assert.Single(Flyers(g));
        g.Host.RunFrames(2);
        g.Host.SetScreenSize(w1, h1);
        Settle(g);
        // The slot's position is read after the resize; a target fixed when the flight began would
        // miss it.
        var slot = g.Scene.answerSlots[0].GameObject;
        Assert.Equal(slot.WorldPosition.X, flyer.WorldPosition.X, 1);
        Assert.Equal(slot.WorldPosition.Y, flyer.WorldPosition.Y, 1);
        Assert.Equal("C", Shown(g.Scene.answerSlots[0]));
    }

    [Fact]
    public void AFullWrongAnswerShakesTheColumnAndComesToRest()
    {
        var g = Level(2);
        // CTA uses letters the tray has, in the wrong order, so all slots fill without solving the
        // word.
        foreach (var c in "CTA") g.Scene.EnterCharacter(c.ToString());
        Assert.True(g.Scene.Motion.IsShaking);
        var xs = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            g.Host.RunFrames(1);
            xs.Add(g.Scene.answerSlotLayer.LocalPosition.X);
        }
        // The column must swing more than 5 units to both sides; a drift one way would fail one of
        // the two checks.
        Assert.Contains(xs, x => x > 5);
        Assert.Contains(xs, x => x < -5);
        Assert.False(g.Scene.Motion.IsShaking);
        // Compared exactly, since any remainder would shift the column a little more with each
        // wrong answer.
        Assert.Equal(0, g.Scene.answerSlotLayer.LocalPosition.X);
        Assert.Equal(Resources.Theme.LetterWrong, g.Scene.answerSlots[0].characterText.GetComponent<Text>()!.Color);
    }

    [Theory]
    [InlineData("M", true)]   // no tile has it
    [InlineData("m", true)]
    [InlineData("[", false)]  // forwarded, but not a letter
    [InlineData("C", false)]  // the tray has it: a normal press
    public void ATypedLetterTheTrayLacksNudgesTheSelectedSlotSoftly(string typed, bool refused)
    {
        var g = Level(2);
        g.Scene.EnterCharacter(typed);
        Assert.Equal(refused, g.Scene.Motion.IsNudging);
        if (refused)
        {
            // One sound only, played at the softer weight reserved for a missing letter.
            Assert.Equal(new[] { ("pull-back", GamePlayScene.MissingLetterWeight) }, g.Host.Audio.Played);
            Assert.Equal("", g.Scene.answerSlots[0].characterString);
            g.Host.RunSeconds(0.5f);
            // The nudge returns the slot to its resting place within half a second.
            Assert.Equal(0, g.Scene.answerSlots[0].GameObject.LocalPosition.X);
        }
        else if (typed == "[")
        {
            // A character that is not a letter is ignored in silence, without even the refusal
            // sound.
            Assert.Empty(g.Host.Audio.Played);
        }
    }

    [Fact]
    public void TheContinueToTheNextLevelEndsEveryMotionOfTheOldBoard()
    {
        var g = Level(2);
        foreach (var c in "CAT") g.Host.Engine.Input.AddTypedChar(c);
        g.Host.RunFrames(1);
        Assert.True(g.Scene.won);
        // Adds a nudge to the three letter flights, so that more than one kind of motion is
        // started on the old board.
        g.Scene.Motion.Nudge(g.Scene.answerSlots[0]);
        Assert.True(g.Host.RunUntil(() => g.State.allowUserInput, maxFrames: 300));
        g.Scene.OnContinueButtonPressed();
        g.Host.RunFrames(2);
        Assert.False(g.Scene.Motion.IsMoving);
        Assert.Empty(Flyers(g));
    }

    [Fact]
    public void TheWonCardShowsTheArcadeRewardBesideContinueAndNothingInRandom()
    {
        var g = Level(2);
        g.Host.Type("CAT");
        Assert.True(g.Host.RunUntil(() => g.State.allowUserInput, maxFrames: 300));
        Assert.True(g.Scene.earnedCoins.ActiveInHierarchy);
        Assert.Equal("+4", g.Scene.earnedCoins.Find("Amount")!.GetComponent<Text>()!.Content);
        // It stands to the right of the button, inside the screen.
        var (bx, _, bw, _) = g.Scene.continueButton.WorldRect;
        var (cx, _, cw, _) = g.Scene.earnedCoins.WorldRect;
        // The one unit of slack allows for rounding where the two rectangles meet.
        Assert.True(cx >= bx + bw - 1);
        // The origin is the middle of the screen, so the right edge lies at 1242 / 2 = 621.
        Assert.True(cx + cw <= 1242 / 2f);

        var r = new TestGame(levelsJson: Fixture);
        // Random gets the same CAT level, so the mode is what makes the difference in the reward.
        r.Player._currentRandomLevel = 2;
        Assert.True(r.Scene.EnterGame(GameMode.Random));
        r.Host.Type("CAT");
        Assert.True(r.Host.RunUntil(() => g.State.allowUserInput, maxFrames: 300));
        Assert.False(r.Scene.earnedCoins.ActiveSelf);
    }

    [Fact]
    public void TheFirstLevelExplainsItselfUntilTheFirstLetter()
    {
        var g = Level(1);
        var hint = g.Scene.tutorialHint;
        Assert.True(hint.ActiveSelf);
        // The hint may be broken over several lines, so line breaks are turned into spaces before
        // comparing.
        Assert.Equal("Type or tap the letter that completes each word", hint.GetComponent<Text>()!.Content.Replace("\n", " "));
        // Over the column, under the buttons at the top.
        Assert.True(hint.LocalPosition.Y > g.Scene.answerTray.LocalPosition.Y);
        Assert.True(hint.LocalPosition.Y < g.Scene.freeCoinsButton.LocalPosition.Y);

        g.Host.Type("R");
        Assert.False(hint.ActiveSelf);
        // Emptying the board again does not bring the hint back; the first letter ends it for
        // good.
        g.Scene.OnDeleteKeyPressed();
        Assert.False(hint.ActiveSelf);

        // A later level starts with no hint at all.
        var other = Level(2);
        Assert.False(other.Scene.tutorialHint.ActiveSelf);
    }
}
