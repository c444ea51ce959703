using Quillora.Engine;

namespace Quillora.Levels;

/// <summary>
/// The level file in use: the built-in one, or a newer download that replaced it for this run.
/// Every query walks the parsed tree again; nothing is copied out of it.
/// </summary>
public sealed class WebLevel
{
    public static WebLevel? singleton;

    /// <summary>The "levels" array of the file in use.</summary>
    public Json levels;

    public static WebLevel GetSingleton()
    {
        if (singleton == null)
        {
            singleton = new WebLevel();
            singleton.initializeLevels();
        }
        return singleton;
    }

    /// <summary>Text of the resource "Jsons/" + path, with any ".json" taken out of the path.</summary>
    public static string LoadResourceTextfile(string path) => BuiltInResources.LoadText("Jsons/" + path.Replace(".json", ""));

    public void initializeLevels()
    {
        var text = LoadResourceTextfile("levels");
        if (!Json.TryParse(text, out var root, out var error))
            DebugLog.Log($"The built-in level file does not parse: {error}");
        levels = root["levels"];
    }

    /// <summary>Puts a level file in use as the built-in one is: read as it stands (tests and tools).</summary>
    internal void UseLevelFile(string json)
    {
        if (Json.TryParse(json, out var root, out var error) && root["levels"].IsArray) levels = root["levels"];
        else DebugLog.Log($"Level file not used: {(error.Length > 0 ? error : "no \"levels\" array")}.");
    }

    /// <summary>Takes the levels of a downloaded file; anything unusable leaves the levels in use alone.</summary>
    public void LoadResourceFromJsonString(string theJsonString)
    {
        if (!Json.TryParse(theJsonString, out var root, out var error))
        {
            DebugLog.Log($"Downloaded level file ignored: it does not parse ({error}).");
            return;
        }
        var candidate = root["levels"];
        if (candidate.IsEmpty)
        {
            DebugLog.Log("Downloaded level file ignored: it has no \"levels\" member.");
            return;
        }
        // The level count needs an array; any other kind would leave the game with no levels.
        if (!candidate.IsArray)
        {
            DebugLog.Log("Downloaded level file ignored: its \"levels\" member is not an array.");
            return;
        }
        if (!IsPlayable(candidate, out var problem))
        {
            DebugLog.Log($"Downloaded level file ignored: {problem}.");
            return;
        }
        levels = candidate;
    }

    /// <summary>
    /// Every level can be built and won: an answer, a tray that holds its letters, and a clue word with
    /// each answer letter. A file that fails anywhere is refused whole, so the levels in use stay.
    /// </summary>
    internal static bool IsPlayable(Json list, out string problem)
    {
        problem = "";
        var n = list.Count - 1;
        if (n < 1)
        {
            problem = "it holds no level";
            return false;
        }
        Span<int> counts = stackalloc int[128];
        for (var id = 1; id <= n; id++)
        {
            var entry = list[id];
            var ans = entry["ans"];
            var avc = entry["avc"];
            var words = entry["words"];
            if (!IsText(ans) || !IsText(avc) || !words.IsArray)
            {
                problem = $"level {id} lacks its \"ans\", \"avc\" or \"words\"";
                return false;
            }
            var answer = ans.AsString.Replace("|", "").Replace("-", "").Replace(" ", "");
            if (answer.Length == 0)
            {
                problem = $"level {id} has an empty answer";
                return false;
            }
            counts.Clear();
            foreach (var c in avc.AsString)
                if (c < 128) counts[c]++;
            for (var i = 0; i < answer.Length; i++)
            {
                var c = answer[i];
                if (c >= 128 || --counts[c] < 0)
                {
                    problem = $"level {id}: the tray lacks a letter of the answer";
                    return false;
                }
                var word = words[i];
                if (!IsText(word) || word.AsString.IndexOf(c) < 0)
                {
                    problem = $"level {id}: clue word {i + 1} does not hold its letter";
                    return false;
                }
            }
        }
        return true;
    }

    private static bool IsText(Json node) =>
        node.Node is System.Text.Json.Nodes.JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String;

    public int getNumberOfAvailableLevels() => levels.Count - 1;

    /// <summary>Every id from 1 to N equally likely.</summary>
    public int getRandomLevelId() => (int)Math.Floor(EngineRandom.Value() * getNumberOfAvailableLevels()) + 1;

    public string getAnswerOfLevel(int levelId) =>
        getFullAnswerOfLevel(levelId).Replace("|", "").Replace("-", "").Replace(" ", "");

    public string getFullAnswerOfLevel(int levelId) => Entry(levelId)["ans"].AsString;

    public string getAvailableCharactersOfLevel(int levelId) => Entry(levelId)["avc"].AsString;

    public string getWordOfLevelAtIndex(int levelId, int wordIndex) => Entry(levelId)["words"][wordIndex].AsString;

    // Element 0 is never a level.
    private Json Entry(int levelId) => levelId >= 1 ? levels[levelId] : default;

    internal static void ResetForTests() => singleton = null;
}
