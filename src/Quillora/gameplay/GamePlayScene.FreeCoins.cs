using Quillora.Director;
using Quillora.Engine;
using Quillora.Resources;
using Quillora.Screens;

namespace Quillora.Gameplay;

// The free-coins offer: its countdown, and the video that pays the gift.
public sealed partial class GamePlayScene
{
    /// <summary>hh:mm:ss of the time left; rebuilt only when the shown second changes, so a frame allocates nothing.</summary>
    private string Countdown(long r)
    {
        var hours = r / 3600000;
        var t = r / 1000 - 3600 * hours;
        var shown = hours * 3600 + t;
        if (shown == _shownCountdown) return _countdownText;
        var minutes = t / 60;
        var seconds = t - 60 * minutes;
        _shownCountdown = shown;
        _countdownText = TwoDigits(hours) + ":" + TwoDigits(minutes) + ":" + TwoDigits(seconds);
        return _countdownText;
    }

    private static string TwoDigits(long v) => v < 10 ? "0" + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void OnFreeCoinsButtonPressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        var ads = Services.AdsHelper.GetSingleton(Engine);
        if (!FreeCoinsOnOffer())
        {
            AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
            return;
        }
        watchRewardAdsCount++;
        if (Platform.Analytics.IsEnabled)
        {
            var player = Player;
            Platform.Analytics.SendEvent("watchRewardedVideo", new[]
            {
                EventParameter.Of("currentLevel", currentLevel),
                EventParameter.Of("currentReveal", currentRevealCount),
                EventParameter.Of("currentBomb", currentBombCount),
                EventParameter.Of("watchRewardAdsCount", watchRewardAdsCount),
                EventParameter.Of("remainingGold", player?.gold ?? 0),
            });
        }
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        watchingAdType = 1;
        ads.ShowRewardedAds(WatchedAdsForFreeCoins);
    }

    /// <summary>The gift is due and a video can be shown: what the button offers and what its press checks.</summary>
    public bool FreeCoinsOnOffer()
    {
        var player = Player;
        return player != null && (player.playerId > 0 || player.dbMode == "mobile")
            && player.freeGoldRegenCounter - UtcClock.EpochMilliseconds < 0
            && Services.AdsHelper.GetSingleton(Engine).IsThereAnyRewardedAdsReady();
    }

    public void WatchedAdsForFreeCoins() => Director?.ClaimFreeCoins();
}
