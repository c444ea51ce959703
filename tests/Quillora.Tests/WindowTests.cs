using System.Diagnostics;
using System.Numerics;
using Quillora.Engine;
using Raylib_cs;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

// The game's window shows what the headless game lays out, and real typing plays it.
public sealed class WindowTests(WindowDisplay display) : WindowTest(display), IClassFixture<WindowDisplay>
{
    [Fact]
    public void PlayShowsLevelOneWhereTheLayoutPutsIt()
    {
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

    // A touchpad's tap sends the press and release together, often between two frames; a mouse holds a little.
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void EveryClickOnAButtonAndATileActsWhetherQuickOrHeld(int holdMs) => ClicksSolveLevelOne(holdMs);

    [Fact]
    public async Task TypingBehindTheBoostersDialogDoesNothingUntilEscapeClosesIt()
    {
        using var game = StartAndPressPlay(out var g);
        g.Director.GoToGamePlayScene(GameMode.Arcade);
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
    public void TurningTheWindowKeepsEveryTileAndButtonInsideIt()
    {
        RequireDisplay();
        RequireXdotool();
        TurnTheWindowAndCompare();
    }

    /// <summary>Starts at 1280x720 and turns the window to 540x960 and back, on the menu and then in a level, with a screenshot at each size.</summary>
    private void TurnTheWindowAndCompare()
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
    internal static void AssertDrawnAsLaidOut(Raylib_cs.Image image, TestGame g, string when)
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
        // A folder of its own: the folder is claimed before the display is looked at, and a copy the
        // developer plays on the usual folder must not answer for this one.
        var folder = Directory.CreateTempSubdirectory("quillora-no-display").FullName;
        var (code, output) = RunGame("", environment: new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "", ["QUILLORA_DATA_DIR"] = folder });
        Directory.Delete(folder, recursive: true);
        Assert.Equal(1, code);
        Assert.Contains("no display: Quillora needs a graphical desktop; set DISPLAY or run under xvfb-run", output);
    }
}
