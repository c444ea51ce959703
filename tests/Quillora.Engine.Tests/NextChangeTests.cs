/*
 * Checks how far off the engine reports its next change to be, which is how long a still window
 * can go without drawing. The table test sets up one situation on a fresh object, then compares
 * the reported number of seconds, where 0 means a frame is needed at once and infinity means
 * nothing is scheduled. The other two tests run frames and follow how a wake request expires, how
 * particles demand frames and when a condition wait resumes.
 */
using System.Collections;
using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>How long a still window may sleep: too long freezes an animation, too short wastes the sleep.</summary>
public sealed class NextChangeTests : EngineTest
{
    private static IEnumerator Wait(WaitSeconds w)
    {
        yield return w;
    }

    /// <summary>
    /// The condition is negated because WaitWhile waits for as long as its function returns true.
    /// </summary>
    private static IEnumerator Until(Func<bool> ended)
    {
        yield return new WaitWhile(() => !ended());
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Each row is a case name matched by the switch below, a time scale and the expected seconds.
    /// A scaled wait is divided by the scale, so 0.5 s at half speed takes 1.0 s, while a real-time
    /// wait ignores it. At scale 0 a scaled wait never ends, hence infinity.
    /// </summary>
    public static TheoryData<string, float, double> Cases => new()
    {
        { "nothing", 1f, double.PositiveInfinity },
        { "tween playing", 1f, 0 },
        // Stood at its end already: nothing is drawn again until its completion is due.
        { "move under reduced motion, a frame in", 1f, 59 / 60.0 },
        { "tween waiting 0.5 s", 1f, 0.5 },
        { "tween waiting 0.5 s at half speed", 0.5f, 1.0 },
        { "real-time tween waiting 0.5 s at half speed", 0.5f, 0.5 },
        { "tween waiting while time stands still", 0f, double.PositiveInfinity },
        { "routine waiting 2 s", 1f, 2 },
        { "real-time routine waiting 2 s at double speed", 2f, 2 },
        { "routine stepping every frame", 1f, 0 },
        { "routine on a switched-off object", 1f, double.PositiveInfinity },
        { "behaviour asks for 3 s, routine waits 2 s", 1f, 2 },
        { "behaviour asks for 1.5 s", 1f, 1.5 },
        { "routine waiting on work still running", 1f, double.PositiveInfinity },
        { "routine waiting on work that has ended", 1f, 0 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void SleepEndsAtTheNearestScheduledChange(string what, float timeScale, double expected)
    {
        var o = new GameObject("o", Root);
        var probe = o.AddComponent<Probe>();
        // This frame runs at the initial time scale, before the case is set up, so the waits below
        // are measured from their full length.
        Host.RunFrames(1);
        Engine.Time.TimeScale = timeScale;
        switch (what)
        {
            case "nothing": break;
            case "tween playing": o.MoveTo(new Vector3(10, 0, 0), 1f); break;
            case "move under reduced motion, a frame in":
                // Must be set before the move is made and stepped; the one frame then leaves 59/60
                // of its second.
                Engine.Tweens.ReducedMotion = true;
                o.MoveTo(new Vector3(10, 0, 0), 1f);
                Host.RunFrames(1);
                break;
            case "tween waiting 0.5 s" or "tween waiting 0.5 s at half speed" or "tween waiting while time stands still":
                o.MoveTo(new Vector3(10, 0, 0), 1f).Delay(0.5f); break;
            case "real-time tween waiting 0.5 s at half speed": o.MoveTo(new Vector3(10, 0, 0), 1f).Delay(0.5f).UseRealTime(); break;
            case "routine waiting 2 s": probe.StartRoutine(Wait(new WaitSeconds(2f))); break;
            case "real-time routine waiting 2 s at double speed": probe.StartRoutine(Wait(new WaitSeconds(2f, realTime: true))); break;
            case "routine stepping every frame": probe.StartRoutine(EveryFrame()); break;
            case "routine on a switched-off object":
                probe.StartRoutine(EveryFrame());
                // A routine that steps every frame would give 0, so infinity shows that the
                // inactive object's routine is left out.
                o.SetActive(false);
                break;
            case "behaviour asks for 3 s, routine waits 2 s":
                probe.StartRoutine(Wait(new WaitSeconds(2f)));
                // The routine's 2 s is nearer than these 3 s, and the nearest wins.
                Engine.WakeIn(3);
                break;
            case "behaviour asks for 1.5 s": Engine.WakeIn(1.5); break;
            case "routine waiting on work still running": probe.StartRoutine(Until(() => false)); break;
            case "routine waiting on work that has ended":
                var ended = false;
                probe.StartRoutine(Until(() => ended));
                // The lambda captures the variable itself, so the waiting routine sees this change
                // although no frame has run since.
                ended = true;
                break;
            // A row whose name has no case fails here, not by measuring an idle engine.
            default: throw new ArgumentException(what);
        }
        Assert.Equal(expected, Engine.NextChangeIn(), 3);
    }

    [Fact]
    public void AnAskedForStepHoldsForOneFrameAndParticlesKeepTheFrameRate()
    {
        var probe = new GameObject("o", Root).AddComponent<Probe>();
        // Asks only in the first update, so the second frame leaves no request and the answer
        // returns to infinity.
        probe.OnUpdate = p => { if (p.Updates == 1) p.GameObject.Engine.WakeIn(4); };
        Host.RunFrames(1);
        Assert.Equal(4, Engine.NextChangeIn(), 3);
        Host.RunFrames(1);
        Assert.Equal(double.PositiveInfinity, Engine.NextChangeIn());

        var burst = new GameObject("burst", Root).AddComponent<ParticleEffect>();
        burst.Play();
        Assert.Equal(0, Engine.NextChangeIn());
    }

    [Fact]
    public void AConditionWaitEndsInTheFrameItsConditionDoes()
    {
        var probe = new GameObject("o", Root).AddComponent<Probe>();
        Host.RunFrames(1);
        var ended = false;
        var steps = 0;
        // The routine is started while its condition still holds, and five frames must not get it
        // past the yield.
        probe.StartRoutine(Count());
        Host.RunFrames(5);
        Assert.Equal(0, steps);
        ended = true;
        // A single frame must both notice the ended condition and run the code after the yield.
        Host.RunFrames(1);
        Assert.Equal(1, steps);

        IEnumerator Count()
        {
            yield return new WaitWhile(() => !ended);
            steps++;
        }
    }
}
