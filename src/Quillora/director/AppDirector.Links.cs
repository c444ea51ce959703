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

    /// <summary>The https product page of a market: or amzn: link, or null for any other address.</summary>
    /// <remarks>A desktop seldom has a store app: the store's own web page shows the same product.</remarks>
    public static string? StoreWebPage(Uri uri)
    {
        string? Query(string name)
        {
            foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = pair.IndexOf('=');
                if (eq > 0 && pair[..eq] == name) return pair[(eq + 1)..];
            }
            return null;
        }
        // The id stays as the link escaped it, so it cannot add parameters or change the path.
        var id = uri.Scheme switch { "market" => Query("id"), "amzn" => Query("p"), _ => null };
        if (string.IsNullOrEmpty(id)) return null;
        return uri.Scheme == "market"
            ? "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(Uri.UnescapeDataString(id))
            : "https://www.amazon.com/gp/mas/dl/android?p=" + Uri.EscapeDataString(Uri.UnescapeDataString(id));
    }

    /// <summary>This game's own store page, where the player rates it.</summary>
    public static string OwnStoreLink(GameConfig config) => StoreLink(config.PackageIdentifier);

    public static string SocialPageLink(GameConfig config) => config.SocialPageBaseUrl + GameConfig.FanPageId + "/";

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
    public void InviteFacebookFriends() => Platform.System.OpenUrl(SocialPageLink(GameConfig));

    /// <summary>The sign-in itself is not part of this build: the overlay just says so.</summary>
    public void LogInFacebook() => ShowLoadingScene("Connecting...");
}
