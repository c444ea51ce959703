using Quillora.Engine;

namespace Quillora.Levels;

/// <summary>
/// Short definitions of the shipped words, for the won card. The file is read on a worker
/// thread the first time a definition may be wanted, never at start-up, and only once.
/// </summary>
public sealed class WordDefinitions
{
    /// <summary>One "WORD&lt;TAB&gt;sense[&lt;TAB&gt;sense...]" line per word, best sense first, written by the level tool.</summary>
    public const string ResourcePath = "Definitions/definitions";

    readonly Task<Dictionary<string, string[]>> load;

    WordDefinitions(string? file, string name, DebugLog log) => load = Task.Run(() => Load(file, name, log));

    /// <summary>A store read from a file of that format; null or a missing file gives an empty store.</summary>
    public static WordDefinitions FromFile(string? file, DebugLog? log = null) => new(file, file ?? "(none)", log ?? new DebugLog());

    /// <summary>The game's store; the first call starts reading the shipped file.</summary>
    public static WordDefinitions GetSingleton(GameEngine engine) =>
        engine.Shared(static e => new WordDefinitions(e.Platform.Resources.FindFile(ResourcePath), ResourcePath, e.Platform.Log));

    /// <summary>Starts reading early, so the first hover finds the words ready.</summary>
    public static void Prefetch(GameEngine engine) => GetSingleton(engine);

    /// <summary>Whether the worker has finished, for callers that must not wait.</summary>
    public bool IsLoaded => load.IsCompleted;

    /// <summary>
    /// The senses of a word, best first ("bank (noun): sloping land"), or null when it has none
    /// (a word of a downloaded level file we never shipped, or no readable file). Waits for the
    /// worker if it is still reading.
    /// </summary>
    public IReadOnlyList<string>? Lookup(string word)
    {
        if (string.IsNullOrEmpty(word)) return null;
        return load.Result.TryGetValue(word.ToUpperInvariant(), out var text) ? text : null;
    }

    public int Count => load.Result.Count;

    static Dictionary<string, string[]> Load(string? file, string name, DebugLog log)
    {
        var words = new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (file == null || !File.Exists(file))
        {
            log.Log($"No word definitions: \"{name}\" is missing; the won card shows none.");
            return words;
        }
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"No word definitions: {file} cannot be read ({e.Message}).");
            return words;
        }
        int bad = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            var fields = line.Split('\t');
            var senses = fields.Skip(1).Select(f => f.Trim()).Where(f => f.Length > 0).ToArray();
            if (fields[0].Length == 0 || senses.Length == 0) { bad++; continue; }
            words.TryAdd(fields[0].ToUpperInvariant(), senses);
        }
        if (bad > 0) log.Log($"Word definitions: {bad} malformed line(s) in {file} skipped.");
        return words;
    }
}
