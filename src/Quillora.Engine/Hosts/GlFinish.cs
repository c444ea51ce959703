using System.Diagnostics;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>Holds a finished frame back until its moment, so frames are seen evenly however long each took to draw.</summary>
internal static class GlFinish
{
    /// <summary>
    /// Finishes the frame's drawing, then sleeps until <paramref name="at"/> (seconds on <paramref name="clock"/>);
    /// a frame already late goes at once. Where the GL cannot be asked to finish, nothing is held back.
    /// </summary>
    /// <returns>
    /// The frame's moment: <paramref name="at"/> when it was ready by then, else when it was ready. The
    /// sleep's own lateness is left out, so it does not add up from one frame to the next.
    /// </returns>
    public static double HoldUntil(Stopwatch clock, double at)
    {
        Rlgl.DrawRenderBatchActive();
        if (!LibGl.Finish()) return clock.Elapsed.TotalSeconds;
        var ready = clock.Elapsed.TotalSeconds;
        if (at - ready > 0.0002) Pause.For(at - ready);
        return Math.Max(at, ready);
    }
}
