using System.Text.Json;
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
        levels = candidate;
    }

    /// <summary>
    /// Checks a downloaded level file before it is put in use: every level must be one that can be
    /// built and won. The download path runs this first; a failing file is refused whole.
    /// </summary>
    public static bool IsPlayableFile(string text, out string problem)
    {
        if (!Json.TryParseDocument(text, out var document, out var error))
        {
            problem = $"it does not parse ({error})";
            return false;
        }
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

    /// <summary>
    /// The bytes of a text element; with <paramref name="separators"/> the answer's separators are left out.
    /// A text with escapes, or longer than the buffer, is decoded the slow way.
    /// </summary>
    private static ReadOnlySpan<byte> Letters(JsonElement text, Span<byte> buffer, out int length, bool separators)
    {
        var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(text);
        if (raw.Length >= 2 && raw[0] == (byte)'"') raw = raw[1..^1];
        if (raw.IndexOf((byte)'\\') >= 0 || raw.Length > buffer.Length)
            raw = System.Text.Encoding.UTF8.GetBytes(text.GetString()!);
        if (!separators)
        {
            length = raw.Length;
            return raw;
        }
        var n = 0;
        var output = raw.Length <= buffer.Length ? buffer : new byte[raw.Length];
        foreach (var b in raw)
            if (b != (byte)'|' && b != (byte)'-' && b != (byte)' ') output[n++] = b;
        length = n;
        return output[..n];
    }

    /// <summary>
    /// Every level can be built and won: an answer, a tray that holds its letters, and a clue word with
    /// each answer letter. A file that fails anywhere is refused whole, so the levels in use stay.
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
        Span<int> counts = stackalloc int[128];
        Span<byte> answerBuffer = stackalloc byte[64], trayBuffer = stackalloc byte[64], wordBuffer = stackalloc byte[64];
        var id = -1;
        foreach (var entry in list.EnumerateArray())
        {
            if (++id == 0) continue;
            if (entry.ValueKind != JsonValueKind.Object ||
                !entry.TryGetProperty("ans", out var ans) || ans.ValueKind != JsonValueKind.String ||
                !entry.TryGetProperty("avc", out var avc) || avc.ValueKind != JsonValueKind.String ||
                !entry.TryGetProperty("words", out var words) || words.ValueKind != JsonValueKind.Array)
            {
                problem = $"level {id} lacks its \"ans\", \"avc\" or \"words\"";
                return false;
            }
            // Raw UTF-8 of the texts, so a file of many levels is checked without making a string of each.
            var answer = Letters(ans, answerBuffer, out var answerLength, separators: true);
            if (answerLength == 0)
            {
                problem = $"level {id} has an empty answer";
                return false;
            }
            counts.Clear();
            foreach (var b in Letters(avc, trayBuffer, out _, separators: false))
                if (b < 128) counts[b]++;
            if (words.GetArrayLength() < answerLength)
            {
                problem = $"level {id} has fewer clue words than answer letters";
                return false;
            }
            var i = 0;
            foreach (var word in words.EnumerateArray())
            {
                if (i == answerLength) break;
                var c = answer[i++];
                if (c >= 128 || --counts[c] < 0)
                {
                    problem = $"level {id}: the tray lacks a letter of the answer";
                    return false;
                }
                if (word.ValueKind != JsonValueKind.String || Letters(word, wordBuffer, out _, separators: false).IndexOf((byte)c) < 0)
                {
                    problem = $"level {id}: clue word {i} does not hold its letter";
                    return false;
                }
            }
        }
        return true;
    }

    public int getNumberOfAvailableLevels() => levels.Count - 1;

    /// <summary>Every id from 1 to N equally likely.</summary>
    public int getRandomLevelId() => (int)Math.Floor(EngineRandom.Value() * getNumberOfAvailableLevels()) + 1;

    public string getAnswerOfLevel(int levelId) =>
        LevelRules.StripSeparators(getFullAnswerOfLevel(levelId));

    public string getFullAnswerOfLevel(int levelId) => Entry(levelId)["ans"].AsString;

    public string getAvailableCharactersOfLevel(int levelId) => Entry(levelId)["avc"].AsString;

    public string getWordOfLevelAtIndex(int levelId, int wordIndex) => Entry(levelId)["words"][wordIndex].AsString;

    // Element 0 is never a level.
    private Json Entry(int levelId) => levelId >= 1 ? levels[levelId] : default;

    internal static void ResetForTests() => singleton = null;
}
