using System.Text;

namespace Quillora.LevelTool;

/// <summary>How far a sense is from what a player means by a common word.</summary>
public enum SenseKind
{
    /// <summary>An ordinary sense.</summary>
    Plain,
    /// <summary>A sense from a narrow field or register (law, botany, slang, British use).</summary>
    Narrow,
    /// <summary>One named person or place (Rudolf Diesel, Fats Domino), not a kind of thing.</summary>
    Instance,
}

/// <summary>One sense of a word: its part of speech, the dictionary form it belongs to and a short definition.</summary>
/// <param name="Pos">"noun", "verb", "adjective" or "adverb".</param>
/// <param name="Lemma">The dictionary form the sense belongs to (WALK for WALKED).</param>
public sealed record WordSense(string Pos, string Lemma, SenseKind Kind, string Gloss)
{
    /// <summary>The text the game shows: "walk (verb): use one's feet to advance".</summary>
    public string Text => $"{Lemma} ({Pos}): {Gloss}";
}

/// <summary>What the tool keeps of WordNet for one word: up to three senses, best first, and whether it is an odd inflection.</summary>
/// <param name="RareStem">An -ED or -ING form of a word that is hardly ever used as a verb (CHINNED, PADDOCKING).</param>
public sealed record WordMeaning(bool RareStem, IReadOnlyList<WordSense> Senses)
{
    public WordSense First => Senses[0];
    public string Pos => First.Pos;
    public string Lemma => First.Lemma;
    public string Gloss => First.Gloss;
    public string Text => First.Text;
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

    public const int MaxSenses = 3;

    // Domain labels that say how a word is used, not that it belongs to a trade: BUNNY is
    // colloquial, PEOPLE plural, SELL commerce, and those senses are the everyday ones.
    static readonly HashSet<string> everydayDomains = new(StringComparer.Ordinal)
    {
        "colloquialism", "plural", "combining_form", "intensifier", "trademark",
        "commerce", "cooking", "car", "driving", "sport",
    };

    // Whether the lemma is a shortening of another word of the same synset (GYM of GYMNASIUM).
    bool IsClipping(char pos, long offset, string lemma)
    {
        var line = SynsetLine(pos, offset);
        if (line is null) return false;
        var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (f.Length < 4 || !int.TryParse(f[3], System.Globalization.NumberStyles.HexNumber, null, out int wordCount)) return false;
        for (int w = 0; w < wordCount && 4 + 2 * w < f.Length; w++)
        {
            var other = WordOf(f[4 + 2 * w]);
            // One word, a few letters longer, whose rest is no word: BAR in BARROOM and TAXI in TAXICAB are
            // compounds, BANK in "banking company" is neither.
            if (other.Length < lemma.Length + 3 || !other.All(char.IsAsciiLetter) || !other.StartsWith(lemma, StringComparison.OrdinalIgnoreCase)) continue;
            var rest = other[lemma.Length..].ToLowerInvariant();
            if (!partsOfSpeech.Any(p => index[p.Code].ContainsKey(rest))) return true;
        }
        return false;
    }

    static readonly HashSet<string> unshown = new(StringComparer.Ordinal) { "vulgarism", "ethnic-slur", "disparagement" };

    // Many such senses carry no usage label, but their definition says what they are.
    static bool SaysItIsCrude(string gloss) =>
        gloss.StartsWith("obscene term", StringComparison.Ordinal) || gloss.StartsWith("offensive term", StringComparison.Ordinal) ||
        gloss.StartsWith("disparaging term", StringComparison.Ordinal) || gloss.StartsWith("vulgar term", StringComparison.Ordinal) ||
        gloss.StartsWith("slang for", StringComparison.Ordinal) || gloss.Contains("(ethnic slur)", StringComparison.Ordinal);

    /// <summary>
    /// The senses of a lower-case word, best first, or null when WordNet does not know it.
    /// Named people and places go last, then senses of narrow fields; the rest are ordered by
    /// the word's commonest part of speech, then by how often the sense was tagged. When only
    /// people, places or narrow senses are left, the best of them is kept alone.
    /// </summary>
    public WordMeaning? Meaning(string word)
    {
        // Candidates: the word as a dictionary entry of its own, then the forms it inflects.
        var lemmas = new List<(string Lemma, char Pos)>();
        foreach (var (code, _, _) in partsOfSpeech)
            if (index[code].ContainsKey(word)) lemmas.Add((word, code));
        foreach (var (code, _, _) in partsOfSpeech)
            foreach (var b in Bases(word, code)) lemmas.Add((b, code));
        if (lemmas.Count == 0) return null;

        var senses = new List<(WordSense Sense, char Pos, int Count, bool Named, int Order)>();
        foreach (var (lemma, pos) in lemmas)
        {
            var offsets = index[pos][lemma];
            for (int s = 0; s < offsets.Length; s++)
            {
                var synset = Synset(pos, offsets[s], lemma);
                if (synset is null) continue;
                // A crude, slurring or disparaging sense is never shown for all ages (SHRIMP, TACO).
                if (ReadUsage(pos, offsets[s], lemma).Labels.Overlaps(unshown) || SaysItIsCrude(synset.Value.Gloss)) continue;
                // A word with an entry of its own (a pair of glasses, say) does not also read as the plural
                // of a clipped word (one short for a longer word of the same sense).
                if (lemma != word && index[pos].ContainsKey(word) && IsClipping(pos, offsets[s], lemma)) continue;
                var name = partsOfSpeech.First(p => p.Code == pos).Name;
                senses.Add((new WordSense(name, lemma.Replace('_', ' '), synset.Value.Kind, synset.Value.Gloss), pos,
                            tagCounts.GetValueOrDefault((lemma, pos, s + 1)), synset.Value.Named, senses.Count));
            }
        }
        if (senses.Count == 0) return null;

        // The commonest part of speech of the word as a common word: people and places do not count.
        var posCounts = senses.Where(s => s.Sense.Kind != SenseKind.Instance)
                              .GroupBy(s => s.Pos).ToDictionary(g => g.Key, g => g.Sum(s => s.Count));
        var posRank = posCounts.OrderByDescending(kv => kv.Value).ThenBy(kv => senses.First(s => s.Pos == kv.Key).Order)
                               .Select((kv, i) => (kv.Key, i)).ToDictionary(x => x.Key, x => x.i);
        var ordered = senses.OrderBy(s => s.Sense.Kind)
                            // Of two instances, the airship (zeppelin) before the man (Zeppelin).
                            .ThenBy(s => s.Sense.Kind == SenseKind.Instance && s.Named)
                            .ThenBy(s => posRank.GetValueOrDefault(s.Pos, int.MaxValue))
                            .ThenByDescending(s => s.Count)
                            .ThenBy(s => s.Order)
                            .Select(s => s.Sense)
                            .DistinctBy(s => s.Text)
                            .ToList();
        var plain = ordered.Where(s => s.Kind == SenseKind.Plain).Take(MaxSenses).ToList();
        return new WordMeaning(IsRareStem(word), plain.Count > 0 ? plain : [ordered[0]]);
    }

    /// <summary>
    /// The short definition of a synset and what kind of sense it is for <paramref name="lemma"/>,
    /// or null when the line cannot be read or has no definition.
    /// </summary>
    (string Gloss, SenseKind Kind, bool Named)? Synset(char pos, long offset, string lemma)
    {
        var line = SynsetLine(pos, offset);
        if (line is null) return null;
        int bar = line.IndexOf(" | ", StringComparison.Ordinal);
        if (bar < 0) return null;
        var gloss = ShortGloss(line[(bar + 3)..]);
        if (gloss.Length == 0) return null;

        // offset lex_filenum ss_type w_cnt(hex) word lex_id ... p_cnt [symbol offset pos source/target]...
        var f = line[..bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (f.Length < 4 || !int.TryParse(f[3], System.Globalization.NumberStyles.HexNumber, null, out int wordCount)) return (gloss, SenseKind.Plain, false);
        int at = 4 + 2 * wordCount;
        if (at >= f.Length || !int.TryParse(f[at], out int pointers)) return (gloss, SenseKind.Plain, false);
        // Which word of the synset the lemma is, for pointers that hold for one word only.
        int self = 0;
        bool named = false;
        for (int w = 0; w < wordCount && 4 + 2 * w < f.Length; w++)
        {
            var spelt = WordOf(f[4 + 2 * w]);
            if (!string.Equals(spelt, lemma, StringComparison.OrdinalIgnoreCase)) continue;
            self = w + 1;
            named = spelt != lemma;
            break;
        }

        var kind = SenseKind.Plain;
        for (int p = 0; p < pointers && at + 4 + 4 * p < f.Length; p++)
        {
            var symbol = f[at + 1 + 4 * p];
            if (symbol == "@i") return (gloss, SenseKind.Instance, named);
            if (symbol is not (";c" or ";r" or ";u")) continue;
            var sourceTarget = f[at + 4 + 4 * p];
            int source = sourceTarget.Length == 4 && int.TryParse(sourceTarget[..2], System.Globalization.NumberStyles.HexNumber, null, out int src) ? src : 0;
            if (source != 0 && source != self) continue;
            var domainPos = f[at + 3 + 4 * p] is [char c] ? (c == 's' ? 'a' : c) : '?';
            if (!long.TryParse(f[at + 2 + 4 * p], out long domainOffset) || !data.ContainsKey(domainPos)) continue;
            var domain = SynsetLine(domainPos, domainOffset)?.Split(' ') is { Length: > 4 } d ? WordOf(d[4]).ToLowerInvariant() : "";
            if (!everydayDomains.Contains(domain)) kind = SenseKind.Narrow;
        }
        return (gloss, kind, named);
    }

    /// <summary>"able(a)" is "able": adjectives carry their position in brackets.</summary>
    static string WordOf(string synsetWord)
    {
        int bracket = synsetWord.IndexOf('(');
        return bracket > 0 ? synsetWord[..bracket] : synsetWord;
    }

    string? SynsetLine(char pos, long offset)
    {
        var bytes = data[pos];
        if (offset < 0 || offset >= bytes.Length) return null;
        int end = Array.IndexOf(bytes, (byte)'\n', (int)offset);
        if (end < 0) end = bytes.Length;
        return Encoding.UTF8.GetString(bytes, (int)offset, end - (int)offset);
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

    /// <summary>"prepared (for use); \"get ready\"" gives "prepared": the first definition, no asides or examples, at most <see cref="MaxGlossLength"/> characters.</summary>
    public static string ShortGloss(string gloss)
    {
        var first = gloss.Split(';')[0].Trim();
        if (first.StartsWith('"')) return "";
        // An example tacked on after a colon ("female of cattle: \"moo-cow is...\"") is not the definition.
        int example = first.IndexOf(": \"", StringComparison.Ordinal);
        if (example > 0) first = first[..example];
        // WordNet quotes `like this'; tabs and bars separate fields in our files.
        first = first.Replace('`', '\'').Replace('|', '/').Replace('\t', ' ');
        // Bracketed asides ("(usually followed by `to')") make a small panel wordy.
        first = System.Text.RegularExpressions.Regex.Replace(first, @"\s*\([^()]*\)", "").Trim();
        if (first.Length == 0) return "";
        if (first.Length <= MaxGlossLength) return first;
        int cut = first.LastIndexOf(' ', MaxGlossLength - 3);
        return first[..(cut > 0 ? cut : MaxGlossLength - 3)].TrimEnd(',', ' ') + "...";
    }
}
