namespace Quillora.Engine;

/// <summary>How a first-network showing ended.</summary>
public enum ShowResult { Finished, Skipped, Failed }

/// <summary>The first advertising network: placements that are ready or not, shown on request.</summary>
public interface IFirstAdNetwork
{
    bool IsSupported { get; }
    /// <summary>Whether a placement is ready; null asks for the default placement.</summary>
    bool IsReady(string? placementId = null);
    void Show(string? placementId = null, Action<ShowResult>? resultCallback = null);
}

/// <summary>A request of the second network, naming the test devices.</summary>
public sealed class AdRequest
{
    private readonly List<string> _testDevices = new();
    public IReadOnlyList<string> TestDevices => _testDevices;

    public sealed class Builder
    {
        private readonly AdRequest _request = new();
        public Builder AddTestDevice(string deviceId) { _request._testDevices.Add(deviceId); return this; }
        public AdRequest Build() => _request;
    }
}

public interface IInterstitialAd
{
    event EventHandler? OnAdClosed;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IRewardBasedVideoAd
{
    event EventHandler? OnAdRewarded;
    event EventHandler? OnAdClosed;
    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}

/// <summary>The second advertising network: interstitials made per unit id and one shared rewarded video.</summary>
public interface ISecondAdNetwork
{
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardBasedVideoAd RewardBasedVideo { get; }
}

/// <summary>No first network on this platform: never supported, never ready.</summary>
public sealed class NoFirstAdNetwork : IFirstAdNetwork
{
    public bool IsSupported => false;
    public bool IsReady(string? placementId = null) => false;
    public void Show(string? placementId = null, Action<ShowResult>? resultCallback = null) { }
}

/// <summary>No second network on this platform: requests are taken and never load.</summary>
public sealed class NoSecondAdNetwork : ISecondAdNetwork
{
    private sealed class NeverLoaded : IInterstitialAd, IRewardBasedVideoAd
    {
        public event EventHandler? OnAdClosed { add { } remove { } }
        public event EventHandler? OnAdRewarded { add { } remove { } }
        public void LoadAd(AdRequest request) { }
        public void LoadAd(AdRequest request, string adUnitId) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }

    private readonly NeverLoaded _video = new();
    public IInterstitialAd CreateInterstitial(string adUnitId) => new NeverLoaded();
    public IRewardBasedVideoAd RewardBasedVideo => _video;
}
