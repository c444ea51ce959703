using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>The software rasteriser's threads follow the window's size, within the cores the game may use.</summary>
public sealed class SoftwareRasteriserTests
{
    [Theory]
    [InlineData(540, 960, 15, 3)]
    [InlineData(1080, 1920, 15, 9)]
    [InlineData(3840, 2160, 8, 8)]   // never more than the cores
    [InlineData(200, 300, 15, 2)]    // never fewer than two where there are two
    [InlineData(540, 960, 2, 2)]     // pinned to two cores
    [InlineData(540, 960, 1, 1)]
    [InlineData(0, 0, 0, 1)]
    public void ThreadsFollowTheWindowsSize(int width, int height, int cores, int threads) =>
        Assert.Equal(threads, SoftwareRasteriser.ThreadsFor(width, height, cores));
}
