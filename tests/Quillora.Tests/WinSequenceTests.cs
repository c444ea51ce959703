using Quillora.Engine;
using Quillora.Screens;
using Xunit;

namespace Quillora.Tests;

public class WinSequenceTests
{

    /// <summary>Answers of the given lengths, each level's tray and clue words made so it can be typed.</summary>
    private static string Fixture(params string[] answers) => TestGame.Levels(answers
        .Select(a => (a, a + "XYZ", a.Select(c => "Z" + c + "Z").ToArray())).ToArray());

    private static TestGame Won(string levels, int width = 1242, int height = 2208, int level = 1)
    {
        var g = new TestGame(width, height, levelsJson: levels);
        g.Player._currentArcadeLevel = level;
        g.Scene.EnterGame(1);
        g.Host.Type(g.Scene.answerString);
        Assert.True(g.Scene.won);
        return g;
    }

    [Fact]
    public void TheWinCoversTheBoardListsTheWordsAndOpensTheGateWhenContinueHasPoppedIn()
    {
        var g = Won(Fixture("CATS", "DOGS"));
        var s = g.Scene;
        Assert.False(GlobalState.allowUserInput);
        Assert.Equal(3, g.Director.topBar.uistate);   // the top bar takes its won state
        g.Host.RunSeconds(0.9f);
        Assert.False(s.endGameElement.ActiveSelf);
        g.Host.RunSeconds(0.2f);
        Assert.True(s.endGameElement.ActiveSelf);

        g.Host.RunSeconds(1.5f);   // 2.6 s: the continue button is still popping in
        Assert.True(s.continueButton.ActiveSelf);
        Assert.False(GlobalState.allowUserInput);
        g.Host.PressKey(Key.Space);
        Assert.True(s.won);

        g.Host.RunSeconds(0.4f);   // past 2.8 s
        Assert.True(GlobalState.allowUserInput);
        var lines = s.clearedTexts.Children.Select(c => c.GetComponentInChildren<Text>()!.Content).ToArray();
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
        var answer = new string("ABCDEFGHIJ".Take(letters).ToArray());
        var g = Won(Fixture(answer), width, height);
        g.Host.RunSeconds(3);
        var block = g.Scene.clearedTexts;
        Assert.Equal(scale, block.LocalScale.X, 3);
        var h = 140f * letters;
        var ys = block.Children.Select(c => c.LocalPosition.Y).ToArray();
        Assert.Equal(h / 2, ys[0]);
        Assert.Equal(-h / 2, ys[^1]);
    }

    [Fact]
    public void TheWonCardsWordsAreUnderlinedUnderThePointerAndShowAHand()
    {
        var g = new TestGame(540, 960);
        g.Host.Type("READY");
        g.Host.RunSeconds(4);
        var word = g.Scene.clearedTexts.GetChild(1);
        var label = word.GetComponentInChildren<Text>()!;
        Assert.False(label.Underline);

        var (x, y, w, h) = word.WorldRect;
        g.Host.MoveTo(new System.Numerics.Vector2(x + w / 2, y + h / 2));
        Assert.True(label.Underline);
        Assert.True(g.Host.Engine.HoveredButton is { Interactable: true });
        g.Host.MoveTo(new System.Numerics.Vector2(x + w / 2, y - 400));
        Assert.False(label.Underline);
    }

    [Fact]
    public void ContinueEntersTheNextLevelOnceAndFliesTheEarnedCoins()
    {
        var g = Won(Fixture("CATS", "DOGS", "EMUS"));
        g.Host.RunSeconds(3);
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
            g.Player._currentArcadeLevel = levels[k] - 1;
            g.Scene.EnterGame(mode);
            g.Host.Type("CAT");
            g.Host.RunSeconds(3);
            g.Scene.OnContinueButtonPressed();
            if (g.Director.currentDialog?.Name == "RateDialog") prompted.Add(k + 1);
            g.Director.CloseDialog();
            g.Host.RunFrames(1);
        }
        Assert.Equal(promptedOn, prompted);
    }

    [Fact]
    public void AnInterstitialComesOnTheSecondContinueFromLevelTenAndThenEveryTenth()
    {
        var answers = Enumerable.Range(0, 40).Select(i => "CAT").ToArray();
        var g = new TestGame(levelsJson: Fixture(answers));
        g.Player._rateMode = 0;
        g.FirstAds.IsSupported = true;
        g.FirstAds.DefaultReady = true;
        var shownOn = new List<int>();
        for (var k = 1; k <= 13; k++)
        {
            g.Player._currentArcadeLevel = 9 + k - 1;   // continue k enters level 9 + k
            g.Scene.EnterGame(1);
            g.Host.Type("CAT");
            g.Host.RunSeconds(3);
            var before = g.FirstAds.Shown.Count;
            g.Scene.OnContinueButtonPressed();
            if (g.FirstAds.Shown.Count > before) shownOn.Add(k);
        }
        Assert.Equal(new[] { 2, 12 }, shownOn);
    }
}
