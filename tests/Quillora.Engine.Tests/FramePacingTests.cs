using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>Frames in a run go out a period apart, within their own period.</summary>
public sealed class FramePacingTests
{
    private const double P = 1.0 / 60;

    [Theory]
    // tick, last frame shown (in periods from the tick before), when this one goes (in periods after its tick)
    [InlineData(1.0, 0.9, 0.9)]   // steady: the last went at 0.9 of its period, so does this one
    [InlineData(1.0, 0.1, 0.1)]   // the first of a run went out at once: a period after it, not a long gap
    [InlineData(1.0, 0.5, 0.5)]
    [InlineData(2.0, 0.1, 0.0)]   // the tick came late: never before it
    [InlineData(1.0, 1.5, 0.9)]   // the last went out late: no later than 0.9 of a period
    public void ShownAPeriodAfterTheLastWithinItsOwnPeriod(double tickPeriods, double lastPeriods, double expected)
    {
        var tick = 10 + tickPeriods * P;
        var lastShown = 10 + lastPeriods * P;
        Assert.Equal(tick + expected * P, FramePacing.ShowAt(tick, P, lastShown), 9);
    }

    [Fact]
    public void TheNextFrameStartsSoThatItHasMostOfAPeriodAndStillGoesAPeriodLater()
    {
        var shown = 10.37;
        var tick = FramePacing.NextTick(shown, P);
        var at = FramePacing.ShowAt(tick, P, shown);
        Assert.Equal(shown + P, at, 9);
        Assert.Equal(FramePacing.Latest * P, at - tick, 9);
    }

    [Fact]
    public void WithNoFrameShownYetItGoesAtItsTick() =>
        Assert.Equal(1, FramePacing.ShowAt(1, P, double.NegativeInfinity), 9);
}
