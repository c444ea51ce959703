/*
 * Checks where the board's parts end up for a given screen size, by building a TestGame at that
 * size and reading positions and scales from its scene. The expected values are worked out in the
 * tests from design numbers, with the origin at the screen's centre. Portrait, an overlong answer
 * and landscape are covered in turn.
 */
using Quillora.Screens;
using Xunit;

namespace Quillora.Tests;

public class LayoutTests
{
    [Fact]
    public void OnTheReferenceScreenEverythingSitsAtItsDesignPlace()
    {
        var g = new TestGame(1242, 2208);
        var s = g.Scene;
        Assert.Equal((1f, 1f, 1f), (g.State.WidthRatio, g.State.HeightRatio, g.State.MinRatio));
        Assert.Equal(-861, s.characterTray.LocalPosition.Y);
        Assert.Equal((-525f, -525f), (s.shuffleButton.LocalPosition.X, s.shuffleButton.LocalPosition.Y));
        Assert.Equal((-386f, -525f), (s.clearButton.LocalPosition.X, s.clearButton.LocalPosition.Y));
        // 621 and 1104 are half of 1242 and 2208, so the button is placed from the right and top
        // edges.
        Assert.Equal((621f - 192, 1104f - 210), (s.freeCoinsButton.LocalPosition.X, s.freeCoinsButton.LocalPosition.Y));
        // Band from the free-coins button down to the shuffle row; the column is centred in it.
        float top = 1104 - 210 - 49, bottom = -525 + 38, band = top - bottom;
        Assert.Equal(1, s.answerTray.LocalScale.Y);
        // Top is 845 and bottom -487, so the band is 1332 high with its centre at 179. Half the
        // tray's height is added because its position marks its top.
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
        // The scaled height must be 95% of the 1332 band, about 1265.4.
        Assert.Equal(0.95f * band, s.answerTray.LocalScale.Y * s.totalAnswerSlotHeight, 2);
    }

    [Fact]
    public void LandscapeUsesItsOwnTableAndRepeatsToTheSameResult()
    {
        var g = new TestGame(1920, 1080);
        var s = g.Scene;
        Assert.False(g.State.IsVertical);
        var sc = 0.73f * (1080f / 1242);
        Assert.Equal(sc, s.characterTray.LocalScale.X, 4);
        // The scale is about 0.635, which puts the tray near -385.7; -540 is the bottom edge.
        Assert.Equal(243 * sc - 540, s.characterTray.LocalPosition.Y, 3);
        Assert.Equal(s.freeCoinsButton.LocalPosition.Y, s.shuffleButton.LocalPosition.Y);
        // Later passes must start from design values, not from the last result, or positions would
        // drift.
        var before = (s.answerTray.LocalPosition, s.answerTray.LocalScale, s.shareButton.LocalPosition);
        s.UpdateSize();
        s.UpdateSize();
        Assert.Equal(before, (s.answerTray.LocalPosition, s.answerTray.LocalScale, s.shareButton.LocalPosition));
    }
}
