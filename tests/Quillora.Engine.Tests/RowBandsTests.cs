using Quillora.Engine;
using Xunit;
using RlColor = Raylib_cs.Color;

namespace Quillora.Engine.Tests;

/// <summary>
/// A backdrop cleared run by run must cover every row once: a gap would leave the last frame showing
/// through, an overlap or a run of the wrong colour a visible stripe.
/// </summary>
public sealed class RowBandsTests
{
    private static readonly RlColor Top = new(250, 246, 236, 255), Bottom = new(226, 236, 224, 255);

    [Theory]
    [InlineData(0f, 960f, 960)]      // the backdrop at the smallest usual size
    [InlineData(0f, 1920f, 1920)]
    [InlineData(-30.5f, 1000f, 960)] // a backdrop reaching past the screen's edges
    [InlineData(0f, 960f, 1)]
    public void RunsCoverEveryRowOnceAndNeighboursDiffer(float y, float h, int rows)
    {
        var bands = RowBands.Of(y, h, Top, Bottom, rows);
        var row = 0;
        RlColor? last = null;
        foreach (var (start, end, colour) in bands)
        {
            Assert.Equal(row, start);
            Assert.True(end > start);
            Assert.False(last is { } l && Same(l, colour), $"two runs of one colour meet at row {start}");
            row = end;
            last = colour;
        }
        Assert.Equal(rows, row);
    }

    [Fact]
    public void TheEndsTakeTheGradientsEnds()
    {
        var bands = RowBands.Of(0, 1920, Top, Bottom, 1920);
        Assert.True(Same(Top, bands[0].Colour));
        Assert.True(Same(Bottom, bands[^1].Colour));
    }

    [Fact]
    public void OneColourIsOneRunAndNoRowsNone()
    {
        Assert.Equal(new[] { (0, 960, Top) }, RowBands.Of(0, 960, Top, Top, 960).Select(b => (b.Start, b.End, b.Colour)));
        Assert.Empty(RowBands.Of(0, 960, Top, Bottom, 0));
        Assert.Empty(RowBands.Of(0, 0, Top, Bottom, 960));
    }

    [Fact]
    public void ABoxsRowsAreItsOwnAndTheListStartsAfresh()
    {
        var into = new List<(int Start, int End, RlColor Colour)> { (0, 5, Top) };
        RowBands.Into(into, 0, 960, Top, Bottom, 300, 420);
        Assert.Equal(300, into[0].Start);
        Assert.Equal(420, into[^1].End);
        var whole = RowBands.Of(0, 960, Top, Bottom, 960);
        // The same colours as the whole screen's runs over those rows.
        Assert.All(into, b => Assert.Contains(whole, w => w.Start <= b.Start && b.End <= w.End && Same(w.Colour, b.Colour)));
    }

    private static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
