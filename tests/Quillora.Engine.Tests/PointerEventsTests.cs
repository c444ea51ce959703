using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class PointerEventsTests
{
    // Each string is the events in the order they came ("d" a press, "u" a release); each frame's share
    // is what a frame takes, "" for a frame that took nothing.
    [Theory]
    [InlineData("du", new[] { "du" })]               // a tap between two frames is a click
    [InlineData("dudu", new[] { "du", "du" })]       // two quick clicks: the second in the next frame
    [InlineData("d", new[] { "d", "" })]             // a press held over frames
    [InlineData("ud", new[] { "u", "d" })]           // a release, then a new press: the press waits, as a frame presses before it releases
    [InlineData("udu", new[] { "u", "du" })]
    public void EachFrameTakesAPressWithItsReleaseOrAReleaseAlone(string events, string[] frames)
    {
        var queue = new PointerEvents();
        foreach (var e in events) queue.Add(e == 'd', Vector2.Zero);
        var held = false;
        foreach (var expected in frames)
        {
            if (expected.Length > 0) held = expected.EndsWith('d');
            var input = new InputState();
            queue.TakeInto(input);
            Assert.Equal(expected, (input.PointerWentDown ? "d" : "") + (input.PointerWentUp ? "u" : ""));
            Assert.Equal(held, input.PointerHeld);
        }
        Assert.False(queue.Pending);
    }

    [Fact]
    public void AFrameThatHasAReleaseAlreadyTakesNoPressBeforeIt()
    {
        var queue = new PointerEvents();
        var input = new InputState { PointerWentUp = true };
        queue.Add(true, Vector2.Zero);
        Assert.False(queue.TakeInto(input));
        Assert.False(input.PointerWentDown);
        Assert.True(queue.Pending);
    }

    // A press that moves off its button before the release, all between two frames, is a drag that cancels.
    [Fact]
    public void APressAndAReleaseApartAreHitTestedWhereEachLanded()
    {
        var host = new HeadlessHost(400, 400);
        var engine = host.Engine;
        var face = new GameObject("face", engine.Root) { Size = new Vector2(100, 100) };
        face.AddComponent<Image>();
        var button = face.AddComponent<Button>();
        var clicks = 0;
        button.Clicked += () => clicks++;
        var queue = new PointerEvents();
        var on = engine.WorldToScreen(Vector2.Zero);
        var off = engine.WorldToScreen(new Vector2(150, 0));

        // Both come while the pointer already rests off the button.
        void PressAndRelease(Vector2 down, Vector2 up)
        {
            queue.Add(true, down);
            queue.Add(false, up);
            engine.Input.PointerPosition = off;
            queue.TakeInto(engine.Input);
            host.RunFrames(1);
        }

        PressAndRelease(on, off);
        Assert.Equal(0, clicks);
        PressAndRelease(on, on);
        Assert.Equal(1, clicks);
    }
}
