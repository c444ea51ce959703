using System.Text;

namespace Quillora.LevelTool;

/// <summary>One sense of a word as the editorial line weighs it.</summary>
/// <param name="TagCount">Times the sense was met in the sense-tagged corpus.</param>
/// <param name="Labels">Crude usage labels WordNet gives this word in this sense ("vulgarism", "ethnic-slur"...).</param>
/// <param name="Proper">A name: an instance (a person, a place), or an adjective WordNet spells only with a capital.</param>
public sealed record UsageSense(char Pos, int TagCount, IReadOnlySet<string> Labels, bool Proper);

public sealed partial class WordNet
{
    // Usage domains, by the first word of the domain's synset, and the label we give them.
    static readonly Dictionary<string, string> crudeDomains = new(StringComparer.Ordinal)
    {
        ["obscenity"] = "vulgarism",
        ["ethnic_slur"] = "ethnic-slur",
        ["disparagement"] = "disparagement",
        ["slang"] = "slang",
        ["street_name"] = "street-name",
    };

    static readonly IReadOnlySet<string> noLabels = new HashSet<string>();

    /// <summary>
    /// Every sense of the word and of the dictionary forms it inflects (BALLS is BALL's plural too),
    /// so a plural is judged the way a player reads it.
    /// </summary>
    public IReadOnlyList<UsageSense> UsageSenses(string word)
    {
        var result = new List<UsageSense>();
        foreach (var (code, _, _) in partsOfSpeech)
        {
            var lemmas = new SortedSet<string>(Bases(word, code), StringComparer.Ordinal);
            if (index[code].ContainsKey(word)) lemmas.Add(word);
            foreach (var lemma in lemmas)
            {
                var offsets = index[code][lemma];
                for (int s = 0; s < offsets.Length; s++)
                {
                    var (labels, proper) = ReadUsage(code, offsets[s], lemma);
                    result.Add(new UsageSense(code, tagCounts.GetValueOrDefault((lemma, code, s + 1)), labels, proper));
                }
            }
        }
        return result;
    }

    (IReadOnlySet<string> Labels, bool Proper) ReadUsage(char pos, long offset, string lemma)
    {
        var f = DataLine(pos, offset).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // offset lex_filenum ss_type w_cnt (word lex_id)... p_cnt (symbol offset pos source/target)...
        if (f.Length < 4 || !int.TryParse(f[3], System.Globalization.NumberStyles.HexNumber, null, out int words)) return (noLabels, false);
        int at = 4 + 2 * words;
        if (at >= f.Length || !int.TryParse(f[at], out int pointers)) return (noLabels, false);
        int mine = 0;
        bool anyLower = false, matched = false;
        for (int i = 0; i < words; i++)
        {
            var w = f[4 + 2 * i];
            int paren = w.IndexOf('(');
            if (paren > 0) w = w[..paren]; // adjective markers: "galore(ip)"
            if (!string.Equals(w, lemma, StringComparison.OrdinalIgnoreCase)) continue;
            matched = true;
            if (mine == 0) mine = i + 1;
            if (w == lemma) anyLower = true;
        }
        // Only an adjective is a name by its capital alone (SOVIET): nouns spelled so are often
        // acronyms or brands (ELF, GLOBE) while the names among them are instances.
        bool proper = pos == 'a' && matched && !anyLower;
        HashSet<string>? labels = null;
        for (int p = 0, i = at + 1; p < pointers && i + 3 < f.Length; p++, i += 4)
        {
            if (f[i] == "@i") proper = true;
            if (f[i] != ";u" || !long.TryParse(f[i + 1], out long target)) continue;
            // The first two hex digits name the word the label is about; 00 is the whole synset.
            int source = Convert.ToInt32(f[i + 3][..2], 16);
            if (source != 0 && source != mine) continue;
            var domain = DataLine(f[i + 2][0] == 's' ? 'a' : f[i + 2][0], target).Split(' ', 6);
            if (domain.Length > 4 && crudeDomains.TryGetValue(domain[4], out var label))
                (labels ??= new HashSet<string>(StringComparer.Ordinal)).Add(label);
        }
        return (labels ?? noLabels, proper);
    }

    string DataLine(char pos, long offset)
    {
        if (!data.TryGetValue(pos, out var bytes) || offset < 0 || offset >= bytes.Length) return "";
        int end = Array.IndexOf(bytes, (byte)'\n', (int)offset);
        if (end < 0) end = bytes.Length;
        var line = Encoding.UTF8.GetString(bytes, (int)offset, end - (int)offset);
        int bar = line.IndexOf(" | ", StringComparison.Ordinal);
        return bar < 0 ? line : line[..bar];
    }
}
