/*
 * Runs tweens on the headless engine of EngineTest and checks where objects stand after a counted
 * number of frames. The tests rely on a frame being a sixtieth of a second: a tween of 0.5 s ends
 * after 30 frames, and some tests run one frame more as slack. A tween is made through an object,
 * an image or Engine.Tweens, shaped by chained calls, and then moves only as RunFrames steps the
 * engine. Each test has its own engine, so names, time scale and reduced motion don't leak from
 * one to the next.
 */
using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class TweenTests : EngineTest
{
    /// <summary>
    /// Read from the enum itself, so an ease added later is put through the end-point test without
    /// a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory, MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOneExactly(Ease ease)
    {
        // The ends are compared without tolerance: an ease that came out at 0.9999 would leave
        // objects just short of their targets. The two range checks after this catch a curve that
        // is right at 0 and 1 only because those inputs are special cases.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // No jump at either end.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The peak is sampled after each single frame, since the overshoot is gone by the end. The 30
    /// frames are just the tween's 0.5 s, so the last one must land on the target exactly, not near
    /// it.
    /// </summary>
    [Fact]
    public void OutBackOvershootsThenSettlesOnTheTarget()
    {
        var o = new GameObject("o", Root) { LocalScale = Vector3.Zero };
        o.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        var peak = 0f;
        for (var i = 0; i < 30; i++) { Host.RunFrames(1); peak = Math.Max(peak, o.LocalScale.X); }
        Assert.True(peak > 1.05f, $"peak {peak}");
        Assert.Equal(Vector3.One, o.LocalScale);
    }

    [Fact]
    public void ReducedMotionJumpsWhenAMoveStartsAndEndsItWhenItWouldHaveWhileFadesStillPlay()
    {
        Host.Engine.Tweens.ReducedMotion = true;
        var o = new GameObject("o", Root);
        var image = o.AddComponent<Image>();
        var events = new List<string>();
        // The delay of 0.25 s is 15 frames: after 14 the object hasn't moved, and after 16 it
        // stands at 60 already, where an eased move would have barely begun. The callbacks note
        // the frame count so that the length can be checked apart from the position.
        o.MoveTo(new Vector3(60, 0, 0), 0.5f).Delay(0.25f).SetEase(Ease.OutBack)
            .OnStart(() => events.Add($"start {Host.Engine.Time.FrameCount}")).OnComplete(() => events.Add($"end {Host.Engine.Time.FrameCount}"));
        image.FadeTo(0, 1f);
        Host.RunFrames(14);
        Assert.Equal(0f, o.LocalPosition.X);
        Host.RunFrames(2);
        Assert.Equal(60f, o.LocalPosition.X);
        Host.RunFrames(40);
        Assert.Equal(60f, o.LocalPosition.X);
        // The fade is not cut short: after 56 of its 60 frames about 4/60 of the alpha is left,
        // 255 × 4/60 = 17.
        Assert.InRange(image.Color.A, 10, 30);
        Assert.Equal(2, events.Count);
        var frames = events.Select(e => int.Parse(e.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Completion still comes 0.5 s, about 30 frames, after the start although the jump was
        // instant, so code that waits on a move keeps its timing.
        Assert.InRange(frames[1] - frames[0], 29, 31);
    }

    [Fact]
    public void DefaultEaseIsLinear()
    {
        var o = new GameObject("o", Root);
        o.MoveTo(new Vector3(60, 0, 0), 1f);
        Host.RunFrames(30);
        Assert.Equal(30f, o.LocalPosition.X, 0.01f);
    }

    /// <summary>
    /// Both moves are made while the object is at 0. Had the second taken its start then, X would
    /// fall back to 0 at its first frame and slide out again, so X is checked on every frame of the
    /// second half.
    /// </summary>
    [Fact]
    public void DelayedTweenReadsItsStartWhenItStarts()
    {
        var o = new GameObject("o", Root);
        var started = new List<Vector3>();
        o.MoveTo(new Vector3(100, 0, 0), 0.5f);
        o.MoveTo(new Vector3(100, 50, 0), 0.5f).Delay(0.5f).OnStart(() => started.Add(o.LocalPosition));

        Host.RunFrames(30);
        Assert.Equal(100f, o.LocalPosition.X, 0.01f);
        for (var i = 0; i < 30; i++)
        {
            Host.RunFrames(1);
            Assert.Equal(100f, o.LocalPosition.X, 0.01f);
        }
        Assert.Equal(new Vector3(100, 50, 0), o.LocalPosition);
        Assert.Single(started);
        Assert.Equal(100f, started[0].X, 0.01f);
    }

    [Fact]
    public void NothingMovesDuringTheDelay()
    {
        var o = new GameObject("o", Root);
        o.MoveTo(new Vector3(100, 0, 0), 1f).Delay(1f);
        Host.RunFrames(59);
        Assert.Equal(Vector3.Zero, o.LocalPosition);
        // 59 + 31 = 90 frames, which is 30 into the move and so halfway. A frame moves the object
        // 100/60 = 1.67, more than the tolerance of 1, so starting a whole frame early or late
        // fails.
        Host.RunFrames(31);
        Assert.Equal(50f, o.LocalPosition.X, 1f);
    }

    [Fact]
    public void StopByNameHoldsWhereItStandsWithoutCompletion()
    {
        var a = new GameObject("a", Root);
        var b = new GameObject("b", Root);
        var completed = new List<string>();
        a.MoveTo(new Vector3(100, 0, 0), 1f).Named("slide").OnComplete(() => completed.Add("a"));
        b.MoveTo(new Vector3(100, 0, 0), 1f).Named("other").OnComplete(() => completed.Add("b"));
        Host.RunFrames(30);

        Engine.Tweens.Stop("slide");
        // The name is free at once, before another frame has run.
        Assert.False(Engine.Tweens.IsRunning("slide"));
        var held = a.LocalPosition;
        Host.RunFrames(60);

        Assert.Equal(held, a.LocalPosition);
        Assert.Equal(50f, held.X, 1f);
        Assert.Equal(new Vector3(100, 0, 0), b.LocalPosition);
        Assert.Equal(new[] { "b" }, completed);
    }

    /// <summary>
    /// Both tweens are due on the same frame and a's was made first. Its callback stops b's before
    /// that one has completed, so "b" must never reach the log. The callback also starts a new
    /// tween while the engine is working through the running ones, and that one must survive and
    /// run its full length.
    /// </summary>
    [Fact]
    public void CompletionOfOneTweenStopsAnotherEndingTheSameFrame()
    {
        var a = new GameObject("a", Root);
        var b = new GameObject("b", Root);
        var log = new List<string>();
        a.MoveTo(new Vector3(10, 0, 0), 0.5f).OnComplete(() =>
        {
            log.Add("a");
            Engine.Tweens.Stop("b");
            a.MoveTo(new Vector3(10, 10, 0), 0.5f).Named("a2").OnComplete(() => log.Add("a2"));
        });
        b.MoveTo(new Vector3(10, 0, 0), 0.5f).Named("b").OnComplete(() => log.Add("b"));

        Host.RunFrames(31);
        Assert.Equal(new[] { "a" }, log);
        Assert.True(Engine.Tweens.IsRunning("a2"));
        Host.RunFrames(31);
        Assert.Equal(new[] { "a", "a2" }, log);
        Assert.Equal(new Vector3(10, 10, 0), a.LocalPosition);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 100f)]
    public void OnlyRealTimeTweensRunWhileTimeIsPaused(bool realTime, float expectedX)
    {
        var o = new GameObject("o", Root);
        var image = o.AddComponent<Image>();
        o.MoveTo(new Vector3(100, 0, 0), 0.5f).UseRealTime(realTime);
        image.CrossFadeAlpha(0f, 0.5f, realTime);
        // Set after the tweens are made, so the pause must act on tweens already running. The 40
        // frames are more than the 30 either would need.
        Engine.Time.TimeScale = 0;

        Host.RunFrames(40);
        Assert.Equal(expectedX, o.LocalPosition.X);
        Assert.Equal(realTime ? 0f : 1f, image.Alpha);
    }

    [Fact]
    public void ColourAndFadeTweensReachTheirTargets()
    {
        var image = new GameObject("o", Root).AddComponent<Image>();
        image.Color = Color.Black;
        image.ColourTo(new Color(200, 100, 50), 0.5f);
        Host.RunFrames(31);
        Assert.Equal(new Color(200, 100, 50), image.Color);

        image.FadeTo(0.5f, 0.25f);
        Host.RunFrames(16);
        // The fade touches alpha only, and 0.5 × 255 = 127.5 is rounded up to 128.
        Assert.Equal(new Color(200, 100, 50, 128), image.Color);
    }

    /// <summary>
    /// Only the parent is destroyed, so both the child's move and the fade on its image must be
    /// dropped through the hierarchy. One frame passes before the position is read, and 70 more
    /// would have finished either tween had it lived on.
    /// </summary>
    [Fact]
    public void TweenOnADestroyedObjectIsDropped()
    {
        var parent = new GameObject("parent", Root);
        var child = new GameObject("child", parent);
        var fade = child.AddComponent<Image>();
        var completed = 0;
        child.MoveTo(new Vector3(100, 0, 0), 1f).OnComplete(() => completed++);
        fade.FadeTo(0f, 1f).OnComplete(() => completed++);
        Host.RunFrames(10);

        parent.Destroy();
        Host.RunFrames(1);
        var stopped = child.LocalPosition;
        Host.RunFrames(70);

        Assert.Equal(stopped, child.LocalPosition);
        Assert.Equal(0, completed);
        Assert.Equal(0, Engine.Tweens.RunningCount);
    }

    [Fact]
    public void ValueTweenFeedsItsSetterToTheEnd()
    {
        var seen = new List<float>();
        Engine.Tweens.Value(10f, 20f, 0.1f, seen.Add);
        Host.RunFrames(10);
        Assert.Equal(20f, seen[^1]);
        Assert.All(seen, v => Assert.InRange(v, 10f, 20f));
        Assert.Equal(20f, seen.Distinct().Last());
        // The tween needs 6 frames and gets 10: the end value must be handed over once, with no
        // repeats in the frames left over.
        Assert.Single(seen, 20f);
    }
}
