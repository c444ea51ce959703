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
    public static void HoldUntil(Stopwatch clock, double at)
    {
        Rlgl.DrawRenderBatchActive();
        if (!LibGl.Finish()) return;
        var wait = at - clock.Elapsed.TotalSeconds;
        if (wait > 0.0002) Pause.For(wait);
    }
}
