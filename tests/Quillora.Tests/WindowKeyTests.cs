using System.Numerics;
using Quillora.Engine;
using Raylib_cs;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

// The game played with real X input: first by the keyboard alone, then the pointer's hover and press.
public sealed class WindowKeyTests(WindowDisplay display) : WindowTest(display), IClassFixture<WindowDisplay>
{
    private static int TealPixels(Raylib_cs.Image image, (float X0, float Y0, float X1, float Y1) box) => ColouredPixels(image, box, Resources.Theme.Teal);

    // The band just outside a button, where the focus ring is drawn.
    private static (float, float, float, float) RingBox(GameEngine engine, GameObject o)
    {
        var (x, y, w, h) = o.WorldRect;
        var a = engine.WorldToScreen(new Vector2(x - 12, y + h + 12));
        var b = engine.WorldToScreen(new Vector2(x + 12, y - 12));
        return (a.X, a.Y, b.X, b.Y); // the left edge of the ring, top to bottom
    }

    // The rate prompt comes on Continue under a typist's hands: its ring shows on Later at once, letters
    // typed at it bring the hint and go nowhere, Enter chooses Later, and the next letters reach the board.
    [Fact]
    public void ThePromptOnContinueRingsLaterAndTheTypistsNextLettersReachTheBoard()
    {
        RequireDisplay();
        RequireXdotool();
        // Two levels from 16 on: the prompt comes on the second Continue.
        const string profile = "{\"format\": 1, \"values\": {\"dbMode\": {\"text\": \"mobile\"}, \"gold\": {\"int\": 400}, \"rateMode\": {\"int\": 1}, \"currentArcadeLevel\": {\"int\": 16}}}";
        using var run = new KeyRun(this, profile);
        var levels = new TestGame(Width, Height, play: false).LevelStore;
        string Answer(int level) => levels.getAnswerOfLevel(level).ToLowerInvariant();

        run.Keys("Return", 1500);
        foreach (var level in new[] { 16, 17 })
        {
            Xdotool($"type --delay 90 {Answer(level)}");
            Thread.Sleep(4500);
            run.Keys("Return", 1500);
        }
        Assert.Equal(18, ProfileInt(run.Profile, "currentArcadeLevel"));

        var before = run.Shot("rate-prompt-open");
        Xdotool("type --delay 90 abc");
        Thread.Sleep(300);
        var hinted = run.Shot("rate-prompt-hint");
        try
        {
            // The hint is a light line near the bottom, over the dialog's dim.
            var changed = 0;
            for (var y = Height - 70; y < Height - 5; y++)
            for (var x = 100; x < Width - 100; x++)
                if (!Raylib.GetImageColor(before, x, y).Equals(Raylib.GetImageColor(hinted, x, y))) changed++;
            Assert.True(changed > 200, $"no hint appeared near the bottom ({changed} pixels changed)");
        }
        finally
        {
            Raylib.UnloadImage(before);
            Raylib.UnloadImage(hinted);
        }

        run.Keys("Return", 1200);                       // Later, ringed at once
        Xdotool($"type --delay 90 {Answer(18)}");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && ProfileInt(run.Profile, "currentArcadeLevel") != 19) Thread.Sleep(200);
        Assert.Equal(19, ProfileInt(run.Profile, "currentArcadeLevel"));
        Assert.Equal(1, ProfileInt(run.Profile, "rateMode"));
    }

    [Fact]
    public void TheWholeGameIsPlayedWithoutAMouse()
    {
        RequireDisplay();
        RequireXdotool();
        using var run = new KeyRun(this);
        // The same game headless says where the buttons are and in which order the focus walks them.
        var g = new TestGame(Width, Height, play: false);
        g.Host.RunSeconds(1);

        run.Keys("Return", 1200);                      // Play is the default on the main menu
        Xdotool("type --delay 90 ready");
        Thread.Sleep(4500);                             // the won card and its continue button
        run.Keys("Return", 1200);
        Assert.Equal((2, 404), (ProfileInt(run.Profile, "currentArcadeLevel"), ProfileInt(run.Profile, "gold")));

        // The boosters by F1, opened under the keyboard: the ring is on its close button at once, and Tab moves it on.
        run.Keys("F1", 900);
        run.Keys("Tab");
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        g.Host.RunFrames(2);
        g.Host.PressKey(Key.F1);
        g.Host.RunSeconds(0.6f);
        Assert.Equal("CloseButton", g.Director.Focus.Focused!.GameObject.Name);
        g.Host.PressKey(Key.Tab);
        var first = g.Director.Focus.Focused!.GameObject;
        var ring = run.Shot("focus-ring-on-a-dialog-button");
        try { Assert.True(TealPixels(ring, RingBox(g.Host.Engine, first)) > 40, $"no focus ring beside {first.Path}"); }
        finally { Raylib.UnloadImage(ring); }

        // Digit 1 buys a revealed letter; F1 again and Escape closes without buying.
        run.Keys("1", 2500);
        var gold = ProfileInt(run.Profile, "gold");
        Assert.True(gold < 404, "the reveal row was not bought by its digit");
        run.Keys("F1", 900);
        run.Keys("Escape", 800);
        Assert.Equal(gold, ProfileInt(run.Profile, "gold"));

        // Back to the menu, and back by Shift+Tab from Play to the settings button. Each Shift+Tab is
        // sent as one burst, so press and release can land in a single poll, or straddle two.
        run.Keys("Escape", 1500);
        g.Director.CloseDialog();
        g.Director.GoToMainMenuScene(true);
        g.Host.RunSeconds(1);
        var menu = g.Director.Focus.Buttons.ToList();
        var settingsButton = g.Director.topBar.menuButton.GetComponent<Button>()!;
        var back = menu.IndexOf(g.Director.mainMenuScene.playButton.GetComponent<Button>()!) - menu.IndexOf(settingsButton);
        Assert.True(back > 0, "the settings button comes before Play");
        run.Keys("Tab");
        for (var i = 0; i < back; i++)
        {
            Xdotool("key --delay 0 shift+Tab");
            Thread.Sleep(300);
        }
        var onSettings = run.Shot("focus-ring-on-the-settings-button");
        try { Assert.True(TealPixels(onSettings, RingBox(g.Host.Engine, settingsButton.GameObject)) > 20, "Shift+Tab did not bring the ring to the settings button"); }
        finally { Raylib.UnloadImage(onSettings); }

        // The settings by Enter; Tabs to the sound switch; Enter turns the sound off and Space on again.
        run.Keys("Return", 1000);
        settingsButton.Click();
        g.Host.RunSeconds(0.6f);
        var settings = g.Director.currentDialog!.GetComponent<Dialogs.SettingsDialog>()!;
        g.Host.PressKey(Key.Tab);
        var tabs = 0;
        while (g.Director.Focus.Focused!.GameObject != settings.onButton && tabs < 20) { g.Host.PressKey(Key.Tab); tabs++; }
        run.Keys("Tab " + string.Join(' ', Enumerable.Repeat("Tab", tabs)));
        var dialogShot = run.Shot("settings-dialog-by-keys");
        Raylib.UnloadImage(dialogShot);
        run.Keys("Return", 800);
        Assert.Equal(1, ProfileInt(run.Profile, Dialogs.SettingsDialog.MuteKey));
        run.Keys("space", 800);
        Assert.Equal(0, ProfileInt(run.Profile, Dialogs.SettingsDialog.MuteKey));
        run.Keys("Escape", 800);

        Assert.False(run.Game.HasExited, "the game stopped");
    }

    [Fact]
    public void AButtonLightsUpUnderThePointerAndDarkensWhileHeld()
    {
        RequireDisplay();
        RequireXdotool();
        using var run = new KeyRun(this);
        var g = new TestGame(Width, Height, play: false);
        g.Host.RunSeconds(1);
        var play = g.Director.mainMenuScene.playButton;
        var (x, y, w, h) = play.WorldRect;
        // A spot of plain face: right of the icon, below the label.
        var spot = g.Host.Engine.WorldToScreen(new Vector2(x + w * 0.85f, y + h * 0.5f));

        // The label's whitest pixel: its ink, whatever the face does.
        var label = play.Find("Label")!.WorldRect;
        var inkFrom = g.Host.Engine.WorldToScreen(new Vector2(label.X, label.Y + label.H));
        var inkTo = g.Host.Engine.WorldToScreen(new Vector2(label.X + label.W, label.Y));

        (int Face, int Ink) Look(string name)
        {
            var image = run.Shot(name);
            var c = Raylib.GetImageColor(image, (int)spot.X, (int)spot.Y);
            var ink = 0;
            for (var py = (int)inkFrom.Y; py < (int)inkTo.Y; py++)
                for (var px = (int)inkFrom.X; px < (int)inkTo.X; px++)
                {
                    var p = Raylib.GetImageColor(image, px, py);
                    ink = Math.Max(ink, p.R + p.G + p.B);
                }
            Raylib.UnloadImage(image);
            return (c.R + c.G + c.B, ink);
        }
        var (normal, normalInk) = Look("play-normal");
        Xdotool($"mousemove --window {run.Window} {(int)spot.X} {(int)spot.Y}");
        Thread.Sleep(400);
        var (hovered, hoveredInk) = Look("play-hovered");
        Xdotool("mousedown 1");
        Thread.Sleep(400);
        var (pressed, pressedInk) = Look("play-pressed");
        // Released off the button: nothing starts.
        Xdotool($"mousemove --window {run.Window} 5 {Height - 5}");
        Xdotool("mouseup 1");
        Thread.Sleep(600);

        Assert.True(hovered > normal + 30, $"hovered {hovered} is not lighter than {normal}");
        Assert.True(pressed < normal - 30, $"pressed {pressed} is not darker than {normal}");
        // Only the face darkens: a grey label would read as a disabled button.
        Assert.Equal((normalInk, normalInk), (hoveredInk, pressedInk));
        Assert.Same(g.Director.mainMenuScene, g.Director.currentScene);
        Assert.Equal(1, ProfileInt(run.Profile, "currentArcadeLevel"));
    }
}
