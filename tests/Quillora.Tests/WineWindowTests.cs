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
        lock (PrefixLock) return _prefix ??= MakePrefix(Display);
    }

    private static string MakePrefix(string? display)
    {
        var prefix = Directory.CreateTempSubdirectory("quillora-wine").FullName;
        var psi = new ProcessStartInfo("wineboot", "-i") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["WINEPREFIX"] = prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        return prefix;
    }
}
