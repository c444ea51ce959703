/*
 * Checks how the engine runs routines owned by a behaviour: when their steps run, how waits count
 * time, and what ends them. A test starts an iterator through a Probe's StartRoutine, drives
 * frames with Host.RunFrames, then reads tick counts and the returned handle. The first step runs
 * inside the start call, so a Forever routine has ticked once before a frame passes. The headless
 * clock moves a sixtieth of a second per frame, which turns waits into exact frame numbers.
 */
using System.Collections;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    private Probe Owner() => new GameObject("owner", Root).AddComponent<Probe>();

    [Fact]
    public void FirstStepRunsInsideStartRoutine()
    {
        var steps = new List<long>();
        var handle = Owner().StartRoutine(Steps(steps, Engine, 3));
        Assert.Equal(new long[] { 0 }, steps);

        Host.RunFrames(5);
        Assert.Equal(new long[] { 0, 1, 2 }, steps);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void RoutineStartedDuringAFrameResumesOnTheNext()
    {
        var steps = new List<long>();
        var owner = Owner();
        // The start happens in frame 1, where the first step logs 1. Resuming within that same
        // frame would give 1, 1, 2.
        owner.OnUpdate = p => { if (p.Updates == 1) p.StartRoutine(Steps(steps, Engine, 3)); };
        Host.RunFrames(3);
        Assert.Equal(new long[] { 1, 2, 3 }, steps);
    }

    [Fact]
    public void WaitOfOneSecondResumesAfterSixtyFrames()
    {
        var resumedAt = -1L;
        Owner().StartRoutine(WaitThen(1f, () => resumedAt = Engine.Time.FrameCount));
        Host.RunFrames(59);
        Assert.Equal(-1, resumedAt);
        Host.RunFrames(1);
        Assert.Equal(60, resumedAt);
    }

    /// <summary>
    /// 600 frames make ten seconds, and the late part of a wait must count towards the next. At
    /// 0.07 s a wait is 4.2 frames: carried over, 10 / 0.07 gives 142 whole waits, while rounding
    /// each up to 5 frames would give 120.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 33)]
    [InlineData(0.07f, 142)]
    [InlineData(0.045f, 222)]
    [InlineData(1f, 10)]
    public void RepeatedWaitsCarryTheOvershoot(float wait, int expected)
    {
        var count = 0;
        Owner().StartRoutine(Repeat(wait, () => count++));
        Host.RunFrames(600);
        Assert.Equal(expected, count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void PausedTimeHoldsOnlyScaledWaits(bool realTime, bool resumes)
    {
        var done = false;
        Owner().StartRoutine(WaitThen(0.5f, () => done = true, realTime));
        Engine.Time.TimeScale = 0;
        Host.RunFrames(60);
        Assert.Equal(resumes, done);
    }

    [Fact]
    public void StaleHandleCannotStopANewerRoutine()
    {
        var owner = Owner();
        // A routine with no steps ends inside the start call, leaving a stale handle.
        var first = owner.StartRoutine(Steps(new List<long>(), Engine, 0));
        Assert.False(first.IsRunning);

        var ticks = 0;
        var second = owner.StartRoutine(Forever(() => ticks++));
        // Neither the handle of an ended routine nor a default one may touch the routine that is
        // running now.
        owner.StopRoutine(first);
        Engine.Routines.Stop(default);
        Host.RunFrames(3);
        Assert.True(second.IsRunning);
        Assert.Equal(4, ticks);

        owner.StopRoutine(second);
        Host.RunFrames(3);
        Assert.False(second.IsRunning);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void RoutinesEndWithTheirOwner()
    {
        var owner = Owner();
        var ticks = 0;
        var handle = owner.StartRoutine(Forever(() => ticks++));
        Host.RunFrames(2);
        owner.GameObject.Destroy();
        Host.RunFrames(3);
        Assert.False(handle.IsRunning);
        // One tick at the start, two frames, then the frame that carries out the destruction,
        // which still runs the routine before its owner goes.
        Assert.Equal(4, ticks);
        Assert.Equal(0, Engine.Routines.RunningCount);

        // On a destroyed owner the start call hands back a handle that is not running and skips
        // even the first step, so ticks stays at 4.
        var late = owner.StartRoutine(Forever(() => ticks++));
        Assert.False(late.IsRunning);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void StopAllRoutinesEndsEveryRoutineOfTheOwner()
    {
        var owner = Owner();
        var ticks = 0;
        var a = owner.StartRoutine(Forever(() => ticks++));
        var b = owner.StartRoutine(Forever(() => ticks++));
        owner.StopAllRoutines();
        Host.RunFrames(2);
        Assert.False(a.IsRunning || b.IsRunning);
        Assert.Equal(2, ticks);
    }

    private static IEnumerator Steps(List<long> into, GameEngine engine, int n)
    {
        for (var i = 0; i < n; i++) { into.Add(engine.Time.FrameCount); yield return null; }
    }

    private static IEnumerator WaitThen(float seconds, Action then, bool realTime = false)
    {
        yield return new WaitSeconds(seconds, realTime);
        then();
    }

    private static IEnumerator Repeat(float seconds, Action each)
    {
        while (true) { yield return new WaitSeconds(seconds); each(); }
    }

    private static IEnumerator Forever(Action step)
    {
        while (true) { step(); yield return null; }
    }
}
