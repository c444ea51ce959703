/*
 * Stands in for two advertising networks without showing anything: tests set readiness by hand,
 * let the game make its calls, then read the counters and lists. Nothing finishes by itself, so a
 * test must invoke LastCallback, Close or Reward to play the network's part.
 */
using Quillora.Engine;

namespace Quillora.Tests;

/// <summary>Advertising networks whose readiness a test sets, recording what was asked of them.</summary>
public sealed class FakeFirstNetwork : IFirstAdNetwork
{
    public bool IsSupported { get; set; } = true;
    public bool DefaultReady { get; set; }
    public bool RewardedReady { get; set; }
    public List<string> Shown { get; } = new();
    public Action<ShowResult>? LastCallback { get; private set; }

    /// <summary>
    /// A null placement asks about the default one; a name other than "rewardedVideo" is never
    /// ready.
    /// </summary>
    public bool IsReady(string? placementId = null) => placementId == null ? DefaultReady : placementId == "rewardedVideo" && RewardedReady;

    public void Show(string? placementId = null, Action<ShowResult>? resultCallback = null)
    {
        Shown.Add(placementId ?? "default");
        // Kept and not called, so the test decides when and with what result the ad ends. A later
        // Show replaces it, even with null.
        LastCallback = resultCallback;
    }
}

public sealed class FakeSecondNetwork : ISecondAdNetwork
{
    public sealed class Ad : IInterstitialAd, IRewardBasedVideoAd
    {
        public bool Loaded { get; set; }
        public int Loads, Shows, Destroys;
        public string UnitId = "";
        public AdRequest? LastRequest;
        public event EventHandler? OnAdClosed;
        public event EventHandler? OnAdRewarded;
        /// <summary>
        /// Counts current subscribers, which reveals a handler attached twice; with none the event
        /// is null and the count is 0.
        /// </summary>
        public int RewardedHandlers => OnAdRewarded?.GetInvocationList().Length ?? 0;
        public void LoadAd(AdRequest request) { Loads++; LastRequest = request; }
        public void LoadAd(AdRequest request, string adUnitId) { Loads++; LastRequest = request; UnitId = adUnitId; }
        public bool IsLoaded() => Loaded;
        public void Show() => Shows++;
        public void Destroy() => Destroys++;
        /// <summary>
        /// Loaded is cleared before the event is raised, so a handler that asks IsLoaded already
        /// gets false.
        /// </summary>
        public void Close() { Loaded = false; OnAdClosed?.Invoke(this, EventArgs.Empty); }
        public void Reward() => OnAdRewarded?.Invoke(this, EventArgs.Empty);
    }

    public List<Ad> Interstitials { get; } = new();
    public Ad Video { get; } = new();
    public IRewardBasedVideoAd RewardBasedVideo => Video;

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new Ad { UnitId = adUnitId };
        Interstitials.Add(ad);
        return ad;
    }
}
