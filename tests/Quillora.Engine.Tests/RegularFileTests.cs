/*
 * Checks that guarded reads, appends and replaces act on plain files and do not get stuck on, or
 * write through, other things found under the same name. Tests plant a pipe, link, device, folder
 * or oversized file at a path in a temporary folder, call RegularFile, then check both the result
 * and the reason given. Calls that could block on a pipe run inside HostileFiles.WithinSeconds.
 * Reads and appends refuse such shapes, whereas a replace puts a new plain file in place of a link
 * or pipe but fails on a folder.
 */
using System.Text;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class RegularFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillora-regular-file").FullName;
    /// <summary>
    /// Hides System.IO.Path inside this class, so the framework's type is written out in full.
    /// </summary>
    private string Path(string name) => System.IO.Path.Combine(_dir, name);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<Hostile, bool, string> ReadShapes => new()
    {
        // shape, links followed, what the refusal says
        { Hostile.Fifo, false, "a pipe" },
        { Hostile.Fifo, true, "a pipe" },
        { Hostile.DeviceLink, false, "a link" },
        { Hostile.DeviceLink, true, "a device" },
        { Hostile.Device, false, "a device" },
        { Hostile.Link, false, "a link" },
        { Hostile.DanglingLink, false, "a link" },
        { Hostile.DanglingLink, true, RegularFile.Missing },
        { Hostile.Folder, false, "a folder" },
        { Hostile.Huge, false, "larger than 4096 bytes" },
    };

    [Theory]
    [MemberData(nameof(ReadShapes))]
    public void OnlyAPlainFileIsReadAndNothingWaits(Hostile shape, bool followLinks, string why)
    {
        var path = Path("side.json");
        // When Plant reports false there is nothing to test, and the case ends without an
        // assertion.
        if (!HostileFiles.Plant(path, shape)) return;
        // Opening a pipe for reading normally blocks until a writer appears, so a plain call could
        // hang the whole run. The tuple is evaluated left to right, so the out value is set before
        // it is returned.
        var (ok, error) = HostileFiles.WithinSeconds(() => (RegularFile.TryReadGuarded(path, 4096, out _, out var e, followLinks), e));
        Assert.False(ok);
        Assert.Contains(why, error);
    }

    [Fact]
    public void APlainFileIsReadWholeAndALinkToOneOnlyWhenAsked()
    {
        var path = Path("side.json");
        Assert.False(RegularFile.TryReadGuarded(path, 16, out _, out var missing));
        Assert.Equal(RegularFile.Missing, missing);
        File.WriteAllText(path, "exactly sixteen!");
        // The limit is inclusive: the text is 16 bytes, so a limit of 16 accepts it and 15 refuses
        // it.
        Assert.True(RegularFile.TryReadGuarded(path, 16, out var bytes, out _));
        Assert.Equal("exactly sixteen!", Encoding.UTF8.GetString(bytes));
        Assert.False(RegularFile.TryReadGuarded(path, 15, out _, out var big));
        Assert.Contains("larger than 15 bytes", big);

        if (OperatingSystem.IsWindows()) return;
        File.CreateSymbolicLink(Path("link.json"), path);
        Assert.True(RegularFile.TryReadGuarded(Path("link.json"), 16, out bytes, out _, followLinks: true));
        Assert.Equal(16, bytes.Length);
    }

    /// <summary>
    /// The first call has to create the file and the second has to keep what is there.
    /// </summary>
    [Fact]
    public void AnAppendMakesTheFileAndAddsAtItsEnd()
    {
        var path = Path("log.jsonl");
        Assert.True(RegularFile.TryAppend(path, "one\n"u8, out _));
        Assert.True(RegularFile.TryAppend(path, "two\n"u8, out _));
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(Hostile.Fifo, "a pipe")]
    [InlineData(Hostile.Link, "a link")]
    [InlineData(Hostile.DanglingLink, "a link")]
    [InlineData(Hostile.Folder, "a folder")]
    public void AnAppendGoesOnlyIntoAPlainFile(Hostile shape, string why)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path("log.jsonl");
        HostileFiles.Plant(path, shape);
        var (ok, error) = HostileFiles.WithinSeconds(() => (RegularFile.TryAppend(path, "event\n"u8, out var e), e));
        Assert.False(ok);
        Assert.Contains(why, error);
        // The planted target holds "keep me"; any other content would mean the append went through
        // the link.
        if (shape == Hostile.Link) Assert.Equal("keep me", File.ReadAllText(path + ".target"));
        // A target that exists is expected for Link, so only the dangling case fails here, where
        // the file could have come only from the append.
        Assert.False(File.Exists(path + ".target") && shape == Hostile.DanglingLink, "an append made the link's target");
    }

    [Fact]
    public void AnAppendToAPipeWithAReaderIsRefusedToo()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path("log.jsonl");
        HostileFiles.Plant(path, Hostile.Fifo);
        // Someone holds the other end open, so the open itself succeeds and the type check must refuse it.
        // (Opened for reading and writing, Linux does not wait for a writer.)
        using var reader = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite);
        var (ok, error) = HostileFiles.WithinSeconds(() => (RegularFile.TryAppend(path, "event\n"u8, out var e), e));
        Assert.False(ok);
        Assert.Contains("a pipe", error);
    }

    /// <summary>
    /// Unlike an append, a replace succeeds on these shapes, because the name itself gets a new
    /// file and the old entry is not opened for writing.
    /// </summary>
    [Theory]
    [InlineData(Hostile.Link)]
    [InlineData(Hostile.Fifo)]
    [InlineData(Hostile.DanglingLink)]
    public void AReplaceTakesThePlaceOfWhateverStoodThereAndNeverWritesThroughIt(Hostile shape)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path("window.json");
        HostileFiles.Plant(path, shape);
        Assert.True(HostileFiles.WithinSeconds(() => RegularFile.TryReplace(path, "{}"u8, out _)));
        Assert.Equal("{}", File.ReadAllText(path));
        // ReadAllText above would follow a link and still see the new text. This read does not
        // follow links, so it proves that the link itself is gone.
        Assert.True(RegularFile.TryReadGuarded(path, 16, out _, out _), "the name is a plain file now");
        if (shape == Hostile.Link) Assert.Equal("keep me", File.ReadAllText(path + ".target"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void AReplaceOverAFolderFailsAndLeavesNoTemporaryFile()
    {
        var path = Path("window.json");
        Directory.CreateDirectory(path);
        Assert.False(RegularFile.TryReplace(path, "{}"u8, out var error));
        Assert.Contains("folder", error);
        // GetFiles does not list folders, so the one standing at the path is not counted, while a
        // leftover file of any name would be.
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
