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
        levels = candidate;
    }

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
