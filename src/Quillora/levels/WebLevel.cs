using System.Text.Json;
using Quillora.Engine;

namespace Quillora.Levels;

/// <summary>
/// The level file in use: the built-in one, or a newer download that replaced it for this run.
/// Every query walks the parsed tree again; nothing is copied out of it.
/// </summary>
public sealed class WebLevel
{
    private readonly PlatformServices _platform;
    private bool _initialized;

    private WebLevel(PlatformServices platform) => _platform = platform;

    /// <summary>The "levels" array of the file in use.</summary>
    public Json levels;

    /// <summary>The game's one level store, made and filled on the first call; each engine has its own.</summary>
    public static WebLevel GetSingleton(GameEngine engine)
    {
        var singleton = engine.Shared(static e => new WebLevel(e.Platform));
        if (!singleton._initialized)
        {
            singleton._initialized = true;
            singleton.initializeLevels();
        }
        return singleton;
    }

    /// <summary>Text of the resource "Jsons/" + path, with any ".json" taken out of the path.</summary>
    public string LoadResourceTextfile(string path) => _platform.Resources.LoadText("Jsons/" + path.Replace(".json", ""));

    public void initializeLevels()
    {
        var text = LoadResourceTextfile("levels");
        if (!Json.TryParse(text, out var root, out var error))
            _platform.Log.Log($"The built-in level file does not parse: {error}");
        levels = root["levels"];
    }

    /// <summary>Puts a level file in use as the built-in one is: read as it stands (tests and tools).</summary>
    internal void UseLevelFile(string json)
    {
        if (Json.TryParse(json, out var root, out var error) && root["levels"].IsArray) levels = root["levels"];
        else _platform.Log.Log($"Level file not used: {(error.Length > 0 ? error : "no \"levels\" array")}.");
    }

    /// <summary>Takes the levels of a downloaded file; anything unusable leaves the levels in use alone.</summary>
    public void LoadResourceFromJsonString(string theJsonString)
    {
        if (!Json.TryParse(theJsonString, out var root, out var error))
        {
            _platform.Log.Log($"Downloaded level file ignored: it does not parse ({error}).");
            return;
        }
        var candidate = root["levels"];
        if (candidate.IsEmpty)
        {
            _platform.Log.Log("Downloaded level file ignored: it has no \"levels\" member.");
            return;
        }
        // The level count needs an array; any other kind would leave the game with no levels.
        if (!candidate.IsArray)
        {
            _platform.Log.Log("Downloaded level file ignored: its \"levels\" member is not an array.");
            return;
        }
        levels = candidate;
    }

    /// <summary>
    /// The check and the parse of a downloaded file together, touching no state, so they can run off the
    /// main thread; the levels come back ready for <see cref="UseLevels"/>, or the problem for the log.
    /// </summary>
    public static bool PrepareDownloadedFile(string text, out Json prepared, out string problem)
    {
        prepared = default;
        if (!IsPlayableFile(text, out problem)) return false;
        if (!Json.TryParse(text, out var root, out var error))
        {
            problem = $"it does not parse ({error})";
            return false;
        }
        prepared = root["levels"];
        return true;
    }

    /// <summary>Puts levels made by <see cref="PrepareDownloadedFile"/> in use.</summary>
    public void UseLevels(Json prepared) => levels = prepared;

    /// <summary>
    /// Checks a downloaded level file before it is put in use: every level must have the shape the
    /// board can show and be one that can be built and won. A failing file is refused whole.
    /// </summary>
    public static bool IsPlayableFile(string text, out string problem)
    {
        // The strict parse refuses a key given twice, which the store's lookups would read as nothing.
        if (!Json.TryParseDocument(text, out var document, out var error))
        {
            problem = $"it does not parse ({error})";
            return false;
        }
        try
        {
            using (document)
            {
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
                {
                    problem = "it has no \"levels\" array";
                    return false;
                }
                return IsPlayable(list, out problem);
            }
        }
        catch (Exception e) when (Json.IsReadFault(e))
        {
            // An escaped lone surrogate parses, then cannot be read as text.
            problem = $"it holds text that cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Every level passes the level rules: letters A to Z, an answer the board can show, a full tray
    /// holding its letters, and a clue word with each answer letter.
    /// </summary>
    internal static bool IsPlayable(JsonElement list, out string problem)
    {
        problem = "";
        var n = list.GetArrayLength() - 1;
        if (n < 1)
        {
            problem = "it holds no level";
            return false;
        }
        var words = new List<string>();
        var id = -1;
        foreach (var entry in list.EnumerateArray())
        {
            if (++id == 0) continue;
            if (entry.ValueKind != JsonValueKind.Object ||
                !entry.TryGetProperty("ans", out var ans) || ans.ValueKind != JsonValueKind.String ||
                !entry.TryGetProperty("avc", out var avc) || avc.ValueKind != JsonValueKind.String ||
                !entry.TryGetProperty("words", out var clues) || clues.ValueKind != JsonValueKind.Array)
            {
                problem = $"level {id} lacks its \"ans\", \"avc\" or \"words\"";
                return false;
            }
            words.Clear();
            foreach (var word in clues.EnumerateArray())
            {
                if (word.ValueKind != JsonValueKind.String)
                {
                    problem = $"level {id}: a clue word is not a text";
                    return false;
                }
                words.Add(word.GetString()!);
            }
            var problems = LevelRules.Check(ans.GetString()!, avc.GetString()!, words);
            if (problems.Count > 0)
            {
                problem = $"level {id}: {problems[0]}";
                return false;
            }
        }
        return true;
    }

    public int getNumberOfAvailableLevels() => levels.Count - 1;

    /// <summary>Every id from 1 to N equally likely.</summary>
    public int getRandomLevelId() => (int)Math.Floor(_platform.Random.Value() * getNumberOfAvailableLevels()) + 1;

    public string getAnswerOfLevel(int levelId) =>
        LevelRules.StripSeparators(getFullAnswerOfLevel(levelId));

    public string getFullAnswerOfLevel(int levelId) => Entry(levelId)["ans"].AsString;

    public string getAvailableCharactersOfLevel(int levelId) => Entry(levelId)["avc"].AsString;

    public string getWordOfLevelAtIndex(int levelId, int wordIndex) => Entry(levelId)["words"][wordIndex].AsString;

    // Element 0 is never a level.
    private Json Entry(int levelId) => levelId >= 1 ? levels[levelId] : default;

}
