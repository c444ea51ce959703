using System.Numerics;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

// Pointing at the won card, and closing the window. The title bar's close and Alt+F4 both reach the
// game as the window manager's WM_DELETE_WINDOW message; sent here by hand, since Xvfb runs no window manager.
public sealed class WindowCloseTests(WindowDisplay display) : WindowTest(display), IClassFixture<WindowDisplay>
{
    [Fact]
    public async Task HoveringAWonWordShowsItsDefinitionPanel()
    {
        using var game = StartAndPressPlay(out var g);
        Xdotool("type --delay 90 ready");
        Thread.Sleep(4500);
        g.Director.GoToGamePlayScene(GameMode.Arcade);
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

    [Fact]
    public void ClosingTheWindowSavesAndExitsAtOnce()
    {
        RequireDisplay();
        RequireXdotool();
        using var run = new KeyRun(this);
        run.Keys("Return", 1200);
        Xdotool("type --delay 90 ready");
        Thread.Sleep(4500);
        run.Keys("Return", 1200);
        // Closed with the settings dialog open: the close is not the dialog's to take.
        run.Keys("Escape", 1500);
        var g = new TestGame(Width, Height, play: false);
        g.Host.RunSeconds(1);
        var menu = g.Director.Focus.Buttons.ToList();
        var back = menu.IndexOf(g.Director.mainMenuScene.playButton.GetComponent<Engine.Button>()!) - menu.IndexOf(g.Director.topBar.menuButton.GetComponent<Engine.Button>()!);
        run.Keys("Tab " + string.Join(' ', Enumerable.Repeat("shift+Tab", back)) + " Return", 1000);

        var window = run.Window;
        var asked = DateTime.UtcNow;
        X11.RequestClose(Display, window);
        Assert.True(run.Game.WaitForExit(5_000), "the game did not close when its window was closed");
        var took = DateTime.UtcNow - asked;
        Assert.Equal(0, run.Game.ExitCode);
        Assert.True(took < TimeSpan.FromSeconds(3), $"closing took {took.TotalSeconds:F1} s");

        // What is on disk after the close is whole: the profile at the next level, and the window's place.
        Assert.Equal((2, 404), (ProfileInt(run.Profile, "currentArcadeLevel"), ProfileInt(run.Profile, "gold")));
        Assert.False(File.Exists(run.Profile + ".unreadable"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(run.Profile)!, "*.tmp"));
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(run.Profile)!, Program.WindowFileName)), "the window's place was not kept");
    }
}
