/*
 * Drives the ads helper against two fake ad networks and checks which one it shows, when it
 * requests new ads and how it reports rewards. Fresh builds an engine with the fakes and the
 * configuration in place, then asks for the helper, which requests the second network's ads as it
 * is made. The tests then set the fakes' readiness by hand and play the network's part by calling
 * Reward, Close or HandleShowResult.
 */
using Quillora.Director;
using Quillora.Engine;
using Quillora.Services;
using Xunit;

namespace Quillora.Tests;

public class AdsHelperTests
{
    private static (AdsHelper Ads, FakeFirstNetwork First, FakeSecondNetwork Second) Fresh(string package = "com.example.quillora")
    {
        // A game whose helper is not made yet: the engine's first ask makes it with these networks.
        var engine = new GameEngine();
        // With the first network unsupported, the second is on its own unless a test turns the
        // first on.
        var first = new FakeFirstNetwork { IsSupported = false };
        var second = new FakeSecondNetwork();
        engine.Platform.FirstAdNetwork = first;
        engine.Platform.SecondAdNetwork = second;
        using var system = new RecordingSystem(engine.Platform, package);
        var config = GameConfig.Of(engine);
        config.Load();
        // The space after the first comma is deliberate: the test of the request expects the ids
        // trimmed.
        config.AdTestDevices = "EMULATOR, dev-1,dev-2";
        // The helper is fetched last because making it already sends requests, which use the
        // package name and the test devices set above.
        return (AdsHelper.GetSingleton(engine), first, second);
    }

    [Theory]
    [InlineData("com.example.quillora", "example-android-interstitial", "example-android-rewarded")]
    [InlineData("com.example.quillora.amazon", "example-amazon-interstitial", "example-amazon-rewarded")]
    public void TheStoreBuildPicksTheUnitIdsAndRequestsBothAtOnce(string package, string interstitial, string rewarded)
    {
        var (_, _, second) = Fresh(package);
        Assert.Equal(interstitial, Assert.Single(second.Interstitials).UnitId);
        Assert.Equal(rewarded, second.Video.UnitId);
        Assert.Equal(new[] { "EMULATOR", "dev-1", "dev-2" }, second.Video.LastRequest!.TestDevices);
    }

    [Fact]
    public void TheFirstNetworkWinsWhenBothAreReady()
    {
        var (ads, first, second) = Fresh();
        // Support is switched on after the helper was made, so this also needs the helper not to
        // have ruled the network out at creation.
        first.IsSupported = true;
        first.DefaultReady = first.RewardedReady = true;
        second.Video.Loaded = true;
        second.Interstitials[0].Loaded = true;

        Assert.True(ads.ShowAds());
        Assert.True(ads.ShowRewardedAds(() => { }));
        Assert.Equal(new[] { "default", "rewardedVideo" }, first.Shown);
        Assert.Equal(0, second.Video.Shows + second.Interstitials[0].Shows);
    }

    [Fact]
    public void NothingReadyShowsNothingAndNeverCallsBack()
    {
        var (ads, _, _) = Fresh();
        var called = 0;
        Assert.False(ads.IsThereAnyAdsReady());
        Assert.False(ads.IsThereAnyRewardedAdsReady());
        Assert.False(ads.ShowAds());
        Assert.False(ads.ShowRewardedAds(() => called++));
        Assert.Equal(0, called);
    }

    [Fact]
    public void SecondNetworkVideosReportEachRewardOnceAndAreRequestedAgainAfterClosing()
    {
        var (ads, _, second) = Fresh();
        var video = second.Video;
        video.Loaded = true;
        ads.LoadRewardedIfNeeded();
        // The one load is the request made when the helper was created; the call above added none.
        Assert.Equal(1, video.Loads);   // a loaded video is never requested again

        // Three showings without a close must not attach the reward handler three times, or one
        // reward would be reported three times.
        for (var i = 0; i < 3; i++) Assert.True(ads.ShowRewardedAds(() => { }));
        Assert.Equal(1, video.RewardedHandlers);

        video.Reward();
        Assert.True(ads.completedRewarded);
        // Cleared by hand so that the next check can tell whether closing sets the flag again.
        ads.completedRewarded = false;

        video.Close();   // closed, whether or not it was earned
        Assert.False(ads.completedRewarded);
        ads.LoadRewardedIfNeeded();
        // One load at creation and one after the close.
        Assert.Equal(2, video.Loads);
    }

    [Fact]
    public void AClosedInterstitialIsReplacedByAFreshOne()
    {
        var (ads, _, second) = Fresh();
        var first = second.Interstitials[0];
        first.Loaded = true;
        Assert.True(ads.ShowAds());
        // The interstitial has been shown but not closed, so it still counts as the current one
        // and no second is created.
        ads.LoadInterstitialIfNeeded();
        Assert.Single(second.Interstitials);
        first.Close();
        ads.LoadInterstitialIfNeeded();
        Assert.Equal(2, second.Interstitials.Count);
        // The closed one is also destroyed, exactly once, when it is replaced.
        Assert.Equal(1, first.Destroys);
    }

    [Theory]
    [InlineData(ShowResult.Finished, 1)]
    [InlineData(ShowResult.Skipped, 0)]
    [InlineData(ShowResult.Failed, 0)]
    public void OnlyAFirstNetworkVideoWatchedToTheEndCallsBackAndOnlyOnce(ShowResult result, int calls)
    {
        var (ads, first, _) = Fresh();
        first.IsSupported = true;
        first.RewardedReady = true;
        var called = 0;
        // The callback is held until a result comes. The second result below is Finished in each
        // row, so a count of 0 for Skipped and Failed shows that they drop the callback as well as
        // not calling it.
        ads.ShowRewardedAds(() => called++);
        ads.HandleShowResult(result);
        // A late result without a new showing finds no callback.
        ads.HandleShowResult(ShowResult.Finished);
        Assert.Equal(calls, called);
    }
}
