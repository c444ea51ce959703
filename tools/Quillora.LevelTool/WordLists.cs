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
    readonly HashSet<string> large = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> counts = new(StringComparer.Ordinal);
    readonly Dictionary<string, WordMeaning> meanings = new(StringComparer.Ordinal);
    readonly List<string> blockedPrefixes = [];

    public string Folder { get; }

    WordLists(string folder) => Folder = folder;

    /// <summary>Where the extract sits next to the built tool.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "wordlists");

    public const string LargeListFile = "wamerican-large.txt";
    public const string CountsFile = "subtlex-us.txt";
    public const string MeaningsFile = "wordnet.txt";
    /// <summary>Our own definitions of the few words we use that WordNet leaves out (it has no ELSE); WordNet's win.</summary>
    public const string OwnMeaningsFile = "meanings-ours.txt";

    /// <summary>SUBTLEX-US counts are out of 51 million words: log10(count) + 1.29 is log10 of uses per billion.</summary>
    public const double ZipfOffset = 1.29;

    /// <param name="withMeanings">False only while the WordNet extract itself is being built.</param>
    public static WordLists Load(string folder, bool withMeanings = true)
    {
        if (!Directory.Exists(folder))
            throw new ToolException($"word-list folder not found: {folder}");
        var lists = new WordLists(folder);
        foreach (var size in Sizes)
        {
            lists.ReadInto(lists.english, Path.Combine(folder, $"english-{size}.txt"), size);
            lists.ReadInto(lists.variants, Path.Combine(folder, $"variants-{size}.txt"), size);
        }
        var largePath = Path.Combine(folder, LargeListFile);
        if (!File.Exists(largePath)) throw new ToolException($"word list missing: {largePath}");
        foreach (var raw in File.ReadLines(largePath))
        {
            var w = raw.Trim();
            if (w.Length == 0) continue;
            if (!w.All(c => c is >= 'a' and <= 'z'))
                throw new ToolException($"{largePath}: \"{w}\" is not a plain lower-case word");
            lists.large.Add(w.ToUpperInvariant());
        }
        lists.ReadCounts(Path.Combine(folder, CountsFile));
        if (withMeanings)
        {
            lists.ReadMeanings(Path.Combine(folder, MeaningsFile));
            var ours = Path.Combine(folder, OwnMeaningsFile);
            if (File.Exists(ours)) lists.ReadMeanings(ours);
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

    void ReadCounts(string path)
    {
        if (!File.Exists(path)) throw new ToolException($"word counts missing: {path}");
        int n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            if (raw.Length == 0) continue;
            var f = raw.Split(' ');
            if (f.Length != 2 || !f[0].All(c => c is >= 'a' and <= 'z') ||
                !long.TryParse(f[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long c) || c < 1)
                throw new ToolException($"{path}:{n}: expected \"word count\", got \"{raw}\"");
            counts[f[0].ToUpperInvariant()] = c;
        }
    }

    // The sense kinds as the extract writes them.
    static readonly (SenseKind Kind, string Code)[] kindCodes = [(SenseKind.Plain, "-"), (SenseKind.Narrow, "n"), (SenseKind.Instance, "i")];
    static readonly string[] posNames = ["noun", "verb", "adjective", "adverb"];

    /// <summary>The line format of the WordNet extract, for error messages and the README.</summary>
    public const string MeaningLineFormat = "word<TAB>0|1<TAB>pos|lemma|kind|definition (one to three senses, TAB-separated; kind - n or i)";

    void ReadMeanings(string path)
    {
        if (!File.Exists(path)) throw new ToolException($"word meanings missing: {path}");
        int n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            if (raw.Length == 0) continue;
            var meaning = ParseMeaning(raw, out var word)
                ?? throw new ToolException($"{path}:{n}: expected \"{MeaningLineFormat}\"");
            meanings.TryAdd(word.ToUpperInvariant(), meaning);
        }
    }

    static WordMeaning? ParseMeaning(string line, out string word)
    {
        var f = line.Split('\t');
        word = f[0];
        if (f.Length < 3 || f.Length > 2 + WordNet.MaxSenses || word.Length == 0 || !word.All(c => c is >= 'a' and <= 'z') || f[1] is not ("0" or "1"))
            return null;
        var senses = new List<WordSense>();
        foreach (var field in f[2..])
        {
            var s = field.Split('|');
            if (s.Length != 4 || !posNames.Contains(s[0]) || s[1].Length == 0 || s[3].Length == 0) return null;
            int kind = Array.FindIndex(kindCodes, k => k.Code == s[2]);
            if (kind < 0) return null;
            senses.Add(new WordSense(s[0], s[1], kindCodes[kind].Kind, s[3]));
        }
        return new WordMeaning(f[1] == "1", senses);
    }

    /// <summary>Writes the WordNet extract: one line per word, sorted, so a rebuild diffs cleanly.</summary>
    public static string FormatMeanings(IEnumerable<(string Word, WordMeaning Meaning)> rows)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (w, m) in rows.OrderBy(r => r.Word, StringComparer.Ordinal))
        {
            sb.Append(w.ToLowerInvariant()).Append('\t').Append(m.RareStem ? '1' : '0');
            foreach (var s in m.Senses)
                sb.Append('\t').Append(s.Pos).Append('|').Append(s.Lemma).Append('|')
                  .Append(kindCodes.First(k => k.Kind == s.Kind).Code).Append('|').Append(s.Gloss);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Times the word was said in the subtitle corpus; 0 when it is not in the counts.</summary>
    public long CountOf(string word) => counts.GetValueOrDefault(word);

    /// <summary>Commonness: log10 of uses per billion words, 0 for a word never met.</summary>
    public double Zipf(string word)
    {
        long c = CountOf(word);
        return c <= 0 ? 0 : Math.Log10(c) + ZipfOffset;
    }

    /// <summary>The word's short WordNet senses, best first, or null when WordNet does not know it.</summary>
    public WordMeaning? MeaningOf(string word) => meanings.GetValueOrDefault(word);

    /// <summary>Size level of a word, or null when it is not in the extract at all.</summary>
    public int? SizeOf(string word)
    {
        if (english.TryGetValue(word, out int s)) return s;
        if (variants.TryGetValue(word, out s)) return s;
        return null;
    }

    public bool InScowl(string word) => SizeOf(word) is not null;

    /// <summary>A word a player might try in a slot: SCOWL up to size 70, or the large dictionary.</summary>
    public bool IsWord(string word) => SizeOf(word) is not null || large.Contains(word);

    Editorial? editorial;

    /// <summary>The editorial line's left-out words (excluded.txt), read when first asked: the command that writes that file needs none.</summary>
    public Editorial Editorial => editorial ??= Editorial.Load(Folder);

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
