using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>The software driver is loaded ahead only where it is the one Mesa will draw with, and from where Mesa looks first.</summary>
public sealed class DriverPreloadTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quillora-driver").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(false, true, true, "override")]   // Mesa's own override is looked in first
    [InlineData(false, false, true, "standard")]
    [InlineData(false, false, false, null)]       // no driver to load
    [InlineData(true, true, true, null)]          // a GPU's render node: its own driver draws
    public void TheDriverIsFoundWhereMesaLooksAndOnlyWithoutAGpu(bool renderNode, bool inOverride, bool inStandard, string? expected)
    {
        var dev = Folder("dev");
        if (renderNode) File.WriteAllText(Path.Combine(dev, "renderD128"), "");
        File.WriteAllText(Path.Combine(dev, "card0"), "");
        var overridden = Folder("override");
        var standard = Folder("standard");
        if (inOverride) File.WriteAllText(Path.Combine(overridden, "swrast_dri.so"), "");
        if (inStandard) File.WriteAllText(Path.Combine(standard, "swrast_dri.so"), "");

        var found = DriverPreload.DriverFile($"{Path.Combine(_root, "missing")}:{overridden}", dev, new[] { standard });

        Assert.Equal(expected == null ? null : Path.Combine(_root, expected, "swrast_dri.so"), found);
    }

    [Fact]
    public void NoDeviceFolderAndNoOverrideStillFindTheStandardDriver()
    {
        var standard = Folder("standard");
        File.WriteAllText(Path.Combine(standard, "swrast_dri.so"), "");
        Assert.Equal(Path.Combine(standard, "swrast_dri.so"), DriverPreload.DriverFile(null, Path.Combine(_root, "no-dev"), new[] { standard }));
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;
}
