/*
 * Makes game code throw in an update, a press handler, a routine and a tween callback, then checks
 * the log and what still runs. The constructor gathers the host's log lines in _log, which the
 * tests search after running some frames.
 */
using System.Collections;
using System.Numerics;
using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>A fault in game code is logged once and the frame loop goes on; the rest of the game is untouched.</summary>
public sealed class FaultContainmentTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the list holds the lines of one test.
    /// </summary>
    private readonly List<string> _log = new();

    public FaultContainmentTests() => Host.Platform.Log.Written += _log.Add;

    public override void Dispose()
    {
        base.Dispose();
    }

    [Fact]
    public void AThrowingBehaviourIsSwitchedOffAndOthersKeepRunning()
    {
        var bad = new GameObject("bad", Root).AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good", Root).AddComponent<Probe>();

        Host.RunFrames(5);
        Assert.False(bad.Enabled);
        Assert.Equal(1, bad.Updates);
        Assert.Equal(5, good.Updates);
        // Assert.Single fails on a second match too, so a fault logged on each frame would show.
        Assert.Single(_log, l => l.Contains("Probe on \"Root/bad\"") && l.Contains("boom"));
    }

    [Fact]
    public void AThrowingPressHandlerRoutineOrTweenCallbackIsLoggedAndTheFrameFinishes()
    {
        var button = Face("button", Root, 0, 0, 100, 100).GameObject.AddComponent<Button>();
        button.Clicked += () => throw new InvalidOperationException("click");
        var owner = new GameObject("owner", Root).AddComponent<Probe>();
        owner.StartRoutine(Failing());
        var moved = new GameObject("moved", Root);
        moved.MoveTo(new Vector3(10, 0, 0), 0.05f).OnComplete(() => throw new InvalidOperationException("tween"));
        // This move is started after the throwing one, to show that a later tween still reaches
        // its end.
        var after = new GameObject("after", Root);
        after.MoveTo(new Vector3(5, 0, 0), 0.05f);

        Host.PressAt(Vector2.Zero);
        Host.RunFrames(10);

        Assert.Contains(_log, l => l.Contains("click"));
        Assert.Contains(_log, l => l.Contains("routine") && l.Contains("step"));
        Assert.Contains(_log, l => l.Contains("tween"));
        Assert.Equal(new Vector3(5, 0, 0), after.LocalPosition);
        // Unlike a throwing update, a failing routine leaves its behaviour enabled.
        Assert.True(owner.Enabled);
    }

    private static IEnumerator Failing()
    {
        // The first step succeeds, so the throw comes when the routine is resumed.
        yield return null;
        throw new InvalidOperationException("step");
    }
}
