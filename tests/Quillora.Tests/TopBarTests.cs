/*
 * Checks the bar at the top of the screen: its gold counter, title, buttons, congratulation word
 * and flying coins. Most tests drive the bar the game built, moving it between its states (uistate
 * 1 main menu, 2 gameplay, 3 won) and running frames to let animations play. FreshBar gives a
 * second bar still in state 0, for what happens before or on the first state change. Expected
 * places and sizes come from the ratios in the game's GlobalState, so they hold at different
 * screen sizes.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Screens;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

public class TopBarTests
{
    private static TopBar Bar(TestGame g) => g.Director.topBar;

    /// <summary>
    /// The scale of a bar element at rest: MinRatio across and down, with depth left at 1.
    /// </summary>
    private static Vector3 Full(TestGame g) => new(g.State.MinRatio, g.State.MinRatio, 1);

    /// <summary>
    /// Compares by distance, because positions computed from ratios can differ in their last
    /// digits.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A second bar made from the template, still in its first state, under the director.</summary>
    private static TopBar FreshBar(TestGame g)
    {
        var bar = g.Engine.Templates.Instantiate<TopBar>("Prefabs/TopBar", g.Director.GameObject);
        // The origin is mid-screen, so minus half the width and plus half the height is the top
        // left corner, from which the bar's children are placed.
        bar.GameObject.LocalPosition = new Vector3(-g.Host.Engine.ScreenWidth / 2f, g.Host.Engine.ScreenHeight / 2f, 1);
        return bar;
    }

    /// <summary>
    /// Pins the draw only for code that calls NextDouble; the other methods of Random stay as they
    /// are.
    /// </summary>
    private sealed class FixedRandom(double value) : Random
    {
        public override double NextDouble() => value;
    }

    /// <summary>
    /// The size depends on the number of characters, minus sign included: 40 up to four, then 3
    /// less for each one more. int.MinValue has 11 characters, so 40 - 3 * 7 = 19.
    /// </summary>
    [Theory]
    [InlineData(0, "0", 40)]
    [InlineData(9999, "9999", 40)]
    [InlineData(10000, "10000", 37)]
    [InlineData(100000, "100000", 34)]
    [InlineData(-123, "-123", 40)]
    [InlineData(-1234, "-1234", 37)]
    [InlineData(int.MinValue, "-2147483648", 19)]
    public void TheCounterShowsTheBalanceAndShrinksLongOnes(int gold, string text, float size)
    {
        var g = new TestGame(play: false);
        Bar(g).UpdateGold(gold);
        var t = Bar(g).coinText.GetComponent<Text>()!;
        Assert.Equal((text, size), (t.Content, t.FontSize));
    }

    /// <summary>
    /// Fifteen characters give 40 - 3 * 11 = 7. Sixteen would give 4, so the floor of 6 takes over.
    /// </summary>
    [Theory]
    [InlineData(15, 7)]
    [InlineData(16, 6)]
    [InlineData(40, 6)]
    public void VeryLongTextsStopShrinkingAtSix(int length, float size) => Assert.Equal(size, TopBar.CoinFontSize(length));

    [Fact]
    public void TheCounterFollowsThePlayersGold()
    {
        var g = new TestGame(play: false);
        Assert.Equal("400", Bar(g).coinText.GetComponent<Text>()!.Content);
        // The field is written directly, so the listeners have to be told before the counter can
        // show the new balance.
        g.Player._gold = 12345;
        g.Player.UpdateGoldToListeners();
        Assert.Equal(("12345", 37f), (Bar(g).coinText.GetComponent<Text>()!.Content, Bar(g).coinText.GetComponent<Text>()!.FontSize));
    }

    [Fact]
    public void BeforeAnyStateTheBarIsSizedButNothingShowsEvenAfterAResize()
    {
        var g = new TestGame(play: false);
        var bar = FreshBar(g);
        Assert.Equal(0, bar.uistate);
        Assert.False(bar.backButton.ActiveSelf);
        Assert.False(bar.congratulationsText.ActiveSelf);
        // The order matters: the screen changes first, then the ratios are computed from it, and
        // only then can the bar lay itself out by them.
        g.Host.SetScreenSize(1080, 2340);
        g.State.UpdateRatios(1080, 2340);
        bar.UpdateSize();
        // The strip is 134 units high on the 2208 high reference screen, so at 2340 it is about
        // 142.
        Assert.Equal(new Vector2(1080, 134 * 2340f / 2208), bar.GameObject.Size);
        // A layout normally sets full scale, but before any state it must leave the elements at
        // zero, or they would appear unasked.
        foreach (var o in new[] { bar.menuButton, bar.backButton, bar.gameNameText, bar.coinButton, bar.congratulationsText })
            Assert.Equal(Vector3.Zero, o.LocalScale);
    }

    [Theory]
    [InlineData(1242, 2208)] // the reference screen: every ratio 1
    [InlineData(1242, 4416)] // twice as tall: sizes stay, offsets down double
    [InlineData(1080, 2340)]
    [InlineData(960, 540)] // landscape
    [InlineData(2208, 1242)]
    public void TheLayoutHangsFromTheTopLeftCornerInBothOrientations(int w, int h)
    {
        var g = new TestGame(w, h);
        var bar = Bar(g);
        // The won state brings up the word, so that its place and scale can be checked along with
        // the others.
        bar.GoToWonState();
        bar.UpdateSize(); // ends the word's pop-in
        // In landscape the reference size is turned on its side, so 960 by 540 is measured against
        // 2208 by 1242 and both ratios come to about 0.435.
        Assert.Equal(w > h ? (2208f, 1242f) : (1242f, 2208f), (g.State.OriginalWidth, g.State.OriginalHeight));
        // Offsets across scale with the width and offsets down with the height. At 1242 by 4416
        // the ratios are 1 and 2, so y is -134 while the x offsets stay as on the reference
        // screen.
        float wr = g.State.WidthRatio, hr = g.State.HeightRatio, y = -67 * hr;

        // The strip covers the top of the screen, full width.
        var (x0, y0, rw, rh) = bar.GameObject.WorldRect;
        Assert.Equal((-w / 2f, h / 2f - 134 * hr, (float)w, 134 * hr), (x0, y0, rw, rh));

        AssertNear(new Vector3(76 * wr, y, 1), bar.menuButton.LocalPosition);
        AssertNear(new Vector3(76 * wr, y, 1), bar.backButton.LocalPosition);
        AssertNear(new Vector3(190 * wr, y, 1), bar.gameNameText.LocalPosition);
        // The counter and the word are measured back from the right edge: at 1080 wide the counter
        // sits at 1080 - 174 * 0.87, about 929.
        AssertNear(new Vector3(w - 174 * wr, y, 1), bar.coinButton.LocalPosition);
        AssertNear(new Vector3(w - 28 * wr, y, 1), bar.congratulationsText.LocalPosition);
        // This includes the buttons the won state hides, so a layout must size inactive elements
        // too.
        foreach (var o in new[] { bar.menuButton, bar.backButton, bar.gameNameText, bar.coinButton, bar.congratulationsText })
            Assert.Equal(Full(g), o.LocalScale);

        // Everything the bar shows stays on screen.
        foreach (var o in new[] { bar.gameNameText, bar.congratulationsText })
        {
            var (ox, oy, ow, oh) = o.WorldRect;
            // The upper limit takes off the text's own width, so the right edge is checked as well
            // as the left.
            Assert.InRange(ox, -w / 2f, w / 2f - ow);
            Assert.InRange(oy, -h / 2f, h / 2f - oh);
        }

        // Repeating the layout must change nothing; a size or offset worked out from its previous
        // value would drift here.
        var before = (bar.GameObject.Size, bar.coinButton.LocalPosition, bar.congratulationsText.LocalPosition, bar.gameNameText.LocalScale);
        bar.UpdateSize();
        bar.UpdateSize();
        Assert.Equal(before, (bar.GameObject.Size, bar.coinButton.LocalPosition, bar.congratulationsText.LocalPosition, bar.gameNameText.LocalScale));
    }

    [Fact]
    public void TheFirstMainMenuPopsItsButtonsInAndALayoutEndsThePopInAtFullSize()
    {
        var g = new TestGame(play: false);
        // The game's own bar has already been through the main menu state, so the first pop-in
        // needs a fresh one.
        var bar = FreshBar(g);
        bar.GoToMainMenuState();
        Assert.Equal(1, bar.uistate);
        Assert.Equal((true, true, false, false, false),
            (bar.menuButton.ActiveSelf, bar.coinButton.ActiveSelf, bar.backButton.ActiveSelf, bar.gameNameText.ActiveSelf, bar.congratulationsText.ActiveSelf));
        Assert.Equal(Vector3.Zero, bar.menuButton.LocalScale);

        // The counter waits 0.2 s before it follows the menu button.
        g.Host.RunSeconds(0.15f);
        // At 0.15 s the menu button is growing and the counter is still in its delay, so the
        // layout that follows has to end one running animation and one that has not begun.
        Assert.True(bar.menuButton.LocalScale.X > 0);
        Assert.Equal(Vector3.Zero, bar.coinButton.LocalScale);
        bar.UpdateSize();
        g.Host.RunFrames(1);
        Assert.Equal((Full(g), Full(g)), (bar.menuButton.LocalScale, bar.coinButton.LocalScale));
        // Waits past the time both pop-ins would have taken, to show that neither comes back and
        // changes the scale.
        g.Host.RunSeconds(0.6f);
        Assert.Equal((Full(g), Full(g)), (bar.menuButton.LocalScale, bar.coinButton.LocalScale));
    }

    [Fact]
    public void ThePopInOvershootsAndSettlesAtFullSize()
    {
        var g = new TestGame(play: false);
        var bar = FreshBar(g);
        bar.GoToMainMenuState();
        // The screen has the reference size, so full scale is 1 and a peak above 1.01 can only be
        // overshoot.
        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            g.Host.RunFrames(1);
            peak = Math.Max(peak, bar.menuButton.LocalScale.X);
        }
        Assert.True(peak > 1.01f, $"peak {peak}");
        Assert.Equal(Full(g), bar.menuButton.LocalScale);
    }

    [Fact]
    public void BackToTheMainMenuShowsItsButtonsAtFullSizeAtOnce()
    {
        var g = new TestGame();
        var bar = Bar(g);
        g.Host.RunSeconds(0.5f);
        // The bar has shown the main menu once already, so this time the buttons must not grow
        // from zero.
        g.Host.Press(bar.backButton);
        Assert.Equal(g.Director.mainMenuScene, g.Director.currentScene);
        Assert.Equal(1, bar.uistate);
        Assert.Equal((true, true, false, false),
            (bar.menuButton.ActiveSelf, bar.coinButton.ActiveSelf, bar.backButton.ActiveSelf, bar.gameNameText.ActiveSelf));
        Assert.Equal((Full(g), Full(g)), (bar.menuButton.LocalScale, bar.coinButton.LocalScale));
    }

    [Fact]
    public void GameplayShowsTitleAndCounterAtOnceAndPopsTheBackButtonIn()
    {
        var g = new TestGame(play: false);
        var bar = Bar(g);
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        Assert.Equal(2, bar.uistate);
        Assert.Equal((true, true, true, false, false),
            (bar.backButton.ActiveSelf, bar.gameNameText.ActiveSelf, bar.coinButton.ActiveSelf, bar.menuButton.ActiveSelf, bar.congratulationsText.ActiveSelf));
        // Read before any frame runs: the title and the counter are at full size already, and only
        // the back button starts from zero.
        Assert.Equal((Full(g), Full(g), Vector3.Zero), (bar.gameNameText.LocalScale, bar.coinButton.LocalScale, bar.backButton.LocalScale));
        Assert.Equal("Level 1", bar.gameNameText.GetComponent<Text>()!.Content);
        g.Host.RunSeconds(0.5f);
        Assert.Equal(Full(g), bar.backButton.LocalScale);
    }

    [Fact]
    public void TheWonStateShowsAWordAndTheNextLevelHidesItAgain()
    {
        var g = new TestGame();
        var bar = Bar(g);
        g.Host.RunSeconds(0.5f);
        bar.GoToWonState();
        Assert.Equal(3, bar.uistate);
        Assert.Equal((true, true, false, false, false),
            (bar.gameNameText.ActiveSelf, bar.congratulationsText.ActiveSelf, bar.menuButton.ActiveSelf, bar.backButton.ActiveSelf, bar.coinButton.ActiveSelf));
        // The word is drawn at random, so any from the list will do here; the draw itself is
        // tested with a fixed random source.
        Assert.Contains(bar.congratulationsText.GetComponent<Text>()!.Content, TopBar.CongratulationWords);
        Assert.Equal(Vector3.Zero, bar.congratulationsText.LocalScale);
        g.Host.RunSeconds(0.5f);
        Assert.Equal(Full(g), bar.congratulationsText.LocalScale);

        // Leaving the won state brings the back button in from zero again, though it had reached
        // full size earlier in this game.
        bar.GoToGamePlayState();
        Assert.False(bar.congratulationsText.ActiveSelf);
        Assert.Equal(Vector3.Zero, bar.backButton.LocalScale);
        g.Host.RunSeconds(0.5f);
        Assert.Equal(Full(g), bar.backButton.LocalScale);
    }

    /// <summary>
    /// The draw times the five words, rounded down, picks the word: 0.19999 gives 0, 0.2 gives 1
    /// and 0.79 gives 3. A draw of 1.0 would give 5, past the end, and must fall back to the last
    /// word.
    /// </summary>
    [Theory]
    [InlineData(0.0, "Congratulations!")]
    [InlineData(0.19999, "Congratulations!")]
    [InlineData(0.2, "Well Done!")]
    [InlineData(0.5, "Good Job!")]
    [InlineData(0.79, "Amazing!")]
    [InlineData(0.99999, "Awesome!")]
    [InlineData(1.0, "Awesome!")]
    public void TheCongratulationWordFollowsTheDraw(double draw, string word)
    {
        var g = new TestGame();
        g.Platform.Random.Use(new FixedRandom(draw));
        Bar(g).GoToWonState();
        Assert.Equal(word, Bar(g).congratulationsText.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void TheTitleToggleHoldsAcrossLevelsAndKeepsTheStoredNumber()
    {
        var g = new TestGame();
        var bar = Bar(g);
        var title = bar.gameNameText.GetComponent<Text>()!;
        g.Host.RunSeconds(0.5f);
        g.Host.Audio.Played.Clear();

        g.Host.Press(bar.gameNameText);
        Assert.Equal("Quillora", title.Content);
        Assert.Equal(("place", 1f), Assert.Single(g.Host.Audio.Played));

        // While the title shows the name, a new level number is stored but not displayed.
        bar.SetDisplayingLevel(7);
        Assert.Equal(("Quillora", 7), (title.Content, bar.displayingLevel));
        // Entering the level replaces the stored 7 with 2, which the next press on the title
        // brings to light.
        g.Player._currentArcadeLevel = 2;
        g.Scene.EnterGame(GameMode.Arcade);
        Assert.Equal("Quillora", title.Content);

        g.Host.Press(bar.gameNameText);
        Assert.Equal("Level 2", title.Content);

        // An unknown mode is left alone.
        bar.ingameTitleMode = 5;
        // Called directly rather than by a press, so only the handler's answer to mode 5 is
        // tested.
        bar.OnTitlePressed();
        Assert.Equal(5, bar.ingameTitleMode);
    }

    [Fact]
    public void TheButtonsPlayTheirSoundsAndIgnoreTheInputGate()
    {
        var g = new TestGame(play: false);
        var bar = Bar(g);
        g.Host.RunSeconds(0.6f);
        // With the gate shut, the presses below must still work.
        g.State.allowUserInput = false;

        g.Host.Audio.Played.Clear();
        g.Host.Press(bar.menuButton);
        Assert.Equal(("place", 1f), Assert.Single(g.Host.Audio.Played));
        Assert.NotNull(g.Director.currentDialog);
        g.Director.CloseDialog();

        g.Host.Audio.Played.Clear();
        g.Host.Press(bar.coinButton);
        Assert.Equal(("place", 1f), Assert.Single(g.Host.Audio.Played));
        // The counter only plays its sound; the scene stays the same.
        Assert.Equal(g.Director.mainMenuScene, g.Director.currentScene);

        g.Director.GoToGamePlayScene(GameMode.Arcade);
        g.Host.RunSeconds(0.5f);
        g.Host.Audio.Played.Clear();
        g.Host.Press(bar.backButton);
        // Only the first sound is compared, so others that come with the change of scene do not
        // matter.
        Assert.Equal(("pull-back", 1f), g.Host.Audio.Played[0]);
        Assert.Equal(g.Director.mainMenuScene, g.Director.currentScene);
    }

    [Fact]
    public void TheCoinsFlyFromMidScreenIntoTheCounterAndFade()
    {
        var g = new TestGame(1080, 2340);
        var bar = Bar(g);
        g.Host.RunSeconds(0.5f);
        var counterBefore = bar.coinButton.WorldPosition;
        // The coins aim at a point right of the counter's centre, 0.39 of its width away. The
        // width is unscaled, so it is multiplied by the counter's own scale and then by the bar's.
        var target = counterBefore + new Vector3(0.39f * bar.coinButton.Size.X * g.State.MinRatio * bar.GameObject.WorldScale.X, 0, 0);

        bar.PlayEarnedCoinAnimation();
        Assert.Equal(4, bar.coinSymbols.Count);
        Assert.Equal(counterBefore, bar.coinButton.WorldPosition);
        foreach (var coin in bar.coinSymbols)
        {
            Assert.Same(bar.GameObject, coin.Parent);
            // In the bar's coordinates, from the top left corner: half of 1080 across and 65
            // percent of 2340 down.
            AssertNear(new Vector3(540, -0.65f * 2340, 1), coin.LocalPosition);
            Assert.Equal(Full(g), coin.LocalScale);
        }

        // The first coin has landed while the last has not yet left.
        g.Host.RunSeconds(0.2f);
        // An exact comparison, as the last coin must not have moved at all.
        Assert.Equal(new Vector3(540, -0.65f * 2340, 1), bar.coinSymbols[3].LocalPosition);
        g.Host.RunSeconds(1.2f);
        // Landed coins are faded out but not destroyed; they stay alive until another flight
        // removes them.
        foreach (var coin in bar.coinSymbols)
        {
            AssertNear(target, coin.WorldPosition, 0.5f);
            Assert.True(coin.IsAlive);
            Assert.Equal(0, coin.GetComponent<Image>()!.Color.A);
        }
        Assert.Equal(counterBefore, bar.coinButton.WorldPosition);
    }

    [Fact]
    public void ASecondFlightRemovesTheFirstsCoinsAndALayoutDoesNotStopTheFlight()
    {
        var g = new TestGame();
        var bar = Bar(g);
        bar.PlayEarnedCoinAnimation();
        // A copy, so that the second flight cannot change the list under the test.
        var first = bar.coinSymbols.ToList();
        g.Host.RunFrames(1);
        bar.PlayEarnedCoinAnimation();
        g.Host.RunFrames(1);
        Assert.All(first, c => Assert.False(c.IsAlive));
        // Counts the living coins under the bar itself, so leftovers that coinSymbols no longer
        // holds would show up.
        Assert.Equal(4, bar.GameObject.Children.Count(c => c.Name == "CoinSymbol" && c.IsAlive));

        var start = bar.coinSymbols[0].WorldPosition;
        // A layout ends the buttons' pop-ins, but the coins must go on moving through it.
        bar.UpdateSize();
        g.Host.RunFrames(3);
        Assert.NotEqual(start, bar.coinSymbols[0].WorldPosition);
    }
}
