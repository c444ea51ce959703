/*
 * Runs whole games at chosen window sizes and reads back where the board's parts ended up.
 * LayoutTests pins exact positions and scales: portrait on the 1242 x 2208 reference screen, a
 * long answer squeezed into its band, and the two landscape arrangements. LandscapeBoardTests
 * works with rectangles on the screen instead, setting a landscape game beside a portrait one of
 * the same height.
 */
using Quillora.Screens;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

public class LayoutTests
{
    [Fact]
    public void OnTheReferenceScreenEverythingSitsAtItsDesignPlace()
    {
        var g = new TestGame(1242, 2208);
        var s = g.Scene;
        // With all ratios at 1 the design numbers below apply unscaled. Positions count from the
        // screen's centre, so 621 and 1104 are its right and top edges.
        Assert.Equal((1f, 1f, 1f), (g.State.WidthRatio, g.State.HeightRatio, g.State.MinRatio));
        Assert.Equal(-861, s.characterTray.LocalPosition.Y);
        Assert.Equal((-525f, -525f), (s.shuffleButton.LocalPosition.X, s.shuffleButton.LocalPosition.Y));
        Assert.Equal((-386f, -525f), (s.clearButton.LocalPosition.X, s.clearButton.LocalPosition.Y));
        Assert.Equal((621f - 192, 1104f - 210), (s.freeCoinsButton.LocalPosition.X, s.freeCoinsButton.LocalPosition.Y));
        // Band from the free-coins button down to the shuffle row; the column is centred in it.
        float top = 1104 - 210 - 49, bottom = -525 + 38, band = top - bottom;
        Assert.Equal(1, s.answerTray.LocalScale.Y);
        // The band runs from -487 to 845, so its centre is 179. The tray lies half a column above
        // that, which makes its position the top of the column.
        Assert.Equal(bottom + band / 2 + s.totalAnswerSlotHeight / 2, s.answerTray.LocalPosition.Y, 3);
        Assert.Equal(1242, s.characterTray.Size.X);
    }

    [Fact]
    public void ALongAnswerShrinksToFitItsBand()
    {
        var many = new string('A', 14);
        var g = new TestGame(1242, 2208, TestGame.Levels((many, "AAAAAAAAAAAAA", Enumerable.Repeat("CAT", 14).ToArray())));
        var s = g.Scene;
        float band = (1104 - 210 - 49) - (-525 + 38);
        // The band is 1332 high, so the scaled column must come to 0.95 * 1332 = 1265.4.
        Assert.Equal(0.95f * band, s.answerTray.LocalScale.Y * s.totalAnswerSlotHeight, 2);
    }

    [Theory]
    // Wide: the tray beside the column, at its full scale. Nearly square: the tray under the column.
    [InlineData(1920, 1080, true)]
    [InlineData(900, 880, false)]
    public void LandscapeUsesItsOwnTableAndRepeatsToTheSameResult(int w, int h, bool besideTheColumn)
    {
        var g = new TestGame(w, h);
        var s = g.Scene;
        Assert.False(g.State.IsVertical);
        // Landscape scale follows the height alone: 1080 gives about 0.635, 880 about 0.517.
        var sc = 0.73f * (h / 1242f);
        Assert.Equal(sc, s.characterTray.LocalScale.X, 4);
        if (besideTheColumn)
        {
            Assert.True(s.characterTray.LocalPosition.X > 0 && s.answerTray.LocalPosition.X < 0);
            Assert.Equal(s.answerTray.LocalScale.X, sc, 4);
        }
        else
        {
            Assert.Equal((0f, 243 * sc - h / 2f), (s.characterTray.LocalPosition.X, s.characterTray.LocalPosition.Y));
            Assert.Equal(0, s.answerTray.LocalPosition.X);
        }
        Assert.Equal(s.freeCoinsButton.LocalPosition.Y, s.shuffleButton.LocalPosition.Y);
        var before = (s.answerTray.LocalPosition, s.answerTray.LocalScale, s.shareButton.LocalPosition);
        // Repeated calls must land on the same numbers; a layout that built on its previous result
        // would drift here.
        s.UpdateSize();
        s.UpdateSize();
        Assert.Equal(before, (s.answerTray.LocalPosition, s.answerTray.LocalScale, s.shareButton.LocalPosition));
    }
}

public class LandscapeBoardTests
{
    private static readonly string Words = TestGame.Levels(
        ("READY", "READYKASMYFGA", ["AREAS", "FALSE", "REACT", "IDEA", "TYING"]),
        ("ENDANGERED", "ENDANGEREDTRN", ["IMPROPER", "FAINTLY", "TIDINGS", "BREACHED", "SOUVENIR", "CLEANING", "CLEFT", "CAMPERS", "PRINTERS", "SUNDAES"]));

    /// <summary>
    /// The level is set before EnterGame, which is why the game is created with play: false.
    /// </summary>
    private static TestGame On(int level, int w, int h)
    {
        var g = new TestGame(w, h, Words, play: false);
        g.Player._currentArcadeLevel = level;
        Assert.True(g.Scene.EnterGame(GameMode.Arcade));
        g.Host.RunFrames(2);
        return g;
    }

    private static float SlotHeight(TestGame g) => g.Scene.answerSlots[0].GameObject.WorldRect.H;

    [Theory]
    [InlineData(1300, 760)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 450)]
    [InlineData(1024, 768)]
    [InlineData(700, 640)]
    public void SlotsAreAtLeastAsLargeAsInPortraitOfTheSameHeightAndClearOfTheTiles(int w, int h)
    {
        // Level 1 has a five-letter answer and level 2 a ten-letter one, so both a short and a
        // long column are measured.
        foreach (var level in new[] { 1, 2 })
        {
            var wide = On(level, w, h);
            // Integer division drops the fraction: a height of 760 gives a portrait width of 427.
            var tall = On(level, h * 9 / 16, h);
            Assert.True(SlotHeight(wide) >= SlotHeight(tall) - 0.01f,
                $"{w}x{h} level {level}: slots {SlotHeight(wide):0.#} px, portrait of that height {SlotHeight(tall):0.#} px");
            OrientationTests.AssertInsideWindow(wide, $"{w}x{h} level {level}");
            foreach (var slot in wide.Scene.answerSlots)
            foreach (var tile in wide.Scene.characterButtons)
            {
                var (ax, ay, aw, ah) = slot.GameObject.WorldRect;
                var (bx, by, bw, bh) = tile.background.WorldRect;
                // Two rectangles overlap when they do so on both axes; the strict comparisons let
                // edges touch.
                Assert.False(ax < bx + bw && bx < ax + aw && ay < by + bh && by < ay + ah, $"{w}x{h}: a slot overlaps a tile");
            }
        }
    }
}
