namespace Quillora.Engine;

/// <summary>
/// What a benchmark or a start-up measurement asks of the window loop: every frame drawn in full,
/// frame timings printed, the moment of the first frame. The loop only tells it what happened.
/// </summary>
internal sealed class BenchmarkRun(WindowOptions options)
{
    private readonly FrameReport? _report = options.ReportFrames ? new FrameReport() : null;
    private bool _firstFrameReported;

    /// <summary>Every frame is drawn whole and shown at once, never held to a pace or slept through.</summary>
    public bool RedrawsEveryFrame { get; } = options.DrawEveryFrame;

    /// <summary>One wake-up of the window's thread, drawn or not.</summary>
    public void Turn(double now) => _report?.Turn(now);

    /// <summary>A frame went out: when its drawing began, when it was drawn, when it was shown.</summary>
    public void Shown(double began, double drawn, double ended, bool continuous)
    {
        _report?.Add(began, drawn, ended, continuous);
        if (!options.ReportFirstFrame || _firstFrameReported) return;
        _firstFrameReported = true;
        Console.Out.WriteLine($"first-frame-ms {WindowShots.MillisecondsSinceProcessStart()}");
        Console.Out.Flush();
    }
}
