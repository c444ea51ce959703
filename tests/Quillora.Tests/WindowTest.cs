using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Quillora.Director;
using Quillora.Engine;
using Raylib_cs;
using Xunit;

namespace Quillora.Tests;

/// <summary>
/// What the window tests share: the real game in a real window (under Xvfb on CI), started as a child process because
/// GLFW wants the main thread, and driven with real X input. Each class of them has a display of its own
/// (<see cref="WindowDisplay"/>), so the classes run side by side without finding each other's windows.
/// Without a display these tests skip, unless QUILLORA_REQUIRE_WINDOW=1 says a skip is a failure.
/// </summary>
public abstract partial class WindowTest : IDisposable
{
    protected const int Width = 540, Height = 960;

    // Where no display of its own could be started, the classes take turns on the one there is.
    private static readonly SemaphoreSlim SharedDisplay = new(1, 1);
    private readonly bool _holdsShared;

    protected WindowTest(WindowDisplay display)
    {
        Display = display.Name;
        if (display.Shared)
        {
            SharedDisplay.Wait();
            _holdsShared = true;
        }
    }

    /// <summary>The X display this class's games open their windows on; null when there is none.</summary>
    protected string? Display { get; }

    public void Dispose()
    {
        if (_holdsShared) SharedDisplay.Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The game in its own process and window, on a data folder of its own, taking one screenshot when
    /// the test asks (F12), so a slow start on a busy machine does not move the moment it shows.
    /// </summary>
    protected sealed class RunningGame : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _output, _errors;
        private readonly string _folder;

        private readonly WindowTest _owner;

        private RunningGame(WindowTest owner)
        {
            _owner = owner;
            _folder = Directory.CreateTempSubdirectory("quillora-window").FullName;
            DataDir = Path.Combine(_folder, "data");
            var psi = owner.GameStartInfo($"--size {Width}x{Height} --screenshot \"{Path.Combine(_folder, "shot.png")}\" --shot-key --shots 1");
            psi.Environment["QUILLORA_DATA_DIR"] = DataDir;
            _process = Process.Start(psi)!;
            _output = _process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            _errors = _process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        }

        public string DataDir { get; }
        public string Window { get; private set; } = "";

        public static RunningGame Start(WindowTest owner)
        {
            var game = new RunningGame(owner);
            try { game.Window = owner.FindWindow(); }
            catch { game.Dispose(); throw; }
            return game;
        }

        /// <summary>Asks for the screenshot, waits for the game to take it and exit cleanly, and loads the picture.</summary>
        public async Task<Shot> ScreenshotAtExit()
        {
            _owner.Xdotool("key F12");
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

    protected static int ProfileInt(string path, string key) =>
        (int)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!["values"]![key]!["int"]!;

    protected string FindWindow()
    {
        var window = Xdotool("search --sync --onlyvisible --name ^Quillora$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "the game's window did not appear");
        Thread.Sleep(1500);
        return window!;
    }

    // A mouse's click: the button held a little, as a press and release a frame apart.
    protected void Click(string window, Vector2 at)
    {
        Xdotool($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        Xdotool("mousedown 1");
        Thread.Sleep(60);
        Xdotool("mouseup 1");
    }

    /// <summary>
    /// Clicks Play, drags a decoy tile off and lets go on the empty board (which must not place it), then
    /// clicks the tiles R, E, A, D, Y and waits for the saved win. Every click acts: on a button, on each
    /// tile, and (quick ones) all sent in one go, several reaching the game within a frame.
    /// </summary>
    protected void ClicksSolveLevelOne(int holdMs)
    {
        RequireDisplay();
        RequireXdotool();
        using var game = RunningGame.Start(this);
        var g = new TestGame(Width, Height, play: false);
        var play = Centre(g.Host.Engine, g.Director.mainMenuScene.playButton);
        Xdotool($"mousemove --window {game.Window} {(int)play.X} {(int)play.Y}");
        Thread.Sleep(300);
        ClickHere(holdMs);
        g.Host.Press(g.Director.mainMenuScene.playButton);
        g.Host.RunSeconds(1.5f);
        Thread.Sleep(1500);

        var taken = new HashSet<Gameplay.CharacterButton>();
        var moves = new List<string>();
        var decoy = Centre(g.Host.Engine, g.Scene.characterButtons.First(t => !"READY".Contains(t.characterString, StringComparison.Ordinal)).GameObject);
        // Let go between the last slot and the row of tool buttons, where nothing can be pressed.
        var (_, slotY, _, _) = g.Scene.answerSlots[^1].GameObject.WorldRect;
        var (_, hintY, _, hintH) = g.Scene.hintsButton.WorldRect;
        var away = g.Host.Engine.WorldToScreen(new System.Numerics.Vector2(0, (slotY + hintY + hintH) / 2));
        var moveOff = $"mousemove --window {game.Window} {(int)away.X} {(int)away.Y}";
        var onDecoy = $"mousemove --window {game.Window} {(int)decoy.X} {(int)decoy.Y}";
        foreach (var letter in "READY")
        {
            var tile = g.Scene.characterButtons.First(t => t.characterString == letter.ToString() && taken.Add(t));
            var at = Centre(g.Host.Engine, tile.GameObject);
            moves.Add($"mousemove --window {game.Window} {(int)at.X} {(int)at.Y}");
        }
        if (holdMs == 0)
        {
            // All in one go: the drag and several clicks reach the game before it draws a frame.
            Xdotool($"{onDecoy} mousedown 1 {moveOff} mouseup 1 " + string.Join(' ', moves.Select(m => $"{m} mousedown 1 mouseup 1")));
        }
        else
        {
            Xdotool(onDecoy);
            Xdotool("mousedown 1");
            Thread.Sleep(holdMs);
            Xdotool(moveOff);
            Thread.Sleep(holdMs);
            Xdotool("mouseup 1");
            Thread.Sleep(250);
            foreach (var move in moves)
            {
                Xdotool(move);
                ClickHere(holdMs);
                Thread.Sleep(250);
            }
        }

        var profile = Path.Combine(game.DataDir, "profile.json");
        var until = DateTime.UtcNow.AddSeconds(10);
        var level = 1;
        while (DateTime.UtcNow < until && (level = File.Exists(profile) ? ProfileInt(profile, "currentArcadeLevel") : 1) != 2) Thread.Sleep(200);
        Assert.True(level == 2, $"a drag off a decoy, then clicks on Play and on R, E, A, D, Y did not solve level 1 (held {holdMs} ms)");
    }

    protected void ClickHere(int holdMs)
    {
        if (holdMs == 0)
        {
            Xdotool("mousedown 1 mouseup 1");
            return;
        }
        Xdotool("mousedown 1");
        Thread.Sleep(holdMs);
        Xdotool("mouseup 1");
    }

    protected static void RequireXdotool()
    {
        if (HasXdotool()) return;
        const string why = "xdotool is not installed (apt-get install xdotool), so no real input can be sent";
        if (Environment.GetEnvironmentVariable("QUILLORA_REQUIRE_WINDOW") == "1") Assert.Fail(why);
        Assert.Skip(why);
    }

    protected sealed class Shot(Raylib_cs.Image image, string path) : IDisposable
    {
        public Raylib_cs.Image Image { get; } = image;
        public void Dispose()
        {
            Raylib.UnloadImage(Image);
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>Starts the game and clicks Play with real X input; <paramref name="g"/> is the same game headless, still on the menu.</summary>
    protected RunningGame StartAndPressPlay(out TestGame g)
    {
        RequireDisplay();
        RequireXdotool();
        var game = RunningGame.Start(this);
        try
        {
            g = new TestGame(Width, Height, play: false);
            Click(game.Window, Centre(g.Host.Engine, g.Host.Get("PlayButton")));
            Thread.Sleep(800);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Starts the game, clicks Play with real X input, types, and returns the screenshot it took once things settled.</summary>
    protected Shot RunWithInput(string? typed)
    {
        using var game = StartAndPressPlay(out _);
        if (typed != null)
        {
            Xdotool($"type --delay 90 {typed}");
            // The won card comes in over about four seconds.
            Thread.Sleep(4500);
        }
        else Thread.Sleep(1500);
        return game.ScreenshotAtExit().GetAwaiter().GetResult();
    }

    protected sealed class KeyRun : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("quillora-keys").FullName;
        public readonly Process Game;
        public readonly string Window;
        private readonly Task<string> _output, _errors;
        private int _shots;
        public readonly List<string> Kept = new();

        private readonly WindowTest _owner;

        /// <param name="profile">A saved profile to start from (profile.json's text), or null for a first start.</param>
        public KeyRun(WindowTest owner, string? profile = null)
        {
            _owner = owner;
            if (profile != null)
            {
                Directory.CreateDirectory(Path.Combine(Dir, "data"));
                File.WriteAllText(Path.Combine(Dir, "data", "profile.json"), profile);
            }
            var psi = owner.GameStartInfo($"--size {Width}x{Height} --screenshot \"{Path.Combine(Dir, "shot.png")}\" --shot-key");
            psi.Environment["QUILLORA_DATA_DIR"] = Path.Combine(Dir, "data");
            Game = Process.Start(psi)!;
            _output = Game.StandardOutput.ReadToEndAsync();
            _errors = Game.StandardError.ReadToEndAsync();
            Window = owner.FindWindow();
        }

        public string Profile => Path.Combine(Dir, "data", "profile.json");

        public void Keys(string keys, int settle = 500)
        {
            _owner.Xdotool($"key --delay 120 {keys}");
            Thread.Sleep(settle);
        }

        /// <summary>F12 makes the game save the frame; kept beside the test output when QUILLORA_KEEP_SHOTS names a folder.</summary>
        public Raylib_cs.Image Shot(string name)
        {
            _owner.Xdotool("key F12");
            var file = Path.Combine(Dir, $"shot-{++_shots}.png");
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(file) && !Game.HasExited && DateTime.UtcNow < until) Thread.Sleep(100);
            Assert.True(File.Exists(file), $"no screenshot of {name}" + (Game.HasExited ? $": {_output.Result}{_errors.Result}" : ""));
            if (Environment.GetEnvironmentVariable("QUILLORA_KEEP_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(file, Path.Combine(keep, name + ".png"), overwrite: true);
            }
            return Raylib.LoadImage(file);
        }

        public void Dispose()
        {
            if (!Game.HasExited) Game.Kill(entireProcessTree: true);
            // Its window must be gone before the next test looks for one.
            Game.WaitForExit(10_000);
            Thread.Sleep(500);
            Game.Dispose();
            Directory.Delete(Dir, recursive: true);
        }
    }

    protected static partial class X11
    {
        private const string Lib = "libX11.so.6";
        private const int ClientMessage = 33;

        // XSendEvent reads a whole XEvent (24 longs); the client message fills the front of it.
        [StructLayout(LayoutKind.Explicit, Size = 192)]
        private struct ClientMessageEvent
        {
            [FieldOffset(0)] public int Type;
            [FieldOffset(16)] public int SendEvent;
            [FieldOffset(24)] public nint Display;
            [FieldOffset(32)] public nuint Window;
            [FieldOffset(40)] public nuint MessageType;
            [FieldOffset(48)] public int Format;
            [FieldOffset(56)] public nint Data0;
            [FieldOffset(64)] public nint Data1;
        }

        [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint XOpenDisplay(string? name);

        [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

        [LibraryImport(Lib)]
        private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);

        [LibraryImport(Lib)]
        private static partial int XFlush(nint display);

        [LibraryImport(Lib)]
        private static partial int XCloseDisplay(nint display);

        /// <summary>Asks the window to close, as the window manager does for its close button.</summary>
        public static void RequestClose(string? displayName, string window)
        {
            var display = XOpenDisplay(displayName);
            Assert.NotEqual(0, display);
            try
            {
                var e = new ClientMessageEvent
                {
                    Type = ClientMessage,
                    SendEvent = 1,
                    Display = display,
                    Window = nuint.Parse(window, System.Globalization.CultureInfo.InvariantCulture),
                    MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                    Format = 32,
                    Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
                };
                Assert.NotEqual(0, XSendEvent(display, e.Window, 0, 0, ref e));
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
    }

    // Looked for on PATH rather than run: "xdotool version" opens the display first, so a display
    // that refused one connection (Xvfb resetting as its last client left) read as "not installed".
    private static bool HasXdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, "xdotool")));

    protected string Xdotool(string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Display != null) psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); Assert.Fail($"xdotool {arguments} hung"); }
        return text;
    }

    protected static Vector2 Centre(Engine.GameEngine engine, Engine.GameObject o)
    {
        var (x, y, w, h) = o.WorldRect;
        return engine.WorldToScreen(new Vector2(x + w / 2, y + h / 2));
    }

    protected static void AssertColour(Engine.Color expected, Raylib_cs.Color c, string what) =>
        Assert.True(Math.Abs(c.R - expected.R) + Math.Abs(c.G - expected.G) + Math.Abs(c.B - expected.B) < 30,
            $"{what} is {c.R},{c.G},{c.B}, expected {expected.R},{expected.G},{expected.B}");

    protected static int ColouredPixels(Raylib_cs.Image image, (float X0, float Y0, float X1, float Y1) box, Engine.Color colour)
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

    protected static (float X0, float Y0, float X1, float Y1) ScreenBox(Engine.GameEngine engine, Engine.GameObject o, float fraction)
    {
        var p = o.WorldPosition;
        var s = o.WorldScale;
        var half = new Vector2(o.Size.X * s.X, o.Size.Y * s.Y) * fraction;
        var a = engine.WorldToScreen(new Vector2(p.X - half.X, p.Y + half.Y));
        var b = engine.WorldToScreen(new Vector2(p.X + half.X, p.Y - half.Y));
        return (a.X, a.Y, b.X, b.Y);
    }

    protected static int InkPixels(Raylib_cs.Image image, (float X0, float Y0, float X1, float Y1) box)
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

    protected void RequireDisplay()
    {
        if (!string.IsNullOrEmpty(Display) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ||
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return;
        const string why = "no display (DISPLAY is not set); run under xvfb-run, as .ci/run does";
        if (Environment.GetEnvironmentVariable("QUILLORA_REQUIRE_WINDOW") == "1") Assert.Fail(why);
        Assert.Skip(why);
    }

    internal ProcessStartInfo StartInfo(string arguments) => GameStartInfo(arguments);

    // The game under test never reaches the network.
    protected virtual ProcessStartInfo GameStartInfo(string arguments)
    {
        var psi = GameStartInfoOn(arguments);
        if (Display != null) psi.Environment["DISPLAY"] = Display;
        return psi;
    }

    private static ProcessStartInfo GameStartInfoOn(string arguments) => new("dotnet", $"\"{GameDll()}\" --offline {arguments}")
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    internal static (int Code, string Output) RunGame(string arguments, int timeoutMs = 60_000, Dictionary<string, string>? environment = null)
    {
        var psi = GameStartInfoOn(arguments);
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
