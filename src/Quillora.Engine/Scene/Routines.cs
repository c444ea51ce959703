using System.Collections;

namespace Quillora.Engine;

/// <summary>Yield this from a routine to pause it for a number of seconds (scaled time unless real).</summary>
public sealed class WaitSeconds
{
    public static readonly WaitSeconds OneSecond = new(1f);
    public WaitSeconds(float seconds, bool realTime = false) { Seconds = seconds; RealTime = realTime; }
    public float Seconds { get; }
    public bool RealTime { get; }
}

/// <summary>
/// Yield this from a routine to pause it while the condition holds, checked once a frame. The loop
/// may sleep meanwhile: what ends the wait from another thread must wake it (<see cref="BackgroundWork.Wake"/>).
/// </summary>
public sealed class WaitWhile(Func<bool> condition)
{
    internal bool Holds()
    {
        try
        {
            return condition();
        }
        catch (Exception)
        {
            // A condition that cannot be answered ends the wait; the routine finds out why.
            return false;
        }
    }
}

/// <summary>Identifies a started routine; the generation keeps a stale handle from stopping a later routine.</summary>
public readonly record struct RoutineHandle(Routine? Routine, int Generation)
{
    public bool IsRunning => Routine != null && Routine.Generation == Generation && !Routine.Finished;
}

public sealed class Routine
{
    internal IEnumerator? body;
    internal Behaviour? owner;
    internal double wait;
    internal bool waitReal;
    internal WaitWhile? waitWhile;
    internal long startedFrame;
    public int Generation { get; internal set; }
    public bool Finished { get; internal set; }
}

/// <summary>Steps iterator routines once per frame, after the behaviours.</summary>
public sealed class RoutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _running = new();
    private int _generation;

    internal RoutineRunner(GameEngine engine) => _engine = engine;

    public int RunningCount => _running.Count;

    public RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine { body = body, owner = owner, Generation = ++_generation, startedFrame = _engine.Time.FrameCount };
        if (owner.destroyed) { r.Finished = true; return new RoutineHandle(r, r.Generation); }
        owner.routines.Add(r);
        Advance(r);
        if (!r.Finished) _running.Add(r);
        return new RoutineHandle(r, r.Generation);
    }

    public void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning) return;
        var r = handle.Routine!;
        r.Finished = true;
        r.owner?.routines.Remove(r);
    }

    /// <summary>0 when a routine steps next frame; the nearest wait's end (in real seconds) otherwise.</summary>
    internal double NextStepIn(float timeScale)
    {
        var next = double.PositiveInfinity;
        foreach (var r in _running)
        {
            // A routine on an inactive object does not step until it is active again, which is a change of its own.
            if (r.Finished || (r.owner != null && !r.owner.GameObject.ActiveInHierarchy)) continue;
            if (r.waitWhile != null)
            {
                if (r.waitWhile.Holds()) continue;
                return 0;
            }
            if (r.wait <= 0) return 0;
            next = Math.Min(next, TweenRunner.ToReal(r.wait, r.waitReal, timeScale));
        }
        return next;
    }

    internal void Step()
    {
        var t = _engine.Time;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.Finished || r.startedFrame == t.FrameCount) continue;
            if (r.owner != null && !r.owner.GameObject.ActiveInHierarchy) continue;
            if (r.waitWhile != null)
            {
                if (r.waitWhile.Holds()) continue;
                r.waitWhile = null;
            }
            else if (r.wait > 0)
            {
                r.wait -= r.waitReal ? t.UnscaledDeltaTime : t.DeltaTime;
                if (r.wait > 0) continue;
            }
            Advance(r);
        }
        _running.RemoveAll(static r => r.Finished);
    }

    private void Advance(Routine r)
    {
        // Carry any overshoot of the previous wait into the next one instead of dropping it.
        var carry = Math.Min(0, r.wait);
        r.wait = 0;
        bool more;
        try
        {
            more = r.body != null && r.body.MoveNext();
        }
        catch (Exception e) when (e is not MissingResourceException)
        {
            _engine.Report($"A routine of {r.owner?.GetType().Name ?? "the game"} (now stopped)", e);
            more = false;
        }
        if (!more)
        {
            r.Finished = true;
            r.owner?.routines.Remove(r);
            return;
        }
        if (r.body!.Current is WaitSeconds w)
        {
            r.wait = w.Seconds + carry;
            r.waitReal = w.RealTime;
        }
        else if (r.body.Current is WaitWhile until)
        {
            r.waitWhile = until;
        }
    }
}
