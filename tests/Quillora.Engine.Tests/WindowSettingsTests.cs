using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillora-window-settings").FullName;
    /// <summary>
    /// Hides the File class inside this class, which is why the tests spell out System.IO.File.
    /// </summary>
    private string File(string name) => Path.Combine(_dir, name);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void APlacementComesBackAsSavedAndLeavesNoTemporaryFile()
    {
        var p = new WindowPlacement(-1800, 40, 900, 1200, Maximised: true, Fullscreen: false);
        Assert.True(WindowSettings.Save(File("window.json"), p));
        Assert.Equal(p, WindowSettings.Load(File("window.json")));
        // One file in the folder means the save left nothing beside window.json.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800}")]                              // no height
    [InlineData("{\"x\":1,\"y\":2,\"width\":8.5,\"height\":600}")]                // not whole
    [InlineData("{\"x\":1,\"y\":2,\"width\":10,\"height\":600}")]                 // too small to use
    [InlineData("{\"x\":\"\\ud800\",\"y\":2,\"width\":800,\"height\":600}")]     // half a surrogate pair
    [InlineData("{\"x\":1,\"x\":5,\"y\":2,\"width\":800,\"height\":600}")]        // a key given twice
    public void ABrokenFileReadsAsNoneAndSaysSo(string text)
    {
        System.IO.File.WriteAllText(File("window.json"), text);
        var lines = new List<string>();
        var log = new DebugLog { ToStandardError = false };
        log.Written += lines.Add;
        Assert.Null(WindowSettings.Load(File("window.json"), log));
        Assert.Contains(lines, l => l.Contains("could not be read"));
    }

    [Fact]
    public void NoFileReadsAsNoneAndSaysNothing()
    {
        var lines = new List<string>();
        var log = new DebugLog { ToStandardError = false };
        log.Written += lines.Add;
        Assert.Null(WindowSettings.Load(File("window.json"), log));
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData(Hostile.Fifo, "a pipe")]
    [InlineData(Hostile.Device, "a device")]
    [InlineData(Hostile.DeviceLink, "a link")]
    [InlineData(Hostile.Link, "a link")]
    [InlineData(Hostile.Folder, "a folder")]
    [InlineData(Hostile.Huge, "larger than")]
    public void WhatIsNotASmallPlainFileReadsAsNoneAtOnceAndSaysWhy(Hostile shape, string why)
    {
        var path = File("window.json");
        // The link's target is a good placement: it must still not be read through the link.
        System.IO.File.WriteAllText(File("elsewhere.json"), "{\"x\":1,\"y\":2,\"width\":800,\"height\":600}");
        if (!HostileFiles.Plant(path, shape, File("elsewhere.json"))) return;
        var lines = new List<string>();
        var log = new DebugLog { ToStandardError = false };
        log.Written += lines.Add;
        Assert.Null(HostileFiles.WithinSeconds(() => WindowSettings.Load(path, log)));
        Assert.Contains(why, Assert.Single(lines));
        Assert.Contains("the window opens at its usual size", lines[0]);
    }

    public static TheoryData<int, int, int, int, bool> Placements => new()
    {
        { 100, 100, 800, 600, true },     // on the first monitor
        { 2000, 50, 800, 600, true },     // on the second, to the right
        { 1700, 100, 800, 600, false },   // across the seam: fits neither whole
        { 4000, 100, 800, 600, false },   // where a monitor was unplugged
        { 0, 0, 1920, 1080, true },       // exactly the first monitor
        { 0, 0, 1920, 1200, false },      // taller than it
        { -10, 0, 800, 600, false },      // off its left edge
        // Far off, where the right or bottom edge would wrap round past the integer's limit.
        { int.MaxValue, 0, 800, 600, false },
        { 0, int.MaxValue, 800, 600, false },
        { int.MaxValue - 100, int.MaxValue - 100, 800, 600, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AWindowIsRestoredOnlyWhenItLiesWhollyOnAMonitor(int x, int y, int w, int h, bool fits)
    {
        // Each tuple is x, y, width, height, and the second monitor starts at 1920 where the first
        // ends. The seam case runs from x 1700 to 2500: 220 pixels on the first and 580 on the
        // second, so neither holds it.
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 2560, 1440) };
        Assert.Equal(fits, WindowSettings.Fits(new WindowPlacement(x, y, w, h, false, false), monitors));
    }

    // The window's file also holds the game's keys: the engine writes them back untouched, and the
    // game's keys never overwrite the window's.
    [Fact]
    public void TheGamesKeysSurviveTheWindowsSaveAndAReadOfTheirOwn()
    {
        var path = File("window.json");
        var p = new WindowPlacement(10, 20, 800, 900, Maximised: false, Fullscreen: true);
        System.IO.File.WriteAllText(path, "{\"x\":10,\"y\":20,\"width\":800,\"height\":900,\"fullscreen\":true,\"textSize\":150,\"theme\":{\"deep\":[1,2]}}");

        var settings = new WindowSettings { Path = path };
        Assert.Equal(150, (int)settings.Get("textSize")!);
        Assert.Null(settings.Get("width"));
        settings.Set("reducedMotion", true);
        Assert.Throws<ArgumentException>(() => settings.Set("x", 5));

        Assert.Equal(p, WindowSettings.Load(path));
        Assert.True(WindowSettings.Save(path, p with { Width = 700 }, WindowSettings.ReadOthers(System.IO.File.ReadAllBytes(path))));
        var again = new WindowSettings { Path = path };
        Assert.Equal(p with { Width = 700 }, WindowSettings.Load(path));
        Assert.True((bool)again.Get("reducedMotion")!);
        Assert.Equal("{\"deep\":[1,2]}", again.Get("theme")!.ToJsonString());
    }

    [Theory]
    [InlineData("{\"x\":1,\"y\":2,\"width\":8.5,\"height\":600,\"textSize\":125}", 125)] // a broken placement
    [InlineData("{\"textSize\":125}", 125)]                                                     // no placement at all
    [InlineData("not json", null)]
    [InlineData("{\"textSize\":1,\"textSize\":2}", null)]                                      // a key given twice
    public void TheGamesKeysReadApartFromThePlacement(string text, int? textSize)
    {
        var path = File("window.json");
        System.IO.File.WriteAllText(path, text);
        var settings = new WindowSettings { Path = path, Log = new DebugLog { ToStandardError = false } };
        Assert.Equal(textSize, (int?)settings.Get("textSize"));
        // A key set over a broken file makes a good one, with no placement until the window has one.
        settings.Set("reducedMotion", true);
        Assert.True((bool)new WindowSettings { Path = path }.Get("reducedMotion")!);
    }
}
