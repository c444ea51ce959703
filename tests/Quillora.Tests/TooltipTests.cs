/*
 * Checks when a tip appears, what it says and that it fits the window, for the pointer and for the
 * keyboard ring. Rest puts the pointer on a button's centre and lets time pass; the tests then
 * read the director's single tooltip.
 */
using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Tests;

// An icon button says what it does and its key once the pointer or the ring has rested on it half a second.
public sealed class TooltipTests
{
    private static void Rest(TestGame g, GameObject o, float seconds)
    {
        // WorldRect gives the lower left corner and the size, so half the size is added to reach
        // the centre.
        var (x, y, w, h) = o.WorldRect;
        var at = new Vector2(x + w / 2, y + h / 2);
        g.Host.MoveTo(at);
        g.Host.RunSeconds(seconds);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void RestingOnAnIconButtonShowsItsNameAndKeyInsideTheWindow(int w, int h)
    {
        var g = new TestGame(w, h);
        g.Host.RunSeconds(1);
        var tip = g.Director.tooltip;
        var buttons = new (GameObject Button, string Tip)[]
        {
            (g.Scene.shuffleButton, "Shuffle (Ctrl+S)"), (g.Scene.hintsButton, "Boosters (F1)"),
            (g.Scene.shareButton, "Share"), (g.Director.topBar.backButton, "Back (Esc)"),
        };
        foreach (var (button, text) in buttons)
        {
            // The two waits of 0.3 s fall on either side of the half second: nothing at 0.3, the
            // tip at 0.6. The empty text also shows that the previous button's tip has gone.
            Rest(g, button, 0.3f);
            Assert.Equal("", tip.Text);
            g.Host.RunSeconds(0.3f);
            Assert.Equal(text, tip.Text);
            var (x, y, tw, th) = tip.GameObject.WorldRect;
            // World coordinates have their origin mid-window, so a 540 wide window runs from -270
            // to 270.
            Assert.True(x >= -w / 2f && x + tw <= w / 2f && y >= -h / 2f && y + th <= h / 2f, $"{text} leaves the window");
        }
        // Off the buttons it goes at once.
        g.Host.MoveTo(Vector2.Zero);
        Assert.Equal("", tip.Text);
    }

    [Fact]
    public void TheRingedButtonShowsItsTipToo()
    {
        var g = new TestGame();
        g.Host.RunSeconds(1);
        var focus = g.Director.Focus;
        // The first Tab gives the ring a place, which the loop's condition relies on. The hints
        // button has to be in the Tab order, as the loop ends only there.
        g.Host.PressKey(Key.Tab);
        while (focus.Focused!.GameObject != g.Scene.hintsButton) g.Host.PressKey(Key.Tab);
        g.Host.RunSeconds(0.6f);
        Assert.Equal("Boosters (F1)", g.Director.tooltip.Text);
    }
}
