namespace Quillora.Engine;

/// <summary>When a frame in a run of them is shown, so the intervals between frames seen stay even.</summary>
public static class FramePacing
{
    /// <summary>Where in its period a frame is shown at the latest: late enough that a slow one is ready by then.</summary>
    public const double Latest = 0.9;

    /// <summary>
    /// A period after the last frame shown, but never before this frame's tick nor later than
    /// <see cref="Latest"/> of a period after it. The first frame after a still screen goes out at once;
    /// holding the next to the latest point instead would leave a long gap between the two.
    /// </summary>
    public static double ShowAt(double tick, double period, double lastShown) =>
        Math.Min(tick + period * Latest, Math.Max(lastShown + period, tick));

    /// <summary>
    /// When the frame after one shown at <paramref name="shown"/> starts: early enough that it has
    /// <see cref="Latest"/> of a period to be drawn and rasterised before its moment, a period after.
    /// Ticking on a grid of its own instead, a run kept only the slack its first frame happened to leave.
    /// </summary>
    public static double NextTick(double shown, double period) => shown + period * (1 - Latest);
}
