/*
 * Checks that DataFolder.Resolve can test a folder for writing without opening a link or pipe
 * already planted there. The folder must still be accepted, and a link's target must keep its
 * text.
 */
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class DataFolderProbeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillora-data-probe").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The write test once used a name anyone could guess from the process id.
    [Theory]
    [InlineData(Hostile.Link)]
    [InlineData(Hostile.Fifo)]
    public void TheWriteTestOpensNothingPlantedInTheFolder(Hostile shape)
    {
        var folder = Path.Combine(_dir, "data");
        Directory.CreateDirectory(folder);
        // The name is built from the process id, so the planted entry sits exactly where a
        // guessable write test would land.
        var planted = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        var target = Path.Combine(_dir, "victim.txt");
        if (!HostileFiles.Plant(planted, shape, target)) return;
        var app = new AppIdentity("Quillora", "quillora", "QUILLORA_DATA_DIR");
        var resolved = HostileFiles.WithinSeconds(() => DataFolder.Resolve(folder, app, _ => null, DataFolder.OsKind.Linux, _dir, new DebugLog { ToStandardError = false }));
        Assert.Equal(folder, resolved);
        if (shape == Hostile.Link) Assert.Equal("keep me", File.ReadAllText(target));
    }
}
