/*
 * Checks how level data becomes a board on the game scene: where slots and tiles stand, how clue
 * words are split, what a shuffle may change, and what entering another level does to the board
 * before it. Most tests call Level, which starts a game on one level of a small fixture and reads
 * the result from the scene's slot and tile lists. Positions are compared as local coordinates, so
 * a change to the slot or tray spacing has to be carried into the numbers here.
 */
using Quillora.Gameplay;
using System.Numerics;
using Quillora.Engine;
using Quillora.Screens;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

public class BoardSetupTests
{
    /// <summary>
    /// Level ids count from 1 in this order, and each entry is the answer, the tray and one clue
    /// word per slot. Level 3 has 15 tiles for a third row, level 4 has an empty tray and clue
    /// words without their letters, and level 5 has a single tile.
    /// </summary>
    private static readonly string Fixture = TestGame.Levels(
        ("HOUSE", "HOUSEABCDFGJK", new[] { "HAT", "FOX", "GUN", "ASK", "LET" }),
        ("A", "A", new[] { "CAB" }),
        ("ODD", "ODDABCDEFGHIJKL", new[] { "ODOR", "BAD", "MAD" }),
        ("AB", "", new[] { "XY", "ZZ" }),
        ("Q", "Q", new[] { "Q" }));

    private static TestGame Level(int id, int mode = 1) => TestGame.OnLevel(Fixture, id, mode);

    private static string[] Clues(TestGame g, int slot)
    {
        var o = g.Scene.answerSlots[slot].GameObject;
        return new[] { o.Find("FirstPartText")!.GetComponent<Text>()!.Content, o.Find("SecondPartText")!.GetComponent<Text>()!.Content };
    }

    [Fact]
    public void FiveSlotsHangDownFromTheTrayOrigin()
    {
        var g = Level(1);
        // Slots are 118 apart and the first lies half a slot height, 53, below the origin: -53 - 4
        // * 118 = -525.
        Assert.Equal(new[] { -53f, -171, -289, -407, -525 }, g.Scene.answerSlots.Select(s => s.GameObject.LocalPosition.Y));
        // Four steps of 118 and one slot height of 106 give 578.
        Assert.Equal(578, g.Scene.totalAnswerSlotHeight);
        Assert.Equal("HOUSE", string.Concat(g.Scene.answerSlots.Select(s => s.answerString)));
        Assert.Equal(0, g.Scene.selectedAnswerSlotIndex);
        Assert.True(g.Scene.answerSlots[0].selectedSlot.ActiveSelf);
    }

    [Fact]
    public void OneSlotIsOneSlotHigh()
    {
        var g = Level(2);
        Assert.Equal(-53f, Assert.Single(g.Scene.answerSlots).GameObject.LocalPosition.Y);
        Assert.Equal(106, g.Scene.totalAnswerSlotHeight);
    }

    [Fact]
    public void ClueWordsSplitAroundTheFirstOccurrenceOfTheLetter()
    {
        var g = Level(3);
        Assert.Equal(new[] { "", "DOR" }, Clues(g, 0)); // letter first, and twice: the first is the gap
        Assert.Equal(new[] { "BA", "" }, Clues(g, 1)); // letter last
        Assert.Equal(new[] { "MA", "" }, Clues(g, 2));
        var first = g.Scene.answerSlots[0].GameObject.Find("FirstPartText")!;
        // The first half is empty here and still keeps its place at -80, so the gap for the letter
        // stays in the middle of the row.
        Assert.Equal(new Vector3(-80, 0, 0), first.LocalPosition);
        Assert.Equal(new Vector3(80, 0, 0), g.Scene.answerSlots[0].GameObject.Find("SecondPartText")!.LocalPosition);
    }

    [Fact]
    public void AClueWordWithoutItsLetterIsShownWholeInsteadOfFailing()
    {
        var g = Level(4);
        Assert.Equal(new[] { "XY", "" }, Clues(g, 0));
        Assert.Empty(g.Scene.characterButtons);
    }

    [Fact]
    public void TilesFillRowsOfSevenFromTheBottomRowUpEachRowCentred()
    {
        var g = Level(3);
        var pos = g.Scene.characterButtons.Select(t => t.GameObject.LocalPosition).ToArray();
        Assert.Equal(15, pos.Length);
        // Tiles are 170 apart, so a full row of seven reaches 3 * 170 = 510 to each side. Rows are
        // 180 apart, starting at -90.
        Assert.Equal(new[] { -510f, -340, -170, 0, 170, 340, 510 }, pos.Take(7).Select(p => p.X));
        Assert.All(pos.Take(7), p => Assert.Equal(-90, p.Y));
        Assert.All(pos.Skip(7).Take(7), p => Assert.Equal(90, p.Y));
        // A third row of one stands in the middle.
        Assert.Equal(new Vector3(0, 270, 0), pos[14]);
    }

    /// <summary>
    /// The expected numbers are the second row's x values. With 13 tiles it holds 6, so the outer
    /// ones stand at 2.5 * 170 = 425; with 9 it holds 2, at 85 to each side; with 4 there is no
    /// second row.
    /// </summary>
    [Theory]
    [InlineData(13, new[] { -425f, -255, -85, 85, 255, 425 })]
    [InlineData(9, new[] { -85f, 85 })]
    [InlineData(4, new float[0])]
    public void AShortRowSitsInTheMiddleOfTheTray(int count, float[] upperRow)
    {
        var lower = Enumerable.Range(0, Math.Min(count, 7)).Select(i => GamePlayScene.TrayPlace(i, count)).ToArray();
        Assert.Equal(0, lower.Average(p => p.X), 3);
        Assert.All(lower, p => Assert.Equal(-90, p.Y));
        var upper = Enumerable.Range(7, Math.Max(0, count - 7)).Select(i => GamePlayScene.TrayPlace(i, count)).ToArray();
        Assert.Equal(upperRow, upper.Select(p => p.X));
        Assert.All(upper, p => Assert.Equal(90, p.Y));
    }

    [Fact]
    public void ShuffleReordersTilesAndKeepsTheirStates()
    {
        var g = Level(1);
        var before = g.Tray;
        before[2].UseCharacter();
        g.Scene.ShuffleCharactersButton();
        // The board alone holds the order; the views follow it.
        var tiles = g.Tray;
        // Lists compare in order and sets without it, so together these two lines say that the
        // order changed and no tile was lost or added.
        Assert.NotEqual(before, tiles);
        Assert.Equal(before.ToHashSet(), tiles.ToHashSet());
        Assert.True(before[2].used);
        // The tiles travel; once they are still, each stands at its place in the new order.
        Assert.True(g.Scene.Motion.IsShuffling);
        g.Host.RunFrames(60);
        Assert.False(g.Scene.Motion.IsShuffling);
        for (var i = 0; i < tiles.Count; i++)
            Assert.Equal(GamePlayScene.TrayPlace(i, tiles.Count), tiles[i].GameObject.LocalPosition);
    }

    /// <summary>
    /// Level 5 has one tile and level 4 has none.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(4)]
    public void ShuffleWithOneTileOrNoneChangesNothing(int level)
    {
        var g = Level(level);
        var before = g.Scene.characterButtons.Select(t => t.GameObject.LocalPosition).ToList();
        g.Scene.ShuffleCharactersButton();
        Assert.Equal(before, g.Scene.characterButtons.Select(t => t.GameObject.LocalPosition));
    }

    [Fact]
    public void TheShuffleButtonShufflesOnlyWhileInputIsOpenAndTheLevelIsNotWon()
    {
        var g = Level(1);
        // The letters of level 1's tray all differ, so a new order of tiles always gives a new
        // string. The lambda reads the tray afresh on each call.
        var order = () => string.Concat(g.Tray.Select(t => t.characterString));
        var start = order();

        // The two gates are closed one at a time, so each is shown to stop the shuffle by itself.
        g.State.allowUserInput = false;
        g.Host.Press(g.Scene.shuffleButton);
        Assert.Equal(start, order());
        g.State.allowUserInput = true;
        g.Scene.won = true;
        g.Host.Press(g.Scene.shuffleButton);
        Assert.Equal(start, order());
        // A refused press makes no sound either. The empty log also lets the single sound at the
        // end be traced to the one accepted press.
        Assert.Empty(g.Host.Audio.Played);

        g.Scene.won = false;
        g.Host.Press(g.Scene.shuffleButton);
        Assert.NotEqual(start, order());
        Assert.Equal(("place", 1f), Assert.Single(g.Host.Audio.Played));
    }

    [Fact]
    public void EachModeReadsItsOwnProgress()
    {
        var g = new TestGame(levelsJson: Fixture);
        // The two modes get different numbers, so reading a value from the wrong mode would show
        // in the tuples below.
        g.Player._currentArcadeLevel = 3;
        g.Player._currentArcadeSubLevel = 1;
        g.Player._currentRandomLevel = 2;
        g.Player._currentRandomBombCount = 1;

        Assert.True(g.Scene.EnterGame(GameMode.Random));
        Assert.Equal((2, 2, 0, 1), ((int)g.Scene.currentGameMode, g.Scene.currentLevel, g.Scene.currentSubLevel, g.Scene.currentBombCount));
        Assert.Equal(3, g.Player.currentArcadeLevel);

        Assert.True(g.Scene.EnterGame(GameMode.Arcade));
        Assert.Equal((1, 3, 1, 0), ((int)g.Scene.currentGameMode, g.Scene.currentLevel, g.Scene.currentSubLevel, g.Scene.currentBombCount));
        Assert.Equal(2, g.Player.currentRandomLevel);
    }

    [Fact]
    public void EnteringANewLevelReplacesTheOldBoard()
    {
        var g = Level(1);
        // The objects are copied into a list before the next level is entered, because a lazy
        // query would run only after the board had been replaced.
        var old = g.Scene.answerSlots.Select(s => s.GameObject).Concat(g.Scene.characterButtons.Select(t => t.GameObject)).ToList();
        g.Player._currentArcadeLevel = 2;
        g.Scene.EnterGame(GameMode.Arcade);
        g.Host.RunFrames(1);
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Single(g.Scene.answerSlots);
        // The layer's child count would catch an old slot object left behind even if the scene's
        // list had dropped it.
        Assert.Equal(1, g.Scene.answerSlotLayer.ChildCount);
        Assert.Equal("Level 2", g.Host.Get("TopBar/GameNameText").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void ArcadePastTheLastLevelIsRefusedAndLeavesTheBoard()
    {
        var g = Level(1);
        // The fixture ends at level 5, so 6 has no data. The entry must return false before it
        // touches the board that is showing.
        g.Player._currentArcadeLevel = 6;
        Assert.False(g.Scene.EnterGame(GameMode.Arcade));
        Assert.Equal("HOUSE", g.Scene.answerString);
        Assert.Equal(5, g.Scene.answerSlots.Count);
    }

    [Fact]
    public void TheCoverFadesInRealTimeWhenALevelStarts()
    {
        var g = Level(1);
        // With the time scale at 0, scaled time stands still, so a cover that reaches zero alpha
        // must have been faded on real time.
        g.Host.Engine.Time.TimeScale = 0;
        var cover = g.Scene.foreground.GetComponent<Image>()!;
        // The cover is made opaque first, so that the zero at the end can only come from the fade.
        cover.Alpha = 1;
        g.Scene.GoToLevel(1);
        g.Host.RunSeconds(0.6f);
        Assert.Equal(0, cover.Color.A);
    }
}
