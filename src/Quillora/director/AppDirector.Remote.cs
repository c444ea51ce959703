using System.Collections;
using System.Globalization;
using Quillora.Engine;
using Quillora.Levels;

namespace Quillora.Director;

// Remote content: the level file and the sibling-games list from our servers.
public sealed partial class AppDirector
{
    // A garbage weight must not make the list grow without bound; no sibling needs more than this.
    public const int MaxOurGameWeight = 100;

    /// <summary>Where the level file of a version lives on the content server.</summary>
    public static string LevelFileUrl(string version) =>
        // The version comes from the server: escaped, it can only name a file, never another path or host.
        GameConfig.LevelContentBaseUrl + "/g" + GameConfig.GameId.ToString(CultureInfo.InvariantCulture)
        + "/levels/levels-" + Uri.EscapeDataString(version) + ".json";

    private void GetOurGames()
    {
        var www = Platform.Web.Get(GameConfig.OurGamesInfoUrl);
        StartRoutine(WaitForGetOurGames(www));
    }

    private void GetFileVersion()
    {
        isMobileLoading++;
        var www = Platform.Web.PostForm(GameConfig.LevelFileInfoUrl, new[]
        {
            new KeyValuePair<string, string>("gid", GameConfig.GameId.ToString(CultureInfo.InvariantCulture)),
        });
        StartRoutine(WaitForGetFileVersion(www));
    }

    private IEnumerator WaitForGetFileVersion(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        if (!ReadReply(www, "flv", "Level file version", "the built-in levels stay", out var reply))
        {
            EndOneMobileLoad();
            yield break;
        }
        levelFileVersion = reply["ver"].AsString;
        StartRoutine(WaitForLevelFile(Platform.Web.Get(LevelFileUrl(levelFileVersion))));
    }

    private IEnumerator WaitForLevelFile(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        // An error page is not a level file, whatever its body holds.
        if (www.Error != null)
            DebugLog.Log($"Level file download failed ({www.Error}); the built-in levels stay.");
        else if (!WebLevel.IsPlayableFile(www.Text, out var problem))
            DebugLog.Log($"Downloaded level file ignored: {problem}.");
        else
            WebLevel.GetSingleton().LoadResourceFromJsonString(www.Text);
        EndOneMobileLoad();
    }

    private void EndOneMobileLoad()
    {
        isMobileLoading--;
        if (isMobileLoading <= 0) FinishMobileLoading();
    }

    private IEnumerator WaitForGetOurGames(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        if (!ReadReply(www, "gog", "Sibling games", "the built-in list stays", out var reply)) yield break;
        ApplyOurGames(reply["ogs"]);
    }

    /// <summary>Fills the draw list from a "gog" reply's array: each id as many times as its weight.</summary>
    private void ApplyOurGames(Json games)
    {
        ourGameIds.Clear();
        var own = GameConfig.PackageIdentifier;
        var amazon = GameConfig.IsAmazonBuild;
        for (var i = 0; i < games.Count && games.IsArray; i++)
        {
            var game = games[i];
            var weightText = game["w"].AsString;
            if (!int.TryParse(weightText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var weight))
            {
                DebugLog.Log($"Sibling games list cut at entry {i}: its weight is not a whole number.");
                break;
            }
            var id = game[amazon ? "id_amz" : "id_ggp"].AsString;
            if (id.Length == 0 || id == own) continue;
            if (weight > MaxOurGameWeight)
            {
                DebugLog.Log($"Sibling game \"{Shorten(id)}\" has weight {weight}; {MaxOurGameWeight} is used.");
                weight = MaxOurGameWeight;
            }
            for (var k = 0; k < weight; k++) ourGameIds.Add(id);
        }
    }

    /// <summary>
    /// A finished reply of the expected message type, or false after one log line: a failed request,
    /// a body that is not a JSON object and a different "mt" all end the exchange the same way.
    /// </summary>
    private static bool ReadReply(WebRequest www, string messageType, string what, string outcome, out Json reply)
    {
        reply = default;
        string problem;
        if (www.Error != null) problem = www.Error;
        else if (!Json.TryParse(www.Text, out var json, out var error)) problem = "the reply is not JSON: " + error;
        else if (!json.IsObject) problem = "the reply is not a JSON object";
        else if (!json.Has("mt")) problem = "the reply has no message type";
        else if (json["mt"].AsString != messageType) problem = $"unexpected message type \"{Shorten(json["mt"].AsString)}\"";
        else
        {
            reply = json;
            return true;
        }
        DebugLog.Log($"{what} request failed ({problem}); {outcome}.");
        return false;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
