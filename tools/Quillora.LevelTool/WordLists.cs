namespace Quillora.LevelTool;

/// <summary>
/// The SCOWL extract the tool ships: every word with its size level (smaller is more common).
/// Words are held upper case to match the level file.
/// </summary>
public sealed class WordLists
{
    /// <summary>The largest size level shipped; every word a player might try is in it.</summary>
    public const int BigListSize = 70;
    public static readonly int[] Sizes = [10, 20, 35, 40, 50, 55, 60, 70];

    readonly Dictionary<string, int> english = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> variants = new(StringComparer.Ordinal);
    readonly HashSet<string> blockedWords = new(StringComparer.Ordinal);
    readonly List<string> blockedPrefixes = [];

    public string Folder { get; }

    WordLists(string folder) => Folder = folder;

    /// <summary>Where the extract sits next to the built tool.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "wordlists");

    public static WordLists Load(string folder)
    {
        if (!Directory.Exists(folder))
            throw new ToolException($"word-list folder not found: {folder}");
        var lists = new WordLists(folder);
        foreach (var size in Sizes)
        {
            lists.ReadInto(lists.english, Path.Combine(folder, $"english-{size}.txt"), size);
            lists.ReadInto(lists.variants, Path.Combine(folder, $"variants-{size}.txt"), size);
        }
        var block = Path.Combine(folder, "blocklist.txt");
        if (!File.Exists(block))
            throw new ToolException($"blocklist not found: {block}");
        foreach (var raw in File.ReadLines(block))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.EndsWith('*')) lists.blockedPrefixes.Add(line[..^1].ToUpperInvariant());
            else lists.blockedWords.Add(line.ToUpperInvariant());
        }
        return lists;
    }

    void ReadInto(Dictionary<string, int> into, string path, int size)
    {
        if (!File.Exists(path))
            throw new ToolException($"word list missing: {path}");
        foreach (var raw in File.ReadLines(path))
        {
            var w = raw.Trim();
            if (w.Length == 0) continue;
            if (!w.All(c => c is >= 'a' and <= 'z'))
                throw new ToolException($"{path}: \"{w}\" is not a plain lower-case word");
            into.TryAdd(w.ToUpperInvariant(), size);
        }
    }

    /// <summary>Size level of a word, or null when it is not in the extract at all.</summary>
    public int? SizeOf(string word)
    {
        if (english.TryGetValue(word, out int s)) return s;
        if (variants.TryGetValue(word, out s)) return s;
        return null;
    }

    public bool IsWord(string word) => SizeOf(word) is not null;

    public bool IsBlocked(string word)
    {
        if (blockedWords.Contains(word)) return true;
        foreach (var p in blockedPrefixes)
            if (word.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Words common to every English spelling, sorted so generation is reproducible.</summary>
    public IEnumerable<(string Word, int Size)> English() =>
        english.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Key, kv.Value));
}

/// <summary>A failure to report to the user as one line, without a stack trace.</summary>
public sealed class ToolException(string message) : Exception(message);
