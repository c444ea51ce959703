namespace Quillora.Services;

/// <summary>
/// The advertising helper. The desktop build has no advertising network yet: nothing is ever
/// ready, so the game offers "No Ads available" and shows no interstitials.
/// </summary>
public sealed class AdsHelper
{
    private static AdsHelper? _singleton;

    /// <summary>Set when the second network reports an earned video; the gameplay screen picks it up.</summary>
    public static bool completedRewarded;

    public static AdsHelper GetSingleton() => _singleton ??= new AdsHelper();

    public void LoadRewardedIfNeeded() { }
    public void LoadInterstitialIfNeeded() { }
    public bool IsThereAnyRewardedAdsReady() => false;
    public bool IsThereAnyInterstitialAdsReady() => false;
    public void ShowRewardedAds(Action rewardedAdsCallback) { }
    public void ShowInterstitialAds() { }
    public bool IsThereAnyAdsReady() => IsThereAnyInterstitialAdsReady();
    public void ShowAds() => ShowInterstitialAds();

    internal static void ResetForTests()
    {
        _singleton = null;
        completedRewarded = false;
    }
}
