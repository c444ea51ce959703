using Quillora.Engine;

namespace Quillora.Director;

/// <summary>
/// A sibling game of ours: its Google Play id, its Amazon appstore id where it has one, its weight,
/// and the name and one-line pitch its house advertisement shows.
/// </summary>
public sealed record OurGame(string Id, string? AmazonId, int Weight, string Name = "", string Pitch = "");

/// <summary>
/// The settings of the build. The fixed ones are constants; deployment values (addresses, store ids,
/// advertising units) come from resources/Config/settings.json and may be overridden by a user file.
/// </summary>
public sealed class GameConfig(PlatformServices platform)
{
    /// <summary>The game's settings; each engine reads its own.</summary>
    public static GameConfig Of(GameEngine engine) => engine.Shared(static e => new GameConfig(e.Platform));

    public const int GameId = 16;
    public const string VersionString = "1.0.22";
    public const string GameName = "Quillora";
    public const string FanPageId = "Quillora";

    /// <summary>Who the game is to the engine: its name, its data folder's name and the variable that moves it.</summary>
    public static readonly AppIdentity Identity = new(GameName, "quillora", "QUILLORA_DATA_DIR");

    public string PackageIdentifier = "com.example.quillora";
    public string GameServerBaseUrl = "https://game.example.com";
    public string LevelContentBaseUrl = "https://content.example.com";
    public string SocialPageBaseUrl = "https://social.example.com/";
    public bool NeedOnlineLevelFile;
    public bool AnalyticsEnabled = true;
    public List<OurGame> DefaultOurGames = new();
    public string AndroidInterstitialID = "";
    public string AndroidRewardedID = "";
    public string AmazonInterstitialID = "";
    public string AmazonRewardedID = "";
    public string AdTestDevices = "";
    /// <summary>Our own advertisements for the sibling games; off, nothing is ever ready to show.</summary>
    public bool HouseAds = true;
    /// <summary>Whether the house network also fills the between-levels slot; players asked for rewarded only.</summary>
    public bool HouseInterstitials;
    /// <summary>A web search for a word's definition; the word is appended.</summary>
    public string WordDefinitionSearchUrl = "https://duckduckgo.com/?q=define+";

    public string ShareLevelUrl => GameServerBaseUrl + "/Quillora_level_og";
    public string LevelFileInfoUrl => GameServerBaseUrl + "/qlw_levels_version";
    public string OurGamesInfoUrl => GameServerBaseUrl + "/get_our_games";

    /// <summary>Reads the shipped settings, then each override file that exists, in order.</summary>
    public void Load(params string?[] overrideFiles)
    {
        Apply(platform.Resources.LoadText("Config/settings"), "built-in settings");
        foreach (var file in overrideFiles)
        {
            if (string.IsNullOrEmpty(file) || !File.Exists(file)) continue;
            if (!TryReadSettingsFile(file, out var text)) continue;
            Apply(text, $"settings file \"{file}\"");
        }
    }

    /// <summary>No hand-written settings file comes near this; a bigger one is not read at all.</summary>
    public const int MaxSettingsBytes = 1 << 20;

    private bool TryReadSettingsFile(string file, out string text)
    {
        if (RegularFile.TryReadAllText(file, MaxSettingsBytes, out text, out var error)) return true;
        platform.Log.Log($"Settings file \"{file}\" cannot be read ({error}); it is ignored.");
        return false;
    }

    /// <summary>Applies the members a settings text holds; a broken text changes nothing.</summary>
    public bool Apply(string text, string source)
    {
        if (!Json.TryParse(text, lenient: true, out var json, out var error))
        {
            platform.Log.Log($"Ignoring the {source}: {error}");
            return false;
        }
        if (!json.IsObject)
        {
            platform.Log.Log($"Ignoring the {source}: not a JSON object.");
            return false;
        }
        Text(json, "PackageIdentifier", ref PackageIdentifier);
        Address(json, "GameServerBaseUrl", ref GameServerBaseUrl, source);
        Address(json, "LevelContentBaseUrl", ref LevelContentBaseUrl, source);
        Address(json, "SocialPageBaseUrl", ref SocialPageBaseUrl, source);
        Flag(json, "NeedOnlineLevelFile", ref NeedOnlineLevelFile, source);
        Flag(json, "AnalyticsEnabled", ref AnalyticsEnabled, source);
        Flag(json, "HouseAds", ref HouseAds, source);
        Flag(json, "HouseInterstitials", ref HouseInterstitials, source);
        Text(json, "AndroidInterstitialID", ref AndroidInterstitialID);
        Text(json, "AndroidRewardedID", ref AndroidRewardedID);
        Text(json, "AmazonInterstitialID", ref AmazonInterstitialID);
        Text(json, "AmazonRewardedID", ref AmazonRewardedID);
        Text(json, "AdTestDevices", ref AdTestDevices);
        Address(json, "WordDefinitionSearchUrl", ref WordDefinitionSearchUrl, source);
        var games = json["DefaultOurGames"];
        if (games.IsArray)
        {
            var list = new List<OurGame>();
            for (var i = 0; i < games.Count && list.Count < RemoteContent.MaxOurGameEntries; i++)
            {
                var g = games[i];
                var id = g["id"].AsString;
                if (id.Length == 0) continue;
                var amazon = g["amazonId"].AsString;
                var weight = g["weight"].AsInt;
                if (weight > RemoteContent.MaxOurGameWeight)
                {
                    platform.Log.Log($"Sibling game \"{id}\" in the {source} has weight {weight}; {RemoteContent.MaxOurGameWeight} is used.");
                    weight = RemoteContent.MaxOurGameWeight;
                }
                list.Add(new OurGame(id, amazon.Length == 0 ? null : amazon, Math.Max(0, weight), g["name"].AsString.Trim(), g["pitch"].AsString.Trim()));
            }
            DefaultOurGames = list;
        }
        return true;
    }

    private void Text(Json json, string key, ref string field)
    {
        if (json.Has(key)) field = json[key].AsString;
    }

    // Only https addresses: the game posts the player's data to them.
    private void Address(Json json, string key, ref string field, string source)
    {
        if (!json.Has(key)) return;
        var value = json[key].AsString;
        // A publisher with no such page leaves the link setting empty: its buttons are then not shown.
        if (value.Trim().Length == 0 && key is "SocialPageBaseUrl" or "WordDefinitionSearchUrl")
        {
            field = "";
            return;
        }
        if (key.EndsWith("BaseUrl", StringComparison.Ordinal)) value = value.TrimEnd('/');
        if (key == "SocialPageBaseUrl") value += "/";
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps) field = value;
        else platform.Log.Log($"Ignoring {key} \"{value}\" in the {source}: not an https address.");
    }

    private void Flag(Json json, string key, ref bool field, string source)
    {
        if (!json.Has(key)) return;
        var node = json[key].Node;
        if (node is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<bool>(out var b)) field = b;
        else platform.Log.Log($"Ignoring {key} {node?.ToJsonString() ?? "null"} in the {source}: not true or false; it stays {(field ? "true" : "false")}.");
    }

    /// <summary>The settings entry of a sibling id, by its Google Play or its Amazon id.</summary>
    public OurGame? FindOurGame(string storeId)
    {
        foreach (var game in DefaultOurGames)
            if (game.Id == storeId || game.AmazonId == storeId) return game;
        return null;
    }

    /// <summary>The store build is told apart by the package identifier.</summary>
    public bool IsAmazonBuild => IsAmazonStoreId(PackageIdentifier);

    /// <summary>The one rule for the Amazon appstore: an id (a build's or a sibling's) that says "amazon".</summary>
    /// <summary>Which of the links a publisher fills in are there: a button whose address is empty is not shown.</summary>
    public bool HasSocialPage => SocialPageBaseUrl.Length > 0;
    public bool HasStorePage => PackageIdentifier.Trim().Length > 0;
    public bool HasOurGames => DefaultOurGames.Count > 0;
    public bool HasDefinitionSearch => WordDefinitionSearchUrl.Length > 0;

    public static bool IsAmazonStoreId(string id) => id.Contains("amazon", StringComparison.Ordinal);
}
