/*
 * Runs the play screen one frame at a time and checks what a frame changes there: the free coins
 * label, the hint button's pulse and the rate button. The tests set player fields, the clock or
 * the advertisement fakes by hand, run a frame so that the screen takes the change in, then read
 * the buttons. The game's date clock stands still while frames run, so a countdown moves only when
 * a test moves Now. Each test builds its own TestGame and shares no state with the others.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Screens;
using Quillora.Services;
using Xunit;

namespace Quillora.Tests;

public class FrameStepTests
{
    private static Text CoinsText(TestGame g) => g.Scene.freeCoinsButton.GetComponentInChildren<Text>()!;

    /// <summary>
    /// The time left is in milliseconds and the label drops the part below a second: 43,200,999
    /// shows as 12:00:00, and 3,907,000 is 1 h, 5 min and 7 s.
    /// </summary>
    [Theory]
    [InlineData(59_000, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(3_907_000, "01:05:07")]
    [InlineData(36_000_000, "10:00:00")]
    [InlineData(43_200_999, "12:00:00")]
    public void TheFreeCoinsButtonCountsDownToTheNextGift(long left, string shown)
    {
        var g = new TestGame();
        // The counter holds the moment the gift falls due, not a duration, so the time left is
        // added to the current time.
        g.Player._freeGoldRegenCounter = g.NowMs + left;
        g.Host.RunFrames(1);
        Assert.Equal(shown, CoinsText(g).Content);
        Assert.Equal(56, CoinsText(g).FontSize);
    }

    [Fact]
    public void AfterAClaimTheCountdownRunsThenTheOfferComesBack()
    {
        var g = new TestGame();
        g.Host.RunFrames(1);
        Assert.Equal("No Ads available", CoinsText(g).Content);
        Assert.Equal(38, CoinsText(g).FontSize);

        g.SecondAds.Video.Loaded = true;
        g.Host.RunFrames(1);
        Assert.Equal("Ads -> 60 Coins", CoinsText(g).Content);

        // The claim starts a wait of 60,000 ms. After 1 ms, 59,999 are left and show as 00:00:59.
        // At exactly 60,000 nothing is left, yet the label still counts, at 00:00:00. The offer
        // returns only one millisecond later, once the due moment has passed.
        g.Director.ClaimFreeCoins();
        g.Director.CloseDialog();
        g.Now = g.Now.AddMilliseconds(1);
        g.Host.RunFrames(1);
        Assert.Equal("00:00:59", CoinsText(g).Content);
        g.Now = g.Now.AddMilliseconds(59_999);
        g.Host.RunFrames(1);
        Assert.Equal("00:00:00", CoinsText(g).Content);
        g.Now = g.Now.AddMilliseconds(1);
        g.Host.RunFrames(1);
        Assert.Equal("Ads -> 60 Coins", CoinsText(g).Content);
    }

    [Fact]
    public void AFreeCoinsPressWithNothingToWatchIsRefusedWithTwoSounds()
    {
        var g = new TestGame();
        g.Player._freeGoldRegenCounter = g.NowMs + 30_000;
        g.Host.RunFrames(1);
        // Sounds played before the press are dropped, so the comparison below sees only what the
        // press itself caused.
        g.Host.Audio.Played.Clear();
        g.Host.Press(g.Scene.freeCoinsButton);
        // The second sound tells the two outcomes apart: a refused press ends with pull-back, an
        // accepted one with a second place.
        Assert.Equal(new[] { "place", "pull-back" }, g.Host.Audio.Played.Select(p => p.Clip));
        Assert.Equal(0, g.Scene.watchRewardAdsCount);
    }

    [Fact]
    public void AWatchedSecondNetworkVideoPaysOnTheNextFrame()
    {
        var g = new TestGame();
        g.SecondAds.Video.Loaded = true;
        g.Host.RunFrames(1);
        g.Host.Audio.Played.Clear();
        g.Host.Press(g.Scene.freeCoinsButton);
        Assert.Equal(new[] { "place", "place" }, g.Host.Audio.Played.Select(p => p.Clip));
        // While the video is up, one watch is counted, watchingAdType is 1 and the video was shown
        // once. The gold checked below is still 400, as showing a video pays nothing yet.
        Assert.Equal((1, 1, 1), (g.Scene.watchRewardAdsCount, g.Scene.watchingAdType, g.SecondAds.Video.Shows));
        var e = Assert.Single(g.Host.Analytics.Events, e => e.Name == "watchRewardedVideo");
        Assert.Equal("currentLevel=1 currentReveal=0 currentBomb=0 watchRewardAdsCount=1 remainingGold=400", string.Join(" ", e.Parameters));
        Assert.Equal(400, g.Player.gold);

        // After the reward and one frame the balance is 400 + 60 = 460. The ad type is back at 0
        // and completedRewarded is false, so no reward is left pending.
        g.SecondAds.Video.Reward();
        g.Host.RunFrames(1);
        Assert.Equal(460, g.Player.gold);
        Assert.Equal(0, g.Scene.watchingAdType);
        Assert.False(g.Ads.completedRewarded);
        Assert.NotNull(g.Director.currentDialog);
    }

    [Theory]
    [InlineData(ShowResult.Finished, 460)]
    [InlineData(ShowResult.Skipped, 400)]
    [InlineData(ShowResult.Failed, 400)]
    public void AFirstNetworkVideoPaysOnlyWhenWatchedToTheEnd(ShowResult result, int gold)
    {
        var g = new TestGame();
        g.FirstAds.IsSupported = true;
        g.FirstAds.RewardedReady = true;
        g.Host.RunFrames(1);
        g.Host.Press(g.Scene.freeCoinsButton);
        Assert.Equal(new[] { "rewardedVideo" }, g.FirstAds.Shown);
        g.FirstAds.LastCallback!(result);
        // A second answer for the same video must count for nothing: Finished twice gives 460 and
        // not 520, and Skipped followed by Finished stays at 400.
        g.FirstAds.LastCallback!(ShowResult.Finished);
        Assert.Equal(gold, g.Player.gold);
        Assert.Equal(gold > 400, g.Director.currentDialog?.Name == "GiftFeedbackDialog");
    }

    [Fact]
    public void TheHintButtonPulsesEverySixSeconds()
    {
        var g = new TestGame();
        var hint = g.Scene.hintsButton;
        // The times add up from the start: at 5.5 s the button rests, at 6.1 s it is inside the
        // first pulse, at 7.1 s that pulse is over, and at 12.2 s the second one runs. The six
        // seconds therefore count from the start of one pulse to the start of the next.
        g.Host.RunSeconds(5.5f);
        Assert.Equal(Vector3.One, hint.LocalScale);
        g.Host.RunSeconds(0.6f);
        Assert.True(hint.LocalScale.X > 1f, "no pulse after six seconds");
        g.Host.RunSeconds(1f);
        Assert.Equal(Vector3.One, hint.LocalScale);

        // The layout pass (top bar, then the screen) cuts a pulse short at full size.
        g.Host.RunSeconds(5.1f);
        Assert.True(hint.LocalScale.X > 1f);
        g.Director.topBar.UpdateSize();
        g.Scene.UpdateSize();
        g.Host.RunFrames(1);
        Assert.Equal(Vector3.One, hint.LocalScale);
    }

    /// <summary>
    /// Only mode 2 hides the button; 0 and 1 both keep it. The like button stays hidden in all
    /// three cases.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void TheRateButtonShowsUntilThePlayerHasRated(int rateMode, bool shown)
    {
        var g = new TestGame();
        g.Player._rateMode = rateMode;
        g.Host.RunFrames(1);
        Assert.Equal(shown, g.Scene.rateButton.ActiveSelf);
        Assert.False(g.Scene.likeButton.ActiveSelf);
    }

    [Fact]
    public void TheRateButtonRatesAndOpensTheStorePage()
    {
        var g = new TestGame();
        using var system = new RecordingSystem(g);
        // The list is taken before any press and read after each one, so it must be the live list
        // that the recorder adds to.
        var opened = system.Opened;
        {
            g.Host.RunFrames(1);
            g.Host.Press(g.Scene.rateButton);
            Assert.Equal(2, g.Player.rateMode);
            Assert.Equal(new[] { "market://details?id=com.example.quillora" }, opened);
            var e = Assert.Single(g.Host.Analytics.Events, e => e.Name == "rateButtonPressed");
            Assert.Contains(EventParameter.Of("scene", "ingame"), e.Parameters);
            // The press changes the mode at once, but the button is checked only after another
            // frame, which is when the screen reads the mode again.
            g.Host.RunFrames(1);
            Assert.False(g.Scene.rateButton.ActiveSelf);

            g.Host.Press(g.Scene.shareButton);
            Assert.Equal("https://game.example.com/Quillora_level_og?lvl=1", opened[^1]);
        }
    }
}
