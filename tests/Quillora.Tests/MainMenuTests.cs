/*
 * Runs a whole test game to check the main menu and the loading overlay: layout, entrance
 * animation, button effects and the links they open. Most tests build a game with Menu, which
 * seeds a saved profile, take the scene with MenuOf, advance the host by frames or seconds and
 * then read object state. Where sounds, links and analytics matter, a Journal is swapped in after
 * the game is built, so their relative order can be asserted, and disposing it puts the earlier
 * services back. Buttons grow from scale zero on entry, so tests of final scales or real presses
 * first let time run.
 */
using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Screens;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

public class MainMenuTests
{
    /// <summary>
    /// These values mirror the profile seeded by Menu with its default level: level 12, 2 reveals,
    /// 1 bomb, 321 gold. Change both together, and compare against it only in tests that keep level
    /// 12.
    /// </summary>
    private const string Common = "currentLevel=12 currentReveal=2 currentBomb=1 remainingGold=321";

    /// <summary>Sounds, opened links and analytics events in the one order they happened.</summary>
    private sealed class Journal : IAudioService, ISystemService, IAnalyticsService, IDisposable
    {
        private readonly TestGame _g;
        private readonly IAudioService _audio;
        private readonly ISystemService _system;
        private readonly IAnalyticsService _analytics;

        /// <summary>
        /// The current services must be read before they are replaced, or Dispose would have
        /// nothing to put back. With analytics false the expected lists hold no event lines,
        /// although SendEvent itself does not look at IsEnabled, so the caller is the one that must
        /// check it.
        /// </summary>
        public Journal(TestGame g, bool analytics = true)
        {
            _g = g;
            (_audio, _system, _analytics) = (g.Platform.Audio, g.Platform.System, g.Platform.Analytics);
            IsEnabled = analytics;
            g.Platform.Audio = this;
            g.Platform.System = this;
            g.Platform.Analytics = this;
        }

        public List<string> Lines { get; } = new();
        public bool IsEnabled { get; set; }
        public float MasterVolume { get; set; } = 1;
        public string Platform => "Test";
        /// <summary>
        /// Read from the config on each access, so a test may change the identifier after the game
        /// has been built.
        /// </summary>
        public string PackageIdentifier => _g.Config.PackageIdentifier;

        public void Load(string clipName, string filePath) { }
        /// <summary>
        /// The volume is part of the line: a sound at full weight reads "sfx place 1".
        /// </summary>
        public void PlayOneShot(string clipName, float volumeScale) => Lines.Add($"sfx {clipName} {volumeScale}");
        public void OpenUrl(string url) => Lines.Add("open " + url);
        public void MoveTaskToBack() => Lines.Add("back");
        /// <summary>
        /// Parameters are joined with spaces in the order given, so the order in which an event
        /// lists them is asserted too.
        /// </summary>
        public void SendEvent(string eventName, IReadOnlyList<EventParameter> parameters) =>
            Lines.Add($"event {eventName} {string.Join(" ", parameters)}");

        public void Dispose()
        {
            _g.Platform.Audio = _audio;
            _g.Platform.System = _system;
            _g.Platform.Analytics = _analytics;
        }
    }

    /// <summary>A generator that hands out chosen integers.</summary>
    private sealed class Draws(params int[] values) : Random
    {
        private int _next;
        /// <summary>
        /// Ignores the requested range and walks the list, wrapping at its end: Draws(1, 2, 0)
        /// gives 1, 2, 0 and then 1 again. The chosen values must therefore be valid for the
        /// caller's range. Other overloads are not scripted.
        /// </summary>
        public override int Next(int minValue, int maxValue) => values[_next++ % values.Length];
    }

    /// <summary>
    /// Builds a game that stays on the menu, with the profile written through the callback. The
    /// level decides whether Random shows: it is hidden at 10 and shown at 11.
    /// </summary>
    private static TestGame Menu(int level = 12, int width = 1242, int height = 2208) =>
        new(width, height, play: false, storedProfile: s =>
        {
            s.SetString("dbMode", "mobile");
            s.SetString("hasAdsCounter", "has");
            s.SetInt("currentArcadeLevel", level);
            s.SetInt("currentArcadeRevealCount", 2);
            s.SetInt("currentArcadeBombCount", 1);
            s.SetInt("gold", 321);
        });

    private static MainMenuScene MenuOf(TestGame g) => g.Director.mainMenuScene;

    private static (float, float) XY(GameObject o) => (o.LocalPosition.X, o.LocalPosition.Y);

    /// <summary>
    /// Offsets scale with the window: doubling the height from 2208 to 4416 moves the page button
    /// from -500 to -1000, and halving 2208x1242 turns -690 into -345. In landscape the buttons
    /// stand 460 apart, and a visible Random shifts the row left, from -460 to -690, to stay
    /// centred.
    /// </summary>
    [Theory]
    // width, height, Arcade level, page, rate, whether Random shows and where
    [InlineData(1242, 2208, 10, 0, -500, 0, -650, false, 0, 0)]
    [InlineData(1242, 2208, 11, 0, -500, 0, -650, true, 0, -950)]
    [InlineData(1242, 4416, 11, 0, -1000, 0, -1300, true, 0, -1900)]
    // Landscape: one row, More games last.
    [InlineData(2208, 1242, 10, -460, -440, 0, -440, false, 0, 0)]
    [InlineData(2208, 1242, 11, -690, -440, -230, -440, true, 230, -440)]
    [InlineData(1104, 621, 11, -345, -220, -115, -220, true, 115, -220)]
    public void TheButtonsFollowTheOrientationAndTheRandomRule(int width, int height, int level,
        float pageX, float pageY, float rateX, float rateY, bool random, float randomX, float randomY)
    {
        var g = Menu(level, width, height);
        var m = MenuOf(g);
        Assert.Same(m, g.Director.currentScene);
        // The buttons pop in first; the first layout no longer cuts that short a frame after the start.
        g.Host.RunSeconds(3);
        // The second pass runs after an explicit UpdateSize and must find the same numbers, so
        // laying out twice may not accumulate offsets or scale.
        for (var pass = 0; pass < 2; pass++)
        {
            Assert.Equal((pageX, pageY), XY(m.inviteButton));
            Assert.Equal((rateX, rateY), XY(m.rankingButton));
            Assert.Equal(random, m.randomButton.ActiveSelf);
            if (random) Assert.Equal((randomX, randomY), XY(m.randomButton));
            var scale = new Vector3(g.State.MinRatio, g.State.MinRatio, 1);
            // Hidden buttons are skipped; the final scale is only required of what the player can
            // see.
            foreach (var o in new[] { m.gameLogo, m.playButton, m.inviteButton, m.rankingButton, m.ourGamesButton, m.randomButton })
                if (o.ActiveSelf) Assert.Equal(scale, o.LocalScale);
            m.UpdateSize();
        }
    }

    // A publisher with no social page, no store page or no sibling games leaves the setting empty: no
    // button leads nowhere, and a won word searches nothing when there is no search address.
    [Fact]
    public void AButtonWhoseAddressIsLeftEmptyIsNotShown()
    {
        var g = new TestGame(play: false, settings: c =>
        {
            c.Apply("""{"SocialPageBaseUrl": "", "PackageIdentifier": "", "DefaultOurGames": [], "WordDefinitionSearchUrl": " "}""", "test settings");
        });
        g.Host.RunSeconds(1);
        var m = MenuOf(g);
        // Play needs no address, so its presence shows that the menu is up and the other buttons
        // are hidden for their own reason.
        Assert.True(m.playButton.ActiveInHierarchy);
        Assert.False(m.inviteButton.ActiveSelf);
        Assert.False(m.rankingButton.ActiveSelf);
        Assert.False(m.ourGamesButton.ActiveSelf);
        // The setting was a single space, so this shows that blank text ends up as an empty
        // address.
        Assert.Equal("", g.Config.WordDefinitionSearchUrl);
        // The rate button of the game screen depends on the same settings, so it is checked in
        // play as well.
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        g.Host.RunFrames(2);
        Assert.False(g.Scene.rateButton.ActiveSelf);

        // The counterpart with default settings: without it, the checks above would also pass if
        // the buttons were never shown.
        var shown = new TestGame(play: false);
        shown.Host.RunSeconds(1);
        var n = MenuOf(shown);
        Assert.True(n.inviteButton.ActiveSelf && n.rankingButton.ActiveSelf && n.ourGamesButton.ActiveSelf);
        shown.Director.GoToGamePlayScene(GameMode.Arcade);
        shown.Host.RunFrames(2);
        Assert.True(shown.Scene.rateButton.ActiveSelf);
    }

    /// <summary>
    /// The overlay and the menu must agree on places, so that nothing jumps when one gives way to
    /// the other. Doubling the height doubles the logo's 236 to 472.
    /// </summary>
    [Theory]
    [InlineData(1242, 2208, 236, 0, -130)]
    [InlineData(1242, 4416, 472, 0, -260)]
    [InlineData(2208, 1242, 200, -282.5f, -190)]
    public void TheLoadingLogoSitsWhereTheMenuLogoDoes(int width, int height, float logoY, float lineX, float lineY)
    {
        var g = Menu(1, width, height);
        var m = MenuOf(g);
        var l = g.Director.loadingScene;
        l.UpdateSize();
        Assert.Equal((0f, logoY), XY(m.gameLogo));
        Assert.Equal((lineX, lineY), XY(m.playButton));
        Assert.Equal((0f, logoY), XY(l.gameLogo));
        // The text and the login button share one place, which works because the overlay shows one
        // or the other.
        Assert.Equal((lineX, lineY), XY(l.loadingText));
        Assert.Equal((lineX, lineY), XY(l.loginButton));
    }

    [Theory]
    // Landscape windows from nearly square to wide, with the row of two and of three.
    [InlineData(2208, 1242, 10)]
    [InlineData(2208, 1242, 11)]
    [InlineData(1280, 720, 11)]
    [InlineData(700, 640, 10)]
    [InlineData(700, 640, 11)]
    [InlineData(2560, 1080, 11)]
    [InlineData(800, 450, 10)]
    [InlineData(800, 450, 11)]
    public void LandscapePutsMoreGamesInTheRowUnderPlayInsideTheWindow(int width, int height, int level)
    {
        var g = Menu(level, width, height);
        var m = MenuOf(g);
        // One known id makes the draw certain, so the opened link can be compared exactly.
        g.Director.ourGameIds = new List<string> { "com.example.letterlane" };
        g.Host.RunSeconds(1);
        var more = m.ourGamesButton;
        Assert.True(more.ActiveInHierarchy);
        // The rectangle is a minimum corner plus a size, in coordinates centred on the window. For
        // a width of 700 and a margin of 8, x may start at -342 and x + w may reach 342.
        var (x, y, w, h) = more.WorldRect;
        // Clear of the edges too: a button touching the window's edge looks cut off.
        Assert.True(x >= -width / 2f + 8 && x + w <= width / 2f - 8 && y >= -height / 2f + 8 && y + h <= height / 2f - 8, $"{more.WorldRect} leaves or touches the window");
        // Sharing a height with the page button is what puts it in the row; two decimals absorb
        // rounding.
        Assert.Equal(m.inviteButton.WorldPosition.Y, more.WorldPosition.Y, 2);
        foreach (var other in new[] { m.gameLogo, m.playButton, m.inviteButton, m.rankingButton, m.randomButton }.Where(o => o.ActiveSelf))
        {
            var (ox, oy, ow, oh) = other.WorldRect;
            // Two rectangles overlap only if their spans cross on both axes. The comparisons are
            // strict, so buttons that merely touch pass.
            Assert.False(x < ox + ow && ox < x + w && y < oy + oh && oy < y + h, $"the button overlaps {other.Name}");
        }
        using var journal = new Journal(g, analytics: false);
        g.Host.Press(more);
        Assert.Equal(new[] { "sfx place 1", "open market://details?id=com.example.letterlane" }, journal.Lines);
    }

    // First time each element's scale leaves zero after the menu is entered; "-" never, "=" never was zero.
    [Theory]
    [InlineData(true, true, 1242, 2208, 11, "0 0.1 0.2 0.3 0.4 0.5")]
    [InlineData(true, false, 1242, 2208, 11, "0 0.1 0.2 - 0.3 0.4")]
    [InlineData(true, true, 1242, 2208, 10, "0 0.1 0.2 0.3 0.4 -")]
    [InlineData(false, true, 1242, 2208, 11, "= 0 0.1 0.2 0.3 0.4")]
    [InlineData(true, true, 2208, 1242, 11, "0 0.1 0.2 0.3 0.4 0.5")]
    public void TheEntrancePopsTheVisibleElementsInTurn(bool fromBeginning, bool needRanking, int width, int height, int level, string expected)
    {
        var g = Menu(level, width, height);
        var m = MenuOf(g);
        // The flag and the button's active state are set together, so the entrance and the visible
        // button agree.
        m.needRanking = needRanking;
        m.rankingButton.SetActive(needRanking);
        // The menu is left first, so that the call below is a real entry from another scene.
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        g.Host.RunFrames(1);
        g.Director.GoToMainMenuScene(fromBeginning);

        // This order is the order of the columns in the expected text.
        var items = new[] { m.gameLogo, m.playButton, m.inviteButton, m.rankingButton, m.ourGamesButton, m.randomButton };
        // Must be read before any frame runs. Null means the element is at zero and still waiting;
        // -1 means it was visible from the start and is not timed.
        var starts = items.Select(o => o.LocalScale == Vector3.Zero ? (float?)null : -1f).ToArray();
        for (var frame = 1; frame <= 60; frame++)
        {
            g.Host.RunFrames(1);
            // Only the first frame above zero is recorded, as the time at the end of that frame.
            for (var i = 0; i < items.Length; i++)
                if (starts[i] == null && items[i].LocalScale.X > 0) starts[i] = frame * g.Host.Step;
        }
        // A hidden element takes no turn: without ranking, More games starts at 0.3 instead of
        // 0.4, so there is no gap in the sequence.
        var want = expected.Split(' ');
        for (var i = 0; i < items.Length; i++)
        {
            if (want[i] == "-") Assert.Null(starts[i]);
            else if (want[i] == "=") Assert.Equal(-1f, starts[i]);
            else
            {
                // Seen in the first frame that runs past the delay.
                var d = float.Parse(want[i], System.Globalization.CultureInfo.InvariantCulture);
                // A start is noticed up to one step late, so a delay of 0.2 may be seen anywhere
                // from 0.2 to 0.2 plus a step. The extra 0.001 covers float rounding.
                Assert.InRange(starts[i]!.Value, d, d + g.Host.Step + 0.001f);
            }
        }
        // Gives the last pop, which may begin as late as 0.5, time to reach full scale.
        g.Host.RunSeconds(0.5f);
        foreach (var o in items.Where(o => o.ActiveSelf)) Assert.Equal(new Vector3(1, 1, 1), o.LocalScale);
        Assert.Equal("Rate", m.rankingButton.Find("Label")!.GetComponent<Text>()!.Content);
        Assert.Equal("Page", m.inviteButton.Find("Label")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void ALayoutPassCutsTheEntranceShortAtTheFinalScale()
    {
        var g = Menu(11);
        var m = MenuOf(g);
        g.Director.GoToMainMenuScene(true);
        // At 0.15 s the logo and Play have started and the other four still wait at zero, so the
        // layout pass has to finish both kinds.
        g.Host.RunSeconds(0.15f);
        m.UpdateSize();
        g.Host.RunSeconds(1);
        foreach (var o in new[] { m.gameLogo, m.playButton, m.inviteButton, m.rankingButton, m.ourGamesButton, m.randomButton })
            Assert.Equal(Vector3.One, o.LocalScale);
        // A tween still running would overwrite the scale that the layout has just set.
        Assert.False(g.Host.Engine.Tweens.IsRunning(MainMenuScene.TweenName));
    }

    [Fact]
    public void EnteringAgainRestartsFromZero()
    {
        var g = Menu(11);
        var m = MenuOf(g);
        g.Director.GoToMainMenuScene(true);
        // Play starts at 0.1, so by now it is visibly above zero and a restart can be told from a
        // continuation.
        g.Host.RunSeconds(0.3f);
        Assert.True(m.playButton.LocalScale.X > 0);
        g.Director.GoToMainMenuScene(true);
        Assert.Equal(Vector3.Zero, m.gameLogo.LocalScale);
        Assert.Equal(Vector3.Zero, m.playButton.LocalScale);
        // Only the logo, with no delay, may have begun after 0.05 s; Play must wait its full 0.1
        // again.
        g.Host.RunSeconds(0.05f);
        Assert.True(m.gameLogo.LocalScale.X > 0);
        Assert.Equal(Vector3.Zero, m.playButton.LocalScale);
    }

    [Fact]
    public void APressDuringTheEntranceActsAtOnceEvenWithTheGateClosed()
    {
        var g = Menu(11);
        var m = MenuOf(g);
        g.Director.GoToMainMenuScene(true);
        // Play has been growing since 0.1 and the last element starts at 0.5, so the press lands
        // on a visible button while the entrance still runs.
        g.Host.RunSeconds(0.35f);
        Assert.True(g.Host.Engine.Tweens.IsRunning(MainMenuScene.TweenName));
        // Closed right before the press, to show that menu buttons do not wait for this flag.
        g.State.allowUserInput = false;
        g.Host.Press(m.playButton);
        Assert.Same(g.Scene, g.Director.currentScene);
        Assert.Equal(GameMode.Arcade, g.Scene.currentGameMode);
    }

    /// <summary>
    /// The order differs by button and is part of the contract: invite and ourGames report before
    /// the sound, rate after it. ourGames sends a second event, naming the destination, once the
    /// link has been opened. Without analytics only the sound and the link remain.
    /// </summary>
    public static TheoryData<string, bool, string[]> Presses => new()
    {
        { "invite", true, new[] { $"event inviteButtonPressed {Common} scene=mainMenu", "sfx place 1", "open https://social.example.com/Quillora/" } },
        { "invite", false, new[] { "sfx place 1", "open https://social.example.com/Quillora/" } },
        { "rate", true, new[] { "sfx place 1", $"event rateButtonPressed {Common} scene=mainMenu", "open market://details?id=com.example.quillora" } },
        { "rate", false, new[] { "sfx place 1", "open market://details?id=com.example.quillora" } },
        { "ourGames", true, new[] { $"event ourGamesButtonPressed {Common} scene=mainMenu", "sfx place 1",
            "open market://details?id=com.example.letterlane", $"event goToOurGame {Common} destinationGame=com.example.letterlane" } },
        { "ourGames", false, new[] { "sfx place 1", "open market://details?id=com.example.letterlane" } },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void TheLinkButtonsReportPlayAndOpenInOrder(string button, bool analytics, string[] expected)
    {
        var g = Menu();
        var m = MenuOf(g);
        g.Director.ourGameIds = new List<string> { "com.example.letterlane" };
        g.Host.RunSeconds(1);
        using var journal = new Journal(g, analytics);
        // The default arm stands for "ourGames", so a new button name needs an arm of its own.
        g.Host.Press(button switch { "invite" => m.inviteButton, "rate" => m.rankingButton, _ => m.ourGamesButton });
        Assert.Equal(expected, journal.Lines);
        // Opening a link leaves the player on the menu.
        Assert.Same(m, g.Director.currentScene);
    }

    [Theory]
    [InlineData(1242, 2208)]
    [InlineData(2208, 1242)]
    public void PlayAndRandomStartTheirModes(int width, int height)
    {
        // Level 11 is the lowest at which Random is offered.
        var g = Menu(11, width, height);
        var m = MenuOf(g);
        g.Host.RunSeconds(1);
        // Scoped to a block so that the game has its own services back before the second half.
        using (var journal = new Journal(g))
        {
            g.Host.Press(m.randomButton);
            // Only the first entry is checked, so whatever starting the mode records afterwards
            // does not matter.
            Assert.Equal("sfx place 1", journal.Lines[0]);
        }
        Assert.Same(g.Scene, g.Director.currentScene);
        Assert.Equal(GameMode.Random, g.Scene.currentGameMode);

        g.Director.GoToMainMenuScene(true);
        g.Host.RunSeconds(1);
        g.Host.Press(m.playButton);
        Assert.Equal(GameMode.Arcade, g.Scene.currentGameMode);
        // Play resumes the stored Arcade level, which the Random round before it must not have
        // changed.
        Assert.Equal(11, g.Scene.currentLevel);
    }

    [Fact]
    public void AtLevelTenThereIsNoRandomButtonToPress()
    {
        var g = Menu(10);
        g.Host.RunSeconds(1);
        // This is where Random stands at level 11 in the same window, so a hit here would mean a
        // hidden button still takes presses.
        Assert.Null(g.Host.HitTest(new Vector2(0, -950)));
        g.Host.PressAt(new Vector2(0, -950));
        Assert.Same(MenuOf(g), g.Director.currentScene);
    }

    /// <summary>
    /// An id that contains "amazon" anywhere opens the amzn address, even inside a longer word as
    /// in com.example.amazonian; other ids open the market address. The mixed rows show that each
    /// link follows its own id and not that of the running game.
    /// </summary>
    [Theory]
    [InlineData("com.example.quillora", "com.example.letterlane", "market://details?id=com.example.quillora", "market://details?id=com.example.letterlane")]
    [InlineData("com.example.quillora", "com.example.letterlane.amazon", "market://details?id=com.example.quillora", "amzn://apps/android?p=com.example.letterlane.amazon")]
    [InlineData("com.example.quillora.amazon", "com.example.tilebloom", "amzn://apps/android?p=com.example.quillora.amazon", "market://details?id=com.example.tilebloom")]
    [InlineData("amazon.quillora", "com.example.amazonian", "amzn://apps/android?p=amazon.quillora", "amzn://apps/android?p=com.example.amazonian")]
    public void TheStoreIsChosenByTheIdThatIsOpened(string package, string sibling, string rateUrl, string siblingUrl)
    {
        var g = Menu();
        var m = MenuOf(g);
        g.Director.ourGameIds = new List<string> { sibling };
        g.Config.PackageIdentifier = package;
        using var journal = new Journal(g, analytics: false);
        // The handlers are called directly, so the entrance need not have finished.
        m.OnRankingButtonPressed();
        m.OnOurGamesButtonPressed();
        Assert.Equal(new[] { "open " + rateUrl, "open " + siblingUrl }, journal.Lines.Where(l => l.StartsWith("open ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSiblingGameIsDrawnByWeight()
    {
        var g = Menu();
        // Weight is expressed by repetition: a.game fills two of the three places. Draws 1, 2 and
        // 0 therefore pick a.game, b.game and a.game.
        g.Director.ourGameIds = new List<string> { "a.game", "a.game", "b.game" };
        g.Platform.Random.Use(new Draws(1, 2, 0));
        using var journal = new Journal(g, analytics: false);
        for (var i = 0; i < 3; i++) g.Director.GoToOurGameRandomly();
        Assert.Equal(new[] { "open market://details?id=a.game", "open market://details?id=b.game", "open market://details?id=a.game" }, journal.Lines);
    }

    [Fact]
    public void WithNoSiblingGamesTheButtonOpensNothingAndSaysSo()
    {
        var g = Menu();
        g.Director.ourGameIds = new List<string>();
        // Remembers the log length, so that only messages written after the press can satisfy the
        // check below.
        var before = g.Logged.Count;
        using (var journal = new Journal(g))
        {
            MenuOf(g).OnOurGamesButtonPressed();
            // The press is still reported and heard, but there is no link and no goToOurGame
            // event.
            Assert.Equal(new[] { $"event ourGamesButtonPressed {Common} scene=mainMenu", "sfx place 1" }, journal.Lines);
        }
        Assert.Contains(g.Logged.Skip(before), l => l.Contains("sibling", StringComparison.OrdinalIgnoreCase));
        Assert.Same(MenuOf(g), g.Director.currentScene);
    }

    [Fact]
    public void TheLoadingOverlayShowsOneLineOrTheLoginButton()
    {
        var g = Menu();
        var l = g.Director.loadingScene;
        Assert.False(l.GameObject.ActiveSelf);

        g.Director.ShowLoadingScene("Syncing...");
        Assert.Equal("Syncing...", l.loadingText.GetComponent<Text>()!.Content);
        Assert.True(l.loadingText.ActiveSelf);
        Assert.False(l.loginButton.ActiveSelf);

        l.ShowLoginButton();
        Assert.True(l.loginButton.ActiveSelf);
        Assert.False(l.loadingText.ActiveSelf);

        using var journal = new Journal(g);
        g.Host.Press(l.loginButton);
        // Analytics is enabled here, so the single line also shows that pressing login sends no
        // event.
        Assert.Equal(new[] { "sfx place 1" }, journal.Lines);
        Assert.True(l.GameObject.ActiveSelf);
        Assert.Equal("Connecting...", l.loadingText.GetComponent<Text>()!.Content);
        Assert.True(l.loadingText.ActiveSelf);
        Assert.False(l.loginButton.ActiveSelf);
        // The overlay does not close by itself while the connection is pending.
        g.Host.RunSeconds(2);
        Assert.True(l.GameObject.ActiveSelf);
    }

    [Fact]
    public void StartUpShowsLoadingThenTheMenuWithItsLogoStill()
    {
        var g = Menu();
        var m = MenuOf(g);
        Assert.False(g.Director.loadingScene.GameObject.ActiveSelf);
        Assert.Same(m, g.Director.currentScene);
        // On start-up the logo takes no part in the entrance and stands at full scale, since it is
        // already in this place on the loading overlay.
        Assert.Equal(Vector3.One, m.gameLogo.LocalScale);
        // Exactly one enterGame event may be sent for a start.
        Assert.Single(g.Host.Analytics.Events, e => e.Name == "enterGame");
    }
}
