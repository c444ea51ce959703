using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Director;

// Links that leave the game: store pages, the game's social page, a level's share page.
public sealed partial class AppDirector
{
    /// <summary>The store page of an app: the id itself says which store it lives in.</summary>
    public static string StoreLink(string storeId) =>
        GameConfig.IsAmazonStoreId(storeId)
            ? "amzn://apps/android?p=" + Uri.EscapeDataString(storeId)
            : "market://details?id=" + Uri.EscapeDataString(storeId);

    /// <summary>This game's own store page, where the player rates it.</summary>
    public static string OwnStoreLink() => StoreLink(GameConfig.PackageIdentifier);

    public static string SocialPageLink() => GameConfig.SocialPageBaseUrl + GameConfig.FanPageId + "/";

    /// <summary>Opens the store page of a sibling game drawn by weight.</summary>
    public void GoToOurGameRandomly()
    {
        if (ourGameIds.Count == 0)
        {
            DebugLog.Log("No sibling games are known; the more-games button opens nothing.");
            return;
        }
        var id = ourGameIds[EngineRandom.Next(0, ourGameIds.Count)];
        Platform.System.OpenUrl(StoreLink(id));
        if (Platform.Analytics.IsEnabled && Player is { } p)
            Platform.Analytics.SendEvent("goToOurGame", Analytics.ArcadeCommon(p, EventParameter.Of("destinationGame", id)));
    }

    public void ShareLevel(int shareLevel) =>
        Platform.System.OpenUrl(GameConfig.ShareLevelUrl + "?lvl=" + shareLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Opens the game's page on the social network; the name stays for its callers.</summary>
    public void InviteFacebookFriends() => Platform.System.OpenUrl(SocialPageLink());

    /// <summary>The sign-in itself is not part of this build: the overlay just says so.</summary>
    public void LogInFacebook() => ShowLoadingScene("Connecting...");
}
