using System.Diagnostics;
using Xunit;

namespace Quillora.Tests;

/// <summary>
/// The Windows build under wine, on a display of its own, driven with the same real X input: the
/// window procedure's presses and the message-queue wait are the Windows paths. .ci/run publishes the
/// build and names it in QUILLORA_WINE_EXE; without it these skip (fail where a window is required).
/// </summary>
public sealed class WineWindowTests(WindowDisplay display) : WindowTest(display), IClassFixture<WindowDisplay>
{
    private static readonly string? Exe = Environment.GetEnvironmentVariable("QUILLORA_WINE_EXE");
    // One prefix for the class, on its display: wine's desktop process keeps the display it started with.
    private static readonly Lock PrefixLock = new();
    private static string? _prefix;

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void EveryClickOnAButtonAndATileActsUnderWine(int holdMs)
    {
        RequireWine();
        ClicksSolveLevelOne(holdMs);
    }

    // Windows' swap promises nothing about the back buffer: frames are drawn whole, and a covered scene still comes from its picture.
    [Theory]
    [InlineData("boosters", 420)]
    [InlineData("level", 440)]
    public Task AFrameShowsWhatDrawingItWholeWouldShowUnderWine(string screen, int frames)
    {
        RequireWine();
        return WindowDrawTests.FrameMatchesWholeDrawing(this, screen, frames);
    }

    // Windows at 200 %: the window opens at twice the asked size, here shrunk to fit this display
    // (1600x1200) with its shape kept, and the game lays out and draws at the framebuffer's size.
    [Fact]
    public async Task AtTwoHundredPercentTheWindowOpensScaledAndTheGameDrawsAtItsSize()
    {
        RequireWine();
        var dir = Directory.CreateTempSubdirectory("quillora-dpi").FullName;
        var prefix = ScaledPrefix();
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var psi = GameStartInfo($"--size {Width}x{Height} --data-dir \"{Path.Combine(dir, "data")}\" --screenshot \"{shot}\" --frames 60");
            psi.Environment["WINEPREFIX"] = prefix;
            using var game = Process.Start(psi)!;
            var output = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            if (!game.WaitForExit(60_000)) game.Kill(entireProcessTree: true);
            Assert.True(game.HasExited && game.ExitCode == 0, $"the game did not save its screenshot: {await output}{await errors}");

            var (_, _, w, h) = new Engine.DisplayScale(2, 2).Grow((0, 0, Width, Height), (0, 0, 1600, 1200));
            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                WindowTests.AssertDrawnAsLaidOut(image, new TestGame(w, h, play: false), $"the menu at 200 % ({w}x{h})");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            RemovePrefix(prefix);
        }
    }

    protected override ProcessStartInfo GameStartInfo(string arguments)
    {
        var psi = new ProcessStartInfo("wine", $"\"{Exe}\" --offline {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["WINEPREFIX"] = Prefix();
        psi.Environment["WINEDEBUG"] = "-all";
        if (Display != null) psi.Environment["DISPLAY"] = Display;
        return psi;
    }

    private void RequireWine()
    {
        RequireDisplay();
        RequireXdotool();
        string? why = null;
        if (string.IsNullOrEmpty(Exe) || !File.Exists(Exe)) why = "QUILLORA_WINE_EXE names no published Quillora.exe (dotnet publish src/Quillora -c Release -r win-x64)";
        else if (!OnPath("wine")) why = "wine is not installed (apt-get install wine wine64)";
        if (why == null) return;
        if (Environment.GetEnvironmentVariable("QUILLORA_REQUIRE_WINDOW") == "1") Assert.Fail(why);
        Assert.Skip(why);
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    // Set up before the first game, so the game's start is not timed against the prefix's.
    private string Prefix()
    {
        lock (PrefixLock)
        {
            if (_prefix != null) return _prefix;
            var prefix = _prefix = MakePrefix(Display);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => RemovePrefix(prefix);
            return prefix;
        }
    }

    private static void RemovePrefix(string prefix)
    {
        Wine(prefix, null, "wineserver", "-k");
        try { Directory.Delete(prefix, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // Its own prefix: the display's scale is the prefix's setting.
    private string ScaledPrefix()
    {
        var prefix = MakePrefix(Display);
        Wine(prefix, Display, "wine", "reg add \"HKCU\\Control Panel\\Desktop\" /v LogPixels /t REG_DWORD /d 192 /f");
        // The setting is read at the next start of the prefix's server.
        Wine(prefix, Display, "wineserver", "-w");
        return prefix;
    }

    private static string MakePrefix(string? display)
    {
        var prefix = Directory.CreateTempSubdirectory("quillora-wine").FullName;
        Wine(prefix, display, "wineboot", "-i");
        return prefix;
    }

    private static void Wine(string prefix, string? display, string program, string arguments)
    {
        var psi = new ProcessStartInfo(program, arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["WINEPREFIX"] = prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
    }
}
