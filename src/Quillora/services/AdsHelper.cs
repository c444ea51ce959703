using Quillora.Director;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// The one point of contact with the two advertising networks: the first is asked first everywhere,
/// the second serves when the first has nothing ready. On the desktop the first is our own house
/// network and the second is absent.
/// </summary>
public sealed class AdsHelper
{
    public const string RewardedPlacement = "rewardedVideo";

    public string interstitialId = "";
    public string rewardedId = "";
    /// <summary>Set when the second network reports an earned video; the gameplay screen reads and clears it.</summary>
    public volatile bool completedRewarded;

    private readonly PlatformServices _platform;
    private readonly GameConfig _config;

    private Action? _rewardedAdsCallback;
    public bool interstitialRefreshNeeded = true;
    public bool rewardedRefreshNeeded = true;
    public bool rewardBasedEventHandlersSet;
    public IInterstitialAd? interstitial;

    private IFirstAdNetwork First => _platform.FirstAdNetwork;
    private ISecondAdNetwork Second => _platform.SecondAdNetwork;

    private AdsHelper(GameEngine engine)
    {
        _platform = engine.Platform;
        _config = GameConfig.Of(engine);
        if (GameConfig.IsAmazonStoreId(_platform.System.PackageIdentifier))
        {
            interstitialId = _config.AmazonInterstitialID;
            rewardedId = _config.AmazonRewardedID;
        }
        else
        {
            interstitialId = _config.AndroidInterstitialID;
            rewardedId = _config.AndroidRewardedID;
        }
    }

    /// <summary>The game's one instance, made on the first call, when it also asks both networks for ads.</summary>
    public static AdsHelper GetSingleton(GameEngine engine)
    {
        if (engine.SharedOrNull<AdsHelper>() is { } singleton) return singleton;
        singleton = engine.Shared(static e => new AdsHelper(e));
        singleton.LoadRewardedIfNeeded();
        singleton.LoadInterstitialIfNeeded();
        return singleton;
    }

    private AdRequest BuildRequest()
    {
        var builder = new AdRequest.Builder();
        foreach (var device in _config.AdTestDevices.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            builder.AddTestDevice(device);
        return builder.Build();
    }

    public void LoadRewardedIfNeeded()
    {
        var video = Second.RewardBasedVideo;
        if (!rewardedRefreshNeeded || video.IsLoaded()) return;
        rewardedRefreshNeeded = false;
        video.LoadAd(BuildRequest(), rewardedId);
    }

    public void LoadInterstitialIfNeeded()
    {
        if (!interstitialRefreshNeeded) return;
        interstitialRefreshNeeded = false;
        interstitial?.Destroy();
        interstitial = Second.CreateInterstitial(interstitialId);
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.LoadAd(BuildRequest());
    }

    public bool IsThereAnyAdsReady()
    {
        if (First.IsSupported && First.IsReady()) return true;
        return interstitial != null && interstitial.IsLoaded();
    }

    public bool IsThereAnyRewardedAdsReady()
    {
        if (First.IsSupported && First.IsReady(RewardedPlacement)) return true;
        return Second.RewardBasedVideo.IsLoaded();
    }

    public bool ShowAds()
    {
        if (First.IsSupported && First.IsReady())
        {
            First.Show();
            return true;
        }
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return true;
        }
        return false;
    }

    public bool ShowRewardedAds(Action rewardedAdsCallback)
    {
        if (First.IsSupported && First.IsReady(RewardedPlacement))
        {
            _rewardedAdsCallback = rewardedAdsCallback;
            First.Show(RewardedPlacement, HandleShowResult);
            return true;
        }
        var video = Second.RewardBasedVideo;
        if (video.IsLoaded())
        {
            if (!rewardBasedEventHandlersSet)
            {
                video.OnAdRewarded += HandleRewardBasedVideoRewarded;
                video.OnAdClosed += HandleRewardBasedVideoClosed;
                rewardBasedEventHandlersSet = true;
            }
            video.Show();
            return true;
        }
        return false;
    }

    /// <summary>The first network's result: only a video watched to the end earns the reward, once.</summary>
    public void HandleShowResult(ShowResult result)
    {
        var callback = _rewardedAdsCallback;
        _rewardedAdsCallback = null;
        if (callback == null) return;
        if (result == ShowResult.Finished)
        {
            callback();
            return;
        }
        _platform.Log.Log($"Rewarded video ended {result}: no reward.");
    }

    // The second network may call these from its own thread: they only set flags.
    public void HandleOnAdClosed(object? sender, EventArgs args) => interstitialRefreshNeeded = true;
    public void HandleRewardBasedVideoRewarded(object? sender, EventArgs args) => completedRewarded = true;
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => rewardedRefreshNeeded = true;

}
