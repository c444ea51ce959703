using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Xunit;

namespace Quillora.Tests;

/// <summary>
/// The real game in a real window (under Xvfb on CI). GLFW wants the main thread, so the game runs as a child process.
/// Without a display these tests skip, unless QUILLORA_REQUIRE_WINDOW=1 says a skip is a failure.
/// </summary>
public sealed class WindowTests
{
    private const int Width = 540, Height = 960;

    [Fact]
    public void ScreenshotShowsLevelOneWhereTheLayoutPutsIt()
    {
        RequireDisplay();
        var shot = Path.Combine(Path.GetTempPath(), $"quillora-window-{Environment.ProcessId}.png");
        try
        {
            var (code, output) = RunGame($"--size {Width}x{Height} --screenshot \"{shot}\" --frames 45");
            Assert.True(code == 0, $"the game exited with {code}: {output}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            // The same game, headless at the same size, says where everything should be.
            var g = new TestGame(Width, Height);
            var engine = g.Host.Engine;
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((Width, Height), (image.Width, image.Height));
                foreach (var tile in g.Scene.characterButtons)
                {
                    var box = ScreenBox(engine, tile.GameObject, 0.25f);
                    Assert.True(InkPixels(image, box) > 20, $"no letter drawn on the tile at {box}");
                }
                // Where the first row ends early there must be no tile.
                var row = g.Scene.characterButtons.Take(7).ToList();
                var rightmost = row.Max(t => t.GameObject.WorldPosition.X);
                var step = row.Count > 1 ? Math.Abs(row[1].GameObject.WorldPosition.X - row[0].GameObject.WorldPosition.X) : 0;
                var firstRowY = row[0].GameObject.WorldPosition.Y;
                if (g.Scene.characterButtons.Count % 7 != 0 && step > 0)
                {
                    var empty = engine.WorldToScreen(new Vector2(rightmost + step, firstRowY));
                    var half = step * 0.25f;
                    Assert.Equal(0, InkPixels(image, (empty.X - half, empty.Y - half, empty.X + half, empty.Y + half)));
                }
                // The selected top slot wears its warm face.
                var slot = engine.WorldToScreen(new Vector2(g.Scene.answerSlots[0].GameObject.WorldPosition.X, g.Scene.answerSlots[0].GameObject.WorldPosition.Y));
                var c = Raylib.GetImageColor(image, (int)slot.X, (int)slot.Y);
                var expected = Resources.Theme.AccentSoft;
                Assert.True(Math.Abs(c.R - expected.R) + Math.Abs(c.G - expected.G) + Math.Abs(c.B - expected.B) < 30,
                    $"top slot centre is {c.R},{c.G},{c.B}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void UnknownOptionIsRefusedWithUsage()
    {
        // Needs no display: the options are read before the window opens.
        var (code, output) = RunGame("--no-such-option");
        Assert.Equal(2, code);
        Assert.Contains("Unknown option \"--no-such-option\"", output);
        Assert.Contains("usage:", output);
    }

    private static (float X0, float Y0, float X1, float Y1) ScreenBox(Engine.GameEngine engine, Engine.GameObject o, float fraction)
    {
        var p = o.WorldPosition;
        var s = o.WorldScale;
        var half = new Vector2(o.Size.X * s.X, o.Size.Y * s.Y) * fraction;
        var a = engine.WorldToScreen(new Vector2(p.X - half.X, p.Y + half.Y));
        var b = engine.WorldToScreen(new Vector2(p.X + half.X, p.Y - half.Y));
        return (a.X, a.Y, b.X, b.Y);
    }

    private static int InkPixels(Raylib_cs.Image image, (float X0, float Y0, float X1, float Y1) box)
    {
        var n = 0;
        for (var y = (int)box.Y0; y <= (int)box.Y1; y++)
        for (var x = (int)box.X0; x <= (int)box.X1; x++)
        {
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
            var c = Raylib.GetImageColor(image, x, y);
            if (c.R + c.G + c.B < 3 * 100) n++;
        }
        return n;
    }

    private static void RequireDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ||
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return;
        const string why = "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does";
        if (Environment.GetEnvironmentVariable("QUILLORA_REQUIRE_WINDOW") == "1") Assert.Fail(why);
        Assert.Skip(why);
    }

    internal static (int Code, string Output) RunGame(string arguments, int timeoutMs = 60_000)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{GameDll()}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    // The game's own build output, same configuration as this test build.
    private static string GameDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var config = here.Parent?.Name ?? "Debug"; // .../bin/<Config>/net10.0/
        for (var d = here; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Quillora", "bin", config, "net10.0", "Quillora.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "Quillora.dll");
    }
}
