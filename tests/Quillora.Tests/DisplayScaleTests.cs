using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Tests;

// On a display scaled 2x a 540x960 window has a 1080x1920 framebuffer: the game lays out and draws at the
// framebuffer's size, and the pointer comes in the window's points.
public sealed class DisplayScaleTests
{
    [Theory]
    [InlineData(540, 960, 1080, 1920, 2f, 2f)]
    [InlineData(540, 960, 540, 960, 1f, 1f)]
    [InlineData(0, 960, 1080, 1920, 1f, 1f)]       // a minimised window reports no size: no scale, rather than infinity
    [InlineData(1280, 720, 1600, 900, 1.25f, 1.25f)]
    public void TheScaleIsTheFramebufferOverTheWindow(int w, int h, int fbW, int fbH, float x, float y) =>
        Assert.Equal(new DisplayScale(x, y), DisplayScale.Of(w, h, fbW, fbH));

    // Windows and X11 open the window in pixels: at a scale it grows about its centre, and stays whole
    // on its monitor with room for a title bar (40 points) and a taskbar (56 points).
    [Theory]
    [InlineData(2f, 100, 100, 0, 0, 3840, 2160, 0, 80, 1080, 1920)]          // pushed onto the monitor's left and top
    [InlineData(1.5f, 1000, 500, 0, 0, 2560, 1440, 906, 60, 729, 1296)]     // too tall at 1.5x: shrunk to the room, shape kept
    [InlineData(2f, 2000, 100, 1920, 0, 3840, 2160, 1920, 80, 1080, 1920)]  // on a second monitor to the right
    [InlineData(2f, 10, 10, 0, 0, 0, 0, -260, -470, 1080, 1920)]            // no monitor known: grown where it is
    public void AScaledWindowGrowsAboutItsCentreAndStaysOnItsMonitor(float scale, int x, int y, int mx, int my, int mw, int mh,
        int ex, int ey, int ew, int eh) =>
        Assert.Equal((ex, ey, ew, eh), new DisplayScale(scale, scale).Grow((x, y, 540, 960), (mx, my, mw, mh)));

    [Fact]
    public void AtTwiceTheScaleTheLayoutIsTwiceAsLargeAndAPointerInPointsPressesTheSameThing()
    {
        var scale = DisplayScale.Of(540, 960, 1080, 1920);
        Assert.Equal((1080, 1920), scale.ToPixels(540, 960));
        var one = new TestGame(540, 960);
        var two = new TestGame(1080, 1920);
        var small = OrientationTests.Pressables(one).ToList();
        var large = OrientationTests.Pressables(two).ToList();
        Assert.Equal(small.Select(o => o.Path), large.Select(o => o.Path));
        Assert.NotEmpty(small);
        for (var i = 0; i < small.Count; i++)
        {
            var a = one.Host.Engine.WorldToScreen(new Vector2(small[i].WorldRect.X, small[i].WorldRect.Y));
            var b = two.Host.Engine.WorldToScreen(new Vector2(large[i].WorldRect.X, large[i].WorldRect.Y));
            Assert.True(Vector2.Distance(scale.ToPixels(a), b) < 1.5f, $"{small[i].Path} is at {a} at 1x but {b} at 2x");
            Assert.Equal(small[i].WorldRect.W * 2, large[i].WorldRect.W, 1f);
            Assert.Equal(small[i].WorldRect.H * 2, large[i].WorldRect.H, 1f);
        }

        // The first tile's centre, where the pointer is in points, pressed through the scale.
        var tile = one.Scene.characterButtons[0];
        var (x, y, tw, th) = tile.GameObject.WorldRect;
        var points = one.Host.Engine.WorldToScreen(new Vector2(x + tw / 2, y + th / 2));
        two.Host.PressAt(two.Host.Engine.ScreenToWorld(scale.ToPixels(points)));
        Assert.Equal(tile.characterString, two.Scene.answerSlots[0].characterString);
    }
}
