using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Quillora.Engine;
using Xunit;

namespace Quillora.Tests;

/// <summary>
/// The real game in a real window (under Xvfb on CI). GLFW wants the main thread, so the game runs as a child process.
/// Without a display these tests skip, unless QUILLORA_REQUIRE_WINDOW=1 says a skip is a failure.
/// </summary>
public sealed partial class WindowTests
{
    private const int Width = 540, Height = 960;

    [Fact]
    public void PlayShowsLevelOneWhereTheLayoutPutsIt()
    {
        RequireDisplay();
        using var shot = RunWithInput(typed: null);
        // The same game, headless at the same size, says where everything should be.
        var g = new TestGame(Width, Height);
        var engine = g.Host.Engine;
        var image = shot.Image;
        Assert.Equal((Width, Height), (image.Width, image.Height));
        foreach (var tile in g.Scene.characterButtons)
        {
            var box = ScreenBox(engine, tile.GameObject, 0.25f);
            Assert.True(InkPixels(image, box) > 20, $"no letter drawn on the tile at {box}");
        }
        // Where the upper row ends early there must be no tile.
        var row = g.Scene.characterButtons.Skip(7).ToList();
        if (row.Count is > 0 and < 7)
        {
            var step = Math.Abs(g.Scene.characterButtons[1].GameObject.WorldPosition.X - g.Scene.characterButtons[0].GameObject.WorldPosition.X);
            var last = row[^1].GameObject.WorldPosition;
            var empty = engine.WorldToScreen(new Vector2(last.X + step, last.Y));
            var half = step * 0.25f;
            Assert.Equal(0, InkPixels(image, (empty.X - half, empty.Y - half, empty.X + half, empty.Y + half)));
        }
        // The selected top slot wears its warm face.
        var slot = Centre(engine, g.Scene.answerSlots[0].GameObject);
        AssertColour(Resources.Theme.AccentSoft, Raylib.GetImageColor(image, (int)slot.X, (int)slot.Y), "top slot centre");
    }

    [Fact]
    public void TypingTheTutorialAnswerSolvesLevelOne()
    {
        RequireDisplay();
        using var shot = RunWithInput(typed: "ready");
        var g = new TestGame(Width, Height);
        g.Host.Type("READY");
        Assert.True(g.Scene.won);
        g.Host.RunSeconds(4);
        // The won panel lists the answer in its warm colour where the layout puts it.
        var answer = g.Scene.clearedTexts.GetChild(0);
        Assert.Equal("READY", answer.GetComponentInChildren<Text>()!.Content);
        var box = ScreenBox(g.Host.Engine, answer, 0.4f);
        Assert.True(ColouredPixels(shot.Image, box, Resources.Theme.AccentInk) > 40, $"no solved answer drawn at {box}");
    }

    [Fact]
    public async Task TypingBehindTheBoostersDialogDoesNothingUntilEscapeClosesIt()
    {
        RequireDisplay();
        RequireXdotool();
        using var game = RunningGame.Start();
        var g = new TestGame(Width, Height, play: false);
        Click(game.Window, Centre(g.Host.Engine, g.Host.Get("PlayButton")));
        Thread.Sleep(800);
        g.Director.GoToGamePlayScene(1);
        g.Host.RunFrames(2);
        Click(game.Window, Centre(g.Host.Engine, g.Scene.hintsButton));
        Thread.Sleep(900);

        Xdotool("type --delay 90 ready");
        Xdotool("key space BackSpace Delete");
        Thread.Sleep(600);
        var profile = Path.Combine(game.DataDir, "profile.json");
        Assert.Equal((1, 400), (ProfileInt(profile, "currentArcadeLevel"), ProfileInt(profile, "gold")));

        Xdotool("key Escape");
        // The dialog slides away first; letters typed while it leaves still go to it.
        Thread.Sleep(1200);
        Xdotool("type --delay 90 ready");
        // A busy machine may take a while to save the win.
        var until = DateTime.UtcNow.AddSeconds(8);
        var saved = (0, 0);
        while (DateTime.UtcNow < until && (saved = (ProfileInt(profile, "currentArcadeLevel"), ProfileInt(profile, "gold"))) != (2, 404))
            Thread.Sleep(200);
        Assert.Equal((2, 404), saved);
        // The won card comes in over about four seconds.
        Thread.Sleep(3700);

        using var image = await game.ScreenshotAtExit();
        // The won card is up: the solved answer where the headless layout puts it.
        g.Host.Type("READY");
        g.Host.RunSeconds(4);
        var answer = g.Scene.clearedTexts.GetChild(0);
        Assert.True(ColouredPixels(image.Image, ScreenBox(g.Host.Engine, answer, 0.4f), Resources.Theme.AccentInk) > 40, "no solved answer on screen");
    }

    [Fact]
    public async Task HoveringAWonWordShowsItsDefinitionPanel()
    {
        RequireDisplay();
        RequireXdotool();
        using var game = RunningGame.Start();
        var g = new TestGame(Width, Height, play: false);
        Click(game.Window, Centre(g.Host.Engine, g.Host.Get("PlayButton")));
        Thread.Sleep(800);
        Xdotool("type --delay 90 ready");
        Thread.Sleep(4500);
        g.Director.GoToGamePlayScene(1);
        g.Host.RunFrames(2);
        g.Host.Type("READY");
        g.Host.RunSeconds(4);
        var word = g.Scene.clearedTexts.GetChild(1);
        var at = Centre(g.Host.Engine, word);
        Xdotool($"mousemove --window {game.Window} {(int)at.X} {(int)at.Y}");
        Thread.Sleep(800);

        using var image = await game.ScreenshotAtExit();
        // Where the headless game puts the panel of that word, the window shows its face and its words.
        g.Host.MoveTo(new Vector2(word.WorldRect.X + word.WorldRect.W / 2, word.WorldRect.Y + word.WorldRect.H / 2));
        var panel = g.Scene.endGameElement.Find("DefinitionPanel")!;
        Assert.True(panel.ActiveInHierarchy, "no definition panel in the headless game");
        var box = ScreenBox(g.Host.Engine, panel, 0.45f);
        var area = (box.X1 - box.X0) * (box.Y1 - box.Y0);
        Assert.True(ColouredPixels(image.Image, box, Resources.Theme.AccentSoft) > area / 3, $"no definition panel drawn at {box}");
        Assert.True(InkPixels(image.Image, ScreenBox(g.Host.Engine, panel.Find("Line1")!, 0.45f)) > 40, "no definition text on the panel");
    }

    /// <summary>
    /// The game in its own process and window, on a data folder of its own, taking one screenshot when
    /// the test asks (F12), so a slow start on a busy machine does not move the moment it shows.
    /// </summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _output, _errors;
        private readonly string _folder;

        private RunningGame()
        {
            _folder = Directory.CreateTempSubdirectory("quillora-window").FullName;
            DataDir = Path.Combine(_folder, "data");
            var psi = GameStartInfo($"--size {Width}x{Height} --screenshot \"{Path.Combine(_folder, "shot.png")}\" --shot-key --shots 1");
            psi.Environment["QUILLORA_DATA_DIR"] = DataDir;
            _process = Process.Start(psi)!;
            _output = _process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            _errors = _process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        }

        public string DataDir { get; }
        public string Window { get; private set; } = "";

        public static RunningGame Start()
        {
            var game = new RunningGame();
            try { game.Window = FindWindow(); }
            catch { game.Dispose(); throw; }
            return game;
        }

        /// <summary>Asks for the screenshot, waits for the game to take it and exit cleanly, and loads the picture.</summary>
        public async Task<Shot> ScreenshotAtExit()
        {
            Xdotool("key F12");
            Assert.True(_process.WaitForExit(60_000), "the game did not take its screenshot");
            Assert.True(_process.ExitCode == 0, $"the game exited with {_process.ExitCode}: {await _output}{await _errors}");
            var shot = Path.Combine(_folder, "shot-1.png");
            Assert.True(File.Exists(shot), "no screenshot was written");
            return new Shot(Raylib.LoadImage(shot), shot);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
            _process.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static int ProfileInt(string path, string key) =>
        (int)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!["values"]![key]!["int"]!;

    private static string FindWindow()
    {
        var window = Xdotool("search --sync --onlyvisible --name ^Quillora$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "the game's window did not appear");
        Thread.Sleep(1500);
        return window!;
    }

    // A press and release inside one frame is invisible to the game: hold the button a little.
    private static void Click(string window, Vector2 at)
    {
        Xdotool($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        Xdotool("mousedown 1");
        Thread.Sleep(60);
        Xdotool("mouseup 1");
    }

    private static void RequireXdotool()
    {
        if (HasXdotool()) return;
        const string why = "xdotool is not installed (apt-get install xdotool), so no real input can be sent";
        if (Environment.GetEnvironmentVariable("QUILLORA_REQUIRE_WINDOW") == "1") Assert.Fail(why);
        Assert.Skip(why);
    }

    private sealed class Shot(Raylib_cs.Image image, string path) : IDisposable
    {
        public Raylib_cs.Image Image { get; } = image;
        public void Dispose()
        {
            Raylib.UnloadImage(Image);
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>Starts the game, clicks Play with real X input, types, and returns the screenshot it took once things settled.</summary>
    private static Shot RunWithInput(string? typed)
    {
        RequireXdotool();
        using var game = RunningGame.Start();
        var menu = new TestGame(Width, Height, play: false);
        Click(game.Window, Centre(menu.Host.Engine, menu.Host.Get("PlayButton")));
        Thread.Sleep(800);
        if (typed != null)
        {
            Xdotool($"type --delay 90 {typed}");
            // The won card comes in over about four seconds.
            Thread.Sleep(4500);
        }
        else Thread.Sleep(1500);
        return game.ScreenshotAtExit().GetAwaiter().GetResult();
    }

    [Fact]
    public void TurningTheWindowKeepsEveryTileAndButtonInsideIt()
    {
        RequireDisplay();
        RequireXdotool();
        TurnTheWindowAndCompare();
    }

    /// <summary>Starts at 1280x720 and turns the window to 540x960 and back, on the menu and then in a level, with a screenshot at each size.</summary>
    private static void TurnTheWindowAndCompare()
    {
        var dir = Directory.CreateTempSubdirectory("quillora-turn").FullName;
        var shot = Path.Combine(dir, "turn.png");
        var psi = GameStartInfo($"--size 1280x720 --screenshot \"{shot}\" --frames 60 --shots 5");
        psi.Environment["QUILLORA_DATA_DIR"] = Path.Combine(dir, "data");
        var images = new List<Raylib_cs.Image>();
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            // The same game headless, taken through the same steps, says where everything belongs.
            var g = new TestGame(1280, 720, play: false);
            g.Host.RunSeconds(1);
            var window = FindWindow();

            void Shot(int n, string when)
            {
                var file = Path.Combine(dir, $"turn-{n}.png");
                var until = DateTime.UtcNow.AddSeconds(30);
                while (!File.Exists(file) && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(100);
                // Its output is complete only once it has exited; waiting on it earlier would hang the test.
                Assert.True(File.Exists(file), $"no screenshot of the {when}" + (game.HasExited ? $": {output.Result}{errors.Result}" : ""));
                var image = Raylib.LoadImage(file);
                images.Add(image);
                AssertDrawnAsLaidOut(image, g, when);
            }
            void Turn(int w, int h)
            {
                Xdotool($"windowsize {window} {w} {h}");
                g.Host.SetScreenSize(w, h);
                g.Host.RunFrames(2);
            }

            Shot(1, "menu at 1280x720");
            Turn(540, 960);
            Shot(2, "menu turned to 540x960");
            Turn(1280, 720);
            Shot(3, "menu turned back to 1280x720");

            var play = Centre(g.Host.Engine, g.Director.mainMenuScene.playButton);
            Xdotool($"mousemove --window {window} {(int)play.X} {(int)play.Y}");
            Xdotool("mousedown 1");
            Thread.Sleep(60);
            Xdotool("mouseup 1");
            g.Host.Press(g.Director.mainMenuScene.playButton);
            g.Host.RunSeconds(1.5f);
            Thread.Sleep(1500);

            Turn(540, 960);
            Shot(4, "level turned to 540x960");
            Turn(1280, 720);
            Shot(5, "level turned back to 1280x720");
            Assert.True(game.WaitForExit(30_000), "the game did not close after its last screenshot");
            Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode}: {output.Result}{errors.Result}");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            foreach (var image in images) Raylib.UnloadImage(image);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Every tile and button of the headless layout lies inside the window, and the screenshot shows it there.</summary>
    private static void AssertDrawnAsLaidOut(Raylib_cs.Image image, TestGame g, string when)
    {
        var engine = g.Host.Engine;
        Assert.Equal((engine.ScreenWidth, engine.ScreenHeight), (image.Width, image.Height));
        OrientationTests.AssertInsideWindow(g, when);
        foreach (var o in OrientationTests.Pressables(g))
        {
            if (o.GetComponent<Gameplay.CharacterButton>() is { } tile)
            {
                if (tile.used || tile.bombed) continue;
                var box = ScreenBox(engine, o, 0.25f);
                Assert.True(InkPixels(image, box) > 20, $"{when}: no letter drawn on the tile at {box}");
            }
            else
            {
                var box = ScreenBox(engine, o, 0.5f);
                Assert.True(DrawnPixels(image, box) > 10, $"{when}: nothing drawn for {o.Path} at {box}");
            }
        }
    }

    // Pixels that stand out from the backdrop's gradient: labels, icons, outlines, coloured faces.
    private static int DrawnPixels(Raylib_cs.Image image, (float X0, float Y0, float X1, float Y1) box)
    {
        var n = 0;
        Engine.Color top = Resources.Theme.BackgroundTop, bottom = Resources.Theme.BackgroundBottom;
        for (var y = (int)box.Y0; y <= (int)box.Y1; y++)
        for (var x = (int)box.X0; x <= (int)box.X1; x++)
        {
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
            var t = y / (float)image.Height;
            var c = Raylib.GetImageColor(image, x, y);
            var d = Math.Abs(c.R - (top.R + (bottom.R - top.R) * t)) + Math.Abs(c.G - (top.G + (bottom.G - top.G) * t)) + Math.Abs(c.B - (top.B + (bottom.B - top.B) * t));
            if (d > 80) n++;
        }
        return n;
    }

    private static bool HasXdotool()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string Xdotool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); Assert.Fail($"xdotool {arguments} hung"); }
        return text;
    }

    private static Vector2 Centre(Engine.GameEngine engine, Engine.GameObject o)
    {
        var (x, y, w, h) = o.WorldRect;
        return engine.WorldToScreen(new Vector2(x + w / 2, y + h / 2));
    }

    private static void AssertColour(Engine.Color expected, Raylib_cs.Color c, string what) =>
        Assert.True(Math.Abs(c.R - expected.R) + Math.Abs(c.G - expected.G) + Math.Abs(c.B - expected.B) < 30,
            $"{what} is {c.R},{c.G},{c.B}, expected {expected.R},{expected.G},{expected.B}");

    private static int ColouredPixels(Raylib_cs.Image image, (float X0, float Y0, float X1, float Y1) box, Engine.Color colour)
    {
        var n = 0;
        for (var y = (int)box.Y0; y <= (int)box.Y1; y++)
        for (var x = (int)box.X0; x <= (int)box.X1; x++)
        {
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
            var c = Raylib.GetImageColor(image, x, y);
            if (Math.Abs(c.R - colour.R) + Math.Abs(c.G - colour.G) + Math.Abs(c.B - colour.B) < 40) n++;
        }
        return n;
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

    [Theory]
    [InlineData("")]      // nothing set
    [InlineData(":987")]  // set, but no server answers there
    public void WithoutADisplayTheGameSaysSoAndExits(string display)
    {
        var (code, output) = RunGame("", environment: new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(1, code);
        Assert.Contains("no display: Quillora needs a graphical desktop; set DISPLAY or run under xvfb-run", output);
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

    // The game under test never reaches the network.
    private static ProcessStartInfo GameStartInfo(string arguments) => new("dotnet", $"\"{GameDll()}\" --offline {arguments}")
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    internal static (int Code, string Output) RunGame(string arguments, int timeoutMs = 60_000, Dictionary<string, string>? environment = null)
    {
        var psi = GameStartInfo(arguments);
        foreach (var (name, value) in environment ?? new()) psi.Environment[name] = value;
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
