using System.Text;

namespace Quillora.LevelTool;

/// <summary>
/// The words a game for all ages leaves out, read from <c>excluded.txt</c>: one word a line
/// with the sources that excluded it ("turd&lt;TAB&gt;cuss:1,wordnet:vulgarism").
/// </summary>
public sealed class Editorial
{
    public const string ExcludedFile = "excluded.txt";

    readonly Dictionary<string, string> reasons = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, int> bySource = new(StringComparer.Ordinal);

    /// <summary>Words excluded per source ("cuss", "wordnet", "first-names"...); a word with two sources counts for both.</summary>
    public IReadOnlyDictionary<string, int> CountBySource => bySource;

    public int Count => reasons.Count;

    public static Editorial Load(string wordlistFolder)
    {
        var path = Path.Combine(wordlistFolder, ExcludedFile);
        if (!File.Exists(path)) throw new ToolException($"editorial list missing: {path}");
        var e = new Editorial();
        int n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            if (raw.Length == 0 || raw.StartsWith('#')) continue;
            var f = raw.Split('\t');
            if (f.Length != 2 || f[0].Length == 0 || !f[0].All(c => c is >= 'a' and <= 'z') || f[1].Length == 0)
                throw new ToolException($"{path}:{n}: expected \"word<TAB>source,source\", got \"{raw}\"");
            if (!e.reasons.TryAdd(f[0].ToUpperInvariant(), f[1]))
                throw new ToolException($"{path}:{n}: \"{f[0]}\" is listed twice");
            foreach (var source in f[1].Split(',').Select(r => r.Split(':')[0]).Distinct())
                e.bySource[source] = e.bySource.GetValueOrDefault(source) + 1;
        }
        return e;
    }

    /// <summary>Takes a word in either case, as the level file or the word lists spell it.</summary>
    public bool Excluded(string word) => reasons.ContainsKey(word.ToUpperInvariant());

    /// <summary>The sources that excluded the word ("cuss:2,naughty-words"), or null when it may be used.</summary>
    public string? Reason(string word) => reasons.GetValueOrDefault(word.ToUpperInvariant());
}

/// <summary>
/// Builds <c>excluded.txt</c> from the source lists in the word-list folder and WordNet's usage labels.
/// The rules are written down in the README ("Level tool").
/// </summary>
public static class EditorialLine
{
    public const string CussFile = "cuss.txt";
    public const string NaughtyFile = "naughty-words.txt";
    public const string FirstNamesFile = "first-names.txt";
    public const string ScowlNamesFile = "scowl-names.txt";
    public const string OursFile = "editorial-ours.txt";
    public const string CapitalisedFile = "subtlex-capitalised.txt";

    /// <summary>WordNet labels that exclude a word on their own when they carry most of it.</summary>
    static readonly string[] offensive = ["vulgarism", "ethnic-slur", "disparagement"];

    /// <summary>Tagged uses of everyday senses that outweigh a profanity list.</summary>
    public const int EverydayTags = 4;

    /// <summary>Lower-case SCOWL size up to which a word is plainly common, whatever else it names.</summary>
    public const int CommonSize = 35;

    /// <summary>Up to this size a word is common enough to outweigh WordNet's names too (JACK, BILL).</summary>
    public const int EverydaySize = 20;

    public sealed record Sources(
        IReadOnlyDictionary<string, int> Cuss, IReadOnlySet<string> Naughty, IReadOnlySet<string> FirstNames,
        IReadOnlySet<string> ScowlNames, IReadOnlySet<string> Ours, IReadOnlySet<string> Kept, IReadOnlySet<string> Capitalised);

    public static Sources ReadSources(string folder)
    {
        var cuss = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (line, where) in Lines(folder, CussFile))
        {
            var f = line.Split(' ');
            if (f.Length != 2 || !IsWord(f[0]) || f[1] is not ("0" or "1" or "2"))
                throw new ToolException($"{where}: expected \"word 0|1|2\", got \"{line}\"");
            cuss[f[0]] = f[1][0] - '0';
        }
        var ours = new HashSet<string>(StringComparer.Ordinal);
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (line, where) in Lines(folder, OursFile))
        {
            var keep = line.StartsWith('+');
            var w = keep ? line[1..] : line;
            if (!IsWord(w)) throw new ToolException($"{where}: expected \"word\" or \"+word\", got \"{line}\"");
            (keep ? kept : ours).Add(w);
        }
        return new Sources(cuss, WordSet(folder, NaughtyFile), WordSet(folder, FirstNamesFile), WordSet(folder, ScowlNamesFile), ours, kept,
            WordSet(folder, CapitalisedFile));
    }

    static HashSet<string> WordSet(string folder, string file)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (line, where) in Lines(folder, file))
        {
            if (!IsWord(line)) throw new ToolException($"{where}: \"{line}\" is not a plain lower-case word");
            set.Add(line);
        }
        return set;
    }

    static IEnumerable<(string Line, string Where)> Lines(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new ToolException($"editorial source missing: {path}");
        int n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            yield return (line, $"{path}:{n}");
        }
    }

    static bool IsWord(string w) => w.Length > 0 && w.All(c => c is >= 'a' and <= 'z');

    /// <summary>The sources that exclude a lower-case word, in a fixed order; empty when it may be used.</summary>
    public static List<string> Judge(string word, Sources src, WordNet wn, Func<string, int?> lowerCaseSize)
    {
        var reasons = new List<string>();
        // The word itself and what it inflects: FARTS is caught by FART.
        var forms = new List<string> { word };
        foreach (var pos in "nva") forms.AddRange(wn.Bases(word, pos));
        if (forms.Any(src.Kept.Contains)) return reasons;
        var senses = wn.UsageSenses(word);

        int total = senses.Count;
        int crude = senses.Count(s => s.Labels.Count > 0);
        int tagged = senses.Sum(s => s.TagCount);
        int crudeTagged = senses.Where(s => s.Labels.Count > 0).Sum(s => s.TagCount);
        // The everyday sense dominates: used often in the tagged corpus, crude senses a minority of senses and of uses.
        bool everyday = tagged - crudeTagged >= EverydayTags && crudeTagged * 4 < tagged && crude * 2 < total;

        if (forms.Any(src.Ours.Contains)) reasons.Add("ours");

        int rating = forms.Select(f => src.Cuss.TryGetValue(f, out int r) ? r : -1).Max();
        bool naughty = forms.Any(src.Naughty.Contains);
        // cuss 1 is "maybe profane": it needs a second source to say so.
        bool seconded = naughty || crude > 0;
        if (rating == 2 && !everyday) reasons.Add("cuss:2");
        if (rating == 1 && seconded && !everyday) reasons.Add("cuss:1");
        if (naughty && !everyday) reasons.Add("naughty-words");

        var strong = senses.Where(s => s.Labels.Overlaps(offensive)).ToList();
        int strongTagged = strong.Sum(s => s.TagCount);
        if (strong.Count * 2 > total || (tagged > 0 && strongTagged * 2 > tagged))
            foreach (var label in offensive.Where(l => strong.Any(s => s.Labels.Contains(l))))
                reasons.Add("wordnet:" + label);

        // Names, only for a word people mostly write with a capital (GLOBE and HIPPO are written
        // lower-case; MARTIN and TITANIC are not). WordNet: a name sense exists and no everyday sense
        // was ever tagged, and the name senses outnumber the others, or were tagged, or the word is
        // rare in lower case.
        if (!src.Capitalised.Contains(word)) return reasons;
        int size = forms.Select(lowerCaseSize).Where(s => s is not null).Select(s => s!.Value).DefaultIfEmpty(int.MaxValue).Min();
        var proper = senses.Where(s => s.Proper).ToList();
        int commonCount = total - proper.Count;
        int commonTagged = senses.Where(s => !s.Proper).Sum(s => s.TagCount);
        if (proper.Count > 0 && commonTagged == 0 && size > EverydaySize &&
            (proper.Count > commonCount || proper.Sum(s => s.TagCount) > 0 || size > CommonSize))
            reasons.Add("wordnet:name");
        // The name lists: unless it is plainly a common lower-case word too.
        bool plain = size <= CommonSize || commonTagged >= 2;
        if (!plain && src.FirstNames.Contains(word)) reasons.Add("first-names");
        if (!plain && src.ScowlNames.Contains(word)) reasons.Add("scowl-names");
        return reasons;
    }

    /// <summary>excluded.txt for every word of the SCOWL extract, sorted so a rebuild diffs cleanly.</summary>
    public static string Build(WordLists words, WordNet wn, Sources src)
    {
        var sb = new StringBuilder();
        foreach (var (w, _) in words.English())
        {
            var lower = w.ToLowerInvariant();
            var reasons = Judge(lower, src, wn, f => words.SizeOf(f.ToUpperInvariant()));
            if (reasons.Count > 0) sb.Append(lower).Append('\t').Append(string.Join(',', reasons)).Append('\n');
        }
        return sb.ToString();
    }
}
