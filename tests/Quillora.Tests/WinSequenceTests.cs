/*
 * Plays levels to a win in a headless game and checks what follows: the timing of the won card and
 * its continue button, the fit of the listed words, and what a continue brings. Tests build level
 * data with Fixture, and most let Won type the answer, which hands the game back at the moment of
 * winning. Time moves only through the host's RunSeconds, RunFrames and simulated input, so each
 * test's figures add up from that moment. The layout tests share AssertTheCardHoldsTheWords, which
 * compares world rectangles whose Y grows upwards.
 */
using Quillora.Engine;
using Quillora.Screens;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

public class WinSequenceTests
{

    /// <summary>Answers of the given lengths, each level's tray and clue words made so it can be typed.</summary>
    private static string Fixture(params string[] answers) => TestGame.Levels(answers
        .Select(a => (a, a + "XYZ", a.Select(c => "Z" + c + "Z").ToArray())).ToArray());

    /// <summary>
    /// The stored level is set before EnterGame, which starts from it, and the answer is read only
    /// afterwards, when the scene holds that level's word. The assert stops a test here if typing
    /// did not win, so later timing checks never run on an unfinished level. No time is run after
    /// the typing: callers count their seconds from the return.
    /// </summary>
    private static TestGame Won(string levels, int width = 1242, int height = 2208, int level = 1)
    {
        var g = new TestGame(width, height, levelsJson: levels);
        g.Player._currentArcadeLevel = level;
        g.Scene.EnterGame(GameMode.Arcade);
        g.Host.Type(g.Scene.answerString);
        Assert.True(g.Scene.won);
        return g;
    }

    [Fact]
    public void TheWinCoversTheBoardListsTheWordsAndOpensTheGateWhenContinueHasPoppedIn()
    {
        var g = Won(Fixture("CATS", "DOGS"));
        var s = g.Scene;
        Assert.False(g.State.allowUserInput);
        Assert.Equal(3, g.Director.topBar.uistate);   // the top bar takes its won state
        // The card must still be hidden at 0.9 s and be up by 1.1 s, which brackets its arrival
        // without tying the test to one frame.
        g.Host.RunSeconds(0.9f);
        Assert.False(s.endGameElement.ActiveSelf);
        g.Host.RunSeconds(0.2f);
        Assert.True(s.endGameElement.ActiveSelf);

        g.Host.RunSeconds(1.5f);   // 2.6 s: the continue button is still popping in
        Assert.True(s.continueButton.ActiveSelf);
        Assert.False(g.State.allowUserInput);
        // A press while the button is still growing must be ignored, so the level stays won.
        g.Host.PressKey(Key.Space);
        Assert.True(s.won);

        g.Host.RunSeconds(0.4f);   // past 2.8 s
        Assert.True(g.State.allowUserInput);
        var lines = s.clearedTexts.Children.Select(c => c.GetComponentInChildren<Text>()!.Content).ToArray();
        // The answer heads the list, followed by one clue word per letter in answer order; Fixture
        // wraps each letter in Z, so C gives ZCZ.
        Assert.Equal(new[] { "CATS", "ZCZ", "ZAZ", "ZTZ", "ZSZ" }, lines);
        Assert.Contains(g.Host.Audio.Played, p => p == ("victory", 0.25f));
    }

    [Theory]
    [InlineData(6, 1242, 2208, 1f)]
    [InlineData(7, 2208, 1242, 855f / 980f)]
    [InlineData(7, 1242, 2208, 1f)]
    [InlineData(10, 1242, 2208, 1301.5f / 1400f)]
    public void TheWordBlockFitsItsHeight(int letters, int width, int height, float scale)
    {
        // The source string has ten different letters, so ten is the longest answer this can make.
        var answer = new string("ABCDEFGHIJ".Take(letters).ToArray());
        var g = Won(Fixture(answer), width, height);
        g.Host.RunSeconds(3);
        var block = g.Scene.clearedTexts;
        Assert.Equal(scale, block.LocalScale.X, 3);
        // The answer and its clue words make letters + 1 lines, 140 apart, so first to last spans
        // 140 times letters: 980 for seven, centred on zero from 490 to -490. These local
        // positions are unscaled; the fit shows only in the block's scale, which is 1 while the
        // span fits and otherwise the room divided by the span, as in 855 / 980.
        var h = 140f * letters;
        var ys = block.Children.Select(c => c.LocalPosition.Y).ToArray();
        Assert.Equal(h / 2, ys[0]);
        Assert.Equal(-h / 2, ys[^1]);
    }

    public static TheoryData<int, int, int> CardSizes()
    {
        // Every size is paired with every answer length, giving 11 x 3 = 33 cases.
        var data = new TheoryData<int, int, int>();
        // Portrait from the smallest window up, tall phones among them; landscape from square to wide.
        var sizes = new[] { (360, 640), (540, 960), (720, 1280), (1242, 2208), (1080, 2340), (400, 1000), (640, 640), (960, 640), (1280, 720), (1920, 1080), (2560, 1080) };
        foreach (var (w, h) in sizes)
        foreach (var letters in new[] { 7, 9, 10 })
            data.Add(w, h, letters);
        return data;
    }

    /// <summary>
    /// X and Y are the lower left corner. Touching edges count as inside, and there is no tolerance
    /// for rounding.
    /// </summary>
    private static bool Inside((float X, float Y, float W, float H) inner, (float X, float Y, float W, float H) outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.W <= outer.X + outer.W && inner.Y + inner.H <= outer.Y + outer.H;

    private static (float X, float Y, float W, float H) Union(IEnumerable<GameObject> objects)
    {
        // The bounds start inside out, so the first rectangle replaces all four. Pass at least one
        // object, as with none they stay that way and the result is no real rectangle.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var o in objects)
        {
            var (x, y, w, h) = o.WorldRect;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x + w); y1 = Math.Max(y1, y + h);
        }
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The listed words lie on the card, above the continue button, and the card in the window below the top bar.</summary>
    internal static void AssertTheCardHoldsTheWords(TestGame g, string when)
    {
        var s = g.Scene;
        var words = Union(s.clearedTexts.Children);
        var panel = s.endGameElement.Find("Panel")!.WorldRect;
        Assert.True(Inside(words, panel), $"{when}: the words {words} stick out of the card {panel}");
        var button = s.continueButton.WorldRect;
        // With Y growing upwards, the lowest edge of the words must be at or above the button's
        // top edge.
        Assert.True(words.Y >= button.Y + button.H, $"{when}: the words reach down to the continue button ({words.Y} < {button.Y + button.H})");
        float w = g.Host.Engine.ScreenWidth, h = g.Host.Engine.ScreenHeight;
        var bar = g.Director.topBar.GameObject;
        // The world's origin is the middle of the window, so a 540x960 window starts at (-270,
        // -480). The bar's size is multiplied by its world scale to bring it into the same units
        // before it is taken off the height.
        var belowBar = (-w / 2, -h / 2, w, h - bar.Size.Y * bar.WorldScale.Y);
        Assert.True(Inside(panel, belowBar), $"{when}: the card {panel} leaves the window or runs under the top bar");
    }

    [Theory]
    [MemberData(nameof(CardSizes))]
    public void TheCardHoldsLongAnswersAtEveryWindowSize(int width, int height, int letters)
    {
        var g = Won(Fixture(new string("ABCDEFGHIJ".Take(letters).ToArray())), width, height);
        // Three seconds is past the 2.8 s at which the sequence ends, so the card is measured at
        // rest.
        g.Host.RunSeconds(3);
        AssertTheCardHoldsTheWords(g, $"{letters} letters at {width}x{height}");
    }

    [Fact]
    public void AWonCardFollowsTheWindowWhenItTurns()
    {
        // A game won in portrait from the start gives the scale that a card turned to portrait
        // must reach.
        var portrait = Won(Fixture("ABCDEFGHIJ"), 540, 960);
        portrait.Host.RunSeconds(3);
        var portraitScale = portrait.Scene.clearedTexts.LocalScale;

        var g = Won(Fixture("ABCDEFGHIJ"), 1280, 720);
        g.Host.RunSeconds(3);
        // Ten letters span 1400 against 855 of room in landscape, a scale of about 0.611.
        Assert.Equal(855f / 1400, g.Scene.clearedTexts.LocalScale.X, 4);
        g.Host.SetScreenSize(540, 960);
        g.Host.RunFrames(2);
        Assert.True(g.Scene.won && g.Scene.continueButton.ActiveSelf);
        Assert.Equal(portraitScale, g.Scene.clearedTexts.LocalScale);
        AssertTheCardHoldsTheWords(g, "turned to portrait");

        // Turned back while the words still pop in: they end at the fit of the shape they end in.
        var h = Won(Fixture("ABCDEFGHIJ"), 540, 960);
        // At 2.2 s the pop-in is still running, so its end scale has to follow the new shape
        // rather than the one it began with.
        h.Host.RunSeconds(2.2f);
        h.Host.SetScreenSize(1280, 720);
        h.Host.RunSeconds(1);
        Assert.Equal(855f / 1400, h.Scene.clearedTexts.LocalScale.X, 4);
        AssertTheCardHoldsTheWords(h, "turned to landscape while popping in");
    }

    [Fact]
    public void TheWonCardsWordsAreUnderlinedUnderThePointerAndShowAHand()
    {
        var g = new TestGame(540, 960);
        g.Host.Type("READY");
        g.Host.RunSeconds(4);
        // Child 0 is the answer itself, so child 1 is the first clue word.
        var word = g.Scene.clearedTexts.GetChild(1);
        var label = word.GetComponentInChildren<Text>()!;
        Assert.False(label.Underline);

        var (x, y, w, h) = word.WorldRect;
        g.Host.MoveTo(new System.Numerics.Vector2(x + w / 2, y + h / 2));
        Assert.True(label.Underline);
        Assert.True(g.Host.Engine.HoveredButton is { Interactable: true });
        // Well below the word, since smaller Y is lower, so the pointer has left it.
        g.Host.MoveTo(new System.Numerics.Vector2(x + w / 2, y - 400));
        Assert.False(label.Underline);
    }

    // At 60 frames a second from the frame of the last letter: the button starts to grow at 2.2 s and
    // takes a press once grown, at 2.8 s.
    [Fact]
    public void ContinueStartsToShowAtTwoPointTwoSecondsAndTakesAPressFromTwoPointEight()
    {
        var g = Won(Fixture("CATS", "DOGS"));
        var s = g.Scene;
        g.Host.RunFrames(129);   // 2.15 s
        Assert.True(s.continueButton.ActiveSelf);
        // The button is already active before it shows, so only its scale tells whether it can be
        // seen.
        Assert.Equal(0, s.continueButton.LocalScale.X);
        g.Host.RunFrames(6);     // 2.25 s
        Assert.True(s.continueButton.LocalScale.X > 0, "the button has not started to show");

        g.Host.RunFrames(30);    // 2.75 s
        Assert.False(g.State.allowUserInput);
        g.Host.PressKey(Key.Space);
        Assert.True(s.won);
        // 129 + 6 + 30 frames, two for the press and these 4 make 171, or 2.85 s at 60 a second.
        g.Host.RunFrames(4);     // 2.85 s, counting the two frames of the press
        Assert.True(g.State.allowUserInput);
        g.Host.PressKey(Key.Space);
        Assert.Equal(2, s.currentLevel);
    }

    [Fact]
    public void ContinueEntersTheNextLevelOnceAndFliesTheEarnedCoins()
    {
        // A third level is there so that a continue counted twice would land on level 3 and be
        // noticed.
        var g = Won(Fixture("CATS", "DOGS", "EMUS"));
        g.Host.RunSeconds(3);
        // Drops the sounds of the win, leaving only what the continue plays.
        g.Host.Audio.Played.Clear();
        // A click and Space in the same frame.
        g.Scene.OnContinueButtonPressed();
        g.Scene.OnSpaceKeyPressed();
        Assert.Equal(2, g.Scene.currentLevel);
        Assert.False(g.Scene.won);
        Assert.False(g.Scene.endGameElement.ActiveSelf);
        Assert.Equal(new[] { "place" }, g.Host.Audio.Played.Select(p => p.Clip));
        Assert.Equal("Level 2", g.Host.Get("TopBar/GameNameText").GetComponent<Text>()!.Content);
    }

    [Theory]
    // rateMode, mode, the level each continue enters, and on which continues the prompt comes (1-based)
    [InlineData(1, 1, new[] { 17, 18, 19, 20 }, new[] { 2 })]
    [InlineData(1, 1, new[] { 3, 4, 5, 6 }, new int[0])]
    [InlineData(0, 1, new[] { 17, 18, 19, 20 }, new int[0])]
    [InlineData(2, 1, new[] { 17, 18, 19, 20 }, new int[0])]
    public void TheRatePromptComesOnTheSecondContinueAndOnlyWhenItMay(int rateMode, int mode, int[] levels, int[] promptedOn)
    {
        var answers = Enumerable.Range(0, 21).Select(i => "CAT").ToArray();
        var g = new TestGame(levelsJson: Fixture(answers));
        g.Player._rateMode = rateMode;
        var prompted = new List<int>();
        for (var k = 0; k < levels.Length; k++)
        {
            // A continue enters the level after the one won, so the level before the wanted one is
            // played.
            g.Player._currentArcadeLevel = levels[k] - 1;
            g.Scene.EnterGame((GameMode)mode);
            g.Host.Type("CAT");
            g.Host.RunSeconds(3);
            g.Scene.OnContinueButtonPressed();
            if (g.Director.currentDialog?.Name == "RateDialog") prompted.Add(k + 1);
            // Closed so that the prompt is not still the current dialog when the next continue is
            // checked. The game itself is kept, as the prompt depends on how many continues came
            // before.
            g.Director.CloseDialog();
            g.Host.RunFrames(1);
        }
        Assert.Equal(promptedOn, prompted);
    }

    // Played straight on from a fresh start at the first level: the prompt first comes on entering the
    // level given, never sooner (the second continue at the earliest, level 17 at the lowest).
    [Theory]
    [InlineData(1, 17)]
    [InlineData(14, 17)]
    [InlineData(15, 17)]
    [InlineData(16, 18)]
    [InlineData(30, 32)]
    public void TheRatePromptFirstComesOnEnteringLevelSeventeenOrTheSecondContinueAfter(int start, int promptedAt)
    {
        var g = new TestGame(levelsJson: Fixture(Enumerable.Range(0, 40).Select(i => "CAT").ToArray()));
        g.Player._rateMode = 1;
        g.Player._currentArcadeLevel = start;
        g.Scene.EnterGame(GameMode.Arcade);
        // The level limit ends the loop if no prompt ever comes, and the assert then fails on
        // level 40. From 16, the first continue enters 17 but is too early, so the prompt comes on
        // 18; from 14, the second enters only 16, so it waits for 17.
        while (g.Director.currentDialog?.Name != "RateDialog" && g.Scene.currentLevel < 40)
        {
            g.Host.Type("CAT");
            g.Host.RunSeconds(3);
            g.Scene.OnContinueButtonPressed();
        }
        Assert.Equal(promptedAt, g.Scene.currentLevel);
    }

    [Fact]
    public void AnInterstitialComesOnTheSecondContinueFromLevelTenAndThenEveryTenth()
    {
        var answers = Enumerable.Range(0, 40).Select(i => "CAT").ToArray();
        var g = new TestGame(levelsJson: Fixture(answers));
        // Rate mode 0 keeps the rate prompt out of the way, as these continues run past level 17.
        g.Player._rateMode = 0;
        g.FirstAds.IsSupported = true;
        g.FirstAds.DefaultReady = true;
        var shownOn = new List<int>();
        for (var k = 1; k <= 13; k++)
        {
            g.Player._currentArcadeLevel = 9 + k - 1;   // continue k enters level 9 + k
            g.Scene.EnterGame(GameMode.Arcade);
            g.Host.Type("CAT");
            g.Host.RunSeconds(3);
            // Comparing the count around the call ties an ad to the very continue that showed it.
            var before = g.FirstAds.Shown.Count;
            g.Scene.OnContinueButtonPressed();
            if (g.FirstAds.Shown.Count > before) shownOn.Add(k);
        }
        // Continue 1 enters level 10 without an ad, continue 2 enters 11 with one, and the next
        // comes ten continues later on entering 21. The thirteenth shows that the ads do not go on
        // from there.
        Assert.Equal(new[] { 2, 12 }, shownOn);
    }
}
