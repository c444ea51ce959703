using System.Text;

namespace Quillora.LevelTool;

/// <summary>What the tool keeps of WordNet for one word: its likeliest meaning and whether it is an odd inflection.</summary>
/// <param name="Pos">"noun", "verb", "adjective" or "adverb".</param>
/// <param name="Lemma">The dictionary form the meaning belongs to (WALK for WALKED).</param>
/// <param name="RareStem">An -ED or -ING form of a word that is hardly ever used as a verb (CHINNED, PADDOCKING).</param>
public sealed record WordMeaning(string Pos, string Lemma, bool RareStem, string Gloss)
{
    /// <summary>The text the game shows: "walk (verb): use one's feet to advance".</summary>
    public string Text => $"{Lemma} ({Pos}): {Gloss}";
}

/// <summary>
/// Reads a WordNet 3.0 database folder (Debian's /usr/share/wordnet): the index, data,
/// exception and sense-count files. Only used when the word-list extract is rebuilt.
/// </summary>
public sealed partial class WordNet
{
    static readonly (char Code, string File, string Name)[] partsOfSpeech =
        [('n', "noun", "noun"), ('v', "verb", "verb"), ('a', "adj", "adjective"), ('r', "adv", "adverb")];

    // WordNet's own suffix rules for finding the dictionary form of an inflected word.
    static readonly Dictionary<char, (string From, string To)[]> detachments = new()
    {
        ['n'] = [("s", ""), ("ses", "s"), ("xes", "x"), ("zes", "z"), ("ches", "ch"), ("shes", "sh"), ("men", "man"), ("ies", "y")],
        ['v'] = [("s", ""), ("ies", "y"), ("es", "e"), ("es", ""), ("ed", "e"), ("ed", ""), ("ing", "e"), ("ing", "")],
        ['a'] = [("er", ""), ("est", ""), ("er", "e"), ("est", "e")],
        ['r'] = [],
    };

    // lemma -> synset offsets in sense order, per part of speech
    readonly Dictionary<char, Dictionary<string, long[]>> index = new();
    // "lemma pos sense" -> times that sense was tagged in the sense-tagged corpus
    readonly Dictionary<(string, char, int), int> tagCounts = new();
    readonly Dictionary<char, Dictionary<string, List<string>>> exceptions = new();
    readonly Dictionary<char, byte[]> data = new();

    public static WordNet Load(string folder)
    {
        if (!Directory.Exists(folder)) throw new ToolException($"WordNet folder not found: {folder}");
        var wn = new WordNet();
        foreach (var (code, file, _) in partsOfSpeech)
        {
            var lemmas = new Dictionary<string, long[]>(StringComparer.Ordinal);
            foreach (var line in ReadLines(Path.Combine(folder, "index." + file)))
            {
                if (line.StartsWith(' ')) continue; // licence header
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length < 6 || !int.TryParse(f[2], out int senses) || !int.TryParse(f[3], out int pointers)) continue;
                int first = 4 + pointers + 2;
                if (first + senses > f.Length) continue;
                lemmas[f[0]] = f.Skip(first).Take(senses).Select(long.Parse).ToArray();
            }
            wn.index[code] = lemmas;
            wn.data[code] = ReadBytes(Path.Combine(folder, "data." + file));

            var exc = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var excPath = Path.Combine(folder, file + ".exc");
            if (File.Exists(excPath))
                foreach (var line in File.ReadLines(excPath))
                {
                    var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (f.Length >= 2) exc[f[0]] = f.Skip(1).ToList();
                }
            wn.exceptions[code] = exc;
        }
        // cntlist.rev: "sense_key sense_number tag_count"; the key is lemma%ss_type:...
        foreach (var line in ReadLines(Path.Combine(folder, "cntlist.rev")))
        {
            var f = line.Split(' ');
            if (f.Length < 3) continue;
            int pct = f[0].IndexOf('%');
            if (pct <= 0 || pct + 1 >= f[0].Length) continue;
            char pos = f[0][pct + 1] switch { '1' => 'n', '2' => 'v', '3' or '5' => 'a', '4' => 'r', _ => '?' };
            if (pos == '?' || !int.TryParse(f[1], out int sense) || !int.TryParse(f[2], out int count)) continue;
            var key = (f[0][..pct], pos, sense);
            wn.tagCounts[key] = wn.tagCounts.GetValueOrDefault(key) + count;
        }
        return wn;
    }

    static IEnumerable<string> ReadLines(string path) =>
        File.Exists(path) ? File.ReadLines(path) : throw new ToolException($"WordNet file missing: {path}");

    static byte[] ReadBytes(string path) =>
        File.Exists(path) ? File.ReadAllBytes(path) : throw new ToolException($"WordNet file missing: {path}");

    int FirstSenseCount(string lemma, char pos) => tagCounts.GetValueOrDefault((lemma, pos, 1));

    int TotalCount(string lemma, char pos)
    {
        if (!index[pos].TryGetValue(lemma, out var offsets)) return 0;
        int sum = 0;
        for (int s = 1; s <= offsets.Length; s++) sum += tagCounts.GetValueOrDefault((lemma, pos, s));
        return sum;
    }

    /// <summary>Dictionary forms other than the word itself that an inflected <paramref name="word"/> may come from.</summary>
    public IEnumerable<string> Bases(string word, char pos)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        if (exceptions[pos].TryGetValue(word, out var exc))
            foreach (var b in exc) if (b != word && index[pos].ContainsKey(b)) found.Add(b);
        foreach (var (from, to) in detachments[pos])
        {
            if (!word.EndsWith(from, StringComparison.Ordinal) || word.Length <= from.Length) continue;
            var stem = word[..^from.Length] + to;
            if (index[pos].ContainsKey(stem)) found.Add(stem);
            // CABBED, SHOPPING: the consonant doubled before the ending.
            if (to == "" && stem.Length >= 3 && stem[^1] == stem[^2] && !"aeiou".Contains(stem[^1]) && index[pos].ContainsKey(stem[..^1]))
                found.Add(stem[..^1]);
        }
        found.Remove(word);
        return found;
    }

    /// <summary>The meaning of a lower-case word, or null when WordNet does not know it.</summary>
    public WordMeaning? Meaning(string word)
    {
        // Candidates: the word as a dictionary entry of its own, then the forms it inflects.
        var candidates = new List<(string Lemma, char Pos, int Count, int Order)>();
        int order = 0;
        foreach (var (code, _, _) in partsOfSpeech)
            if (index[code].ContainsKey(word)) candidates.Add((word, code, FirstSenseCount(word, code), order++));
        foreach (var (code, _, _) in partsOfSpeech)
            foreach (var b in Bases(word, code)) candidates.Add((b, code, FirstSenseCount(b, code), order++));
        if (candidates.Count == 0) return null;

        // The most used sense wins; on a tie the word's own entry, then noun, verb, adjective, adverb.
        var best = candidates.OrderByDescending(c => c.Count).ThenBy(c => c.Order).First();
        var gloss = Gloss(best.Pos, index[best.Pos][best.Lemma][0]);
        if (gloss.Length == 0) return null;
        return new WordMeaning(partsOfSpeech.First(p => p.Code == best.Pos).Name, best.Lemma.Replace('_', ' '), IsRareStem(word), gloss);
    }

    /// <summary>
    /// An -ED or -ING form none of whose verbs was ever met as a verb in the sense-tagged corpus,
    /// though met as a noun or adjective (CHIN, PADDOCK), and which is no word of its own there
    /// (WEDDING, INTERESTED are).
    /// </summary>
    public bool IsRareStem(string word)
    {
        if (!word.EndsWith("ed", StringComparison.Ordinal) && !word.EndsWith("ing", StringComparison.Ordinal)) return false;
        foreach (var (code, _, _) in partsOfSpeech)
            if (TotalCount(word, code) > 0) return false;
        // The stem is known, and known as something else: a noun or adjective pressed into service as a verb.
        var verbs = Bases(word, 'v').ToList();
        return verbs.Count > 0 && verbs.All(v => TotalCount(v, 'v') == 0) &&
               verbs.Any(v => TotalCount(v, 'n') > 0 || TotalCount(v, 'a') > 0);
    }

    public const int MaxGlossLength = 110;

    /// <summary>The first definition of a synset, without its examples, cut to a short line.</summary>
    string Gloss(char pos, long offset)
    {
        var bytes = data[pos];
        if (offset < 0 || offset >= bytes.Length) return "";
        int end = Array.IndexOf(bytes, (byte)'\n', (int)offset);
        if (end < 0) end = bytes.Length;
        var line = Encoding.UTF8.GetString(bytes, (int)offset, end - (int)offset);
        int bar = line.IndexOf(" | ", StringComparison.Ordinal);
        return bar < 0 ? "" : ShortGloss(line[(bar + 3)..]);
    }

    /// <summary>"prepared (for use); \"get ready\"" gives "prepared": the first definition, no asides or examples, at most <see cref="MaxGlossLength"/> characters.</summary>
    public static string ShortGloss(string gloss)
    {
        var first = gloss.Split(';')[0].Trim();
        if (first.StartsWith('"')) return "";
        // An example tacked on after a colon ("female of cattle: \"moo-cow is...\"") is not the definition.
        int example = first.IndexOf(": \"", StringComparison.Ordinal);
        if (example > 0) first = first[..example];
        // WordNet quotes `like this'.
        first = first.Replace('`', '\'');
        // Bracketed asides ("(usually followed by `to')") make a small panel wordy.
        first = System.Text.RegularExpressions.Regex.Replace(first, @"\s*\([^()]*\)", "").Trim();
        if (first.Length == 0) return "";
        if (first.Length <= MaxGlossLength) return first;
        int cut = first.LastIndexOf(' ', MaxGlossLength - 3);
        return first[..(cut > 0 ? cut : MaxGlossLength - 3)].TrimEnd(',', ' ') + "...";
    }
}
