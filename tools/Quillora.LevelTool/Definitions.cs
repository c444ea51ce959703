using System.Text;
using Quillora.Levels;

namespace Quillora.LevelTool;

/// <summary>The WordNet extract kept in the word-list folder, and what it tells about odd inflections.</summary>
public sealed class WordNetExtract
{
    public required IReadOnlyList<(string Word, WordMeaning Meaning)> Rows { get; init; }
    /// <summary>Common words (SCOWL up to size 50) that are -ED/-ING forms of words hardly used as verbs.</summary>
    public required IReadOnlyList<(string Word, double Zipf, bool Blocked)> RareStems { get; init; }

    /// <summary>
    /// Every common word that reaches the clue words' Zipf floor and that WordNet defines;
    /// words under the floor can never be used, so they are left out to keep the file small.
    /// </summary>
    public static WordNetExtract Build(WordLists words, WordNet wn)
    {
        var rows = new List<(string, WordMeaning)>();
        var rare = new List<(string, double, bool)>();
        foreach (var (w, size) in words.English())
        {
            if (size > Difficulty.CommonSize) continue;
            var m = wn.Meaning(w.ToLowerInvariant());
            double zipf = words.Zipf(w);
            if (m is not null && m.RareStem) rare.Add((w, zipf, words.IsBlocked(w)));
            if (m is not null && zipf >= Difficulty.MinClueZipf) rows.Add((w, m));
        }
        return new WordNetExtract { Rows = rows, RareStems = rare };
    }

    /// <summary>Words kept with only a person, a place or a narrow sense, for the rebuild's report.</summary>
    public string OddOnlyReport()
    {
        var odd = Rows.Where(r => r.Meaning.First.Kind != SenseKind.Plain).ToList();
        var sb = new StringBuilder();
        sb.Append($"words with only a person, place or narrow sense: {odd.Count} " +
                  $"({odd.Count(r => r.Meaning.First.Kind == SenseKind.Instance)} a person or place)\n");
        foreach (var (w, m) in odd)
            sb.Append($"    {w.ToLowerInvariant()} {(m.First.Kind == SenseKind.Instance ? "person/place" : "narrow")}: {m.Text}\n");
        return sb.ToString();
    }

    public string RareStemReport()
    {
        var above = RareStems.Where(r => r.Zipf >= Difficulty.MinClueZipf).ToList();
        var sb = new StringBuilder();
        sb.Append($"-ED/-ING forms of words hardly used as verbs, among common words: {RareStems.Count}\n");
        sb.Append($"  under the clue words' Zipf floor ({Difficulty.MinClueZipf:0.0}), so never used: {RareStems.Count - above.Count}\n");
        sb.Append($"  at or above it: {above.Count}, of them on the blocklist: {above.Count(r => r.Blocked)}\n");
        foreach (var (w, z, blocked) in above) sb.Append($"    {w.ToLowerInvariant()} {z:0.00}{(blocked ? " blocked" : "")}\n");
        return sb.ToString();
    }
}

/// <summary>
/// The game's definitions resource: one "WORD&lt;TAB&gt;sense[&lt;TAB&gt;sense...]" line per answer and
/// clue word of a level file, sorted, so the same level file always gives the same bytes. A sense
/// reads "bank (noun): sloping land"; there are one to three, best first.
/// </summary>
public static class DefinitionsFile
{
    public static (string Text, IReadOnlyList<string> Missing) Build(string levelJson, WordLists words) =>
        Build([levelJson], words);

    /// <summary>One resource for several files (the main levels and the daily pool): each word once.</summary>
    public static (string Text, IReadOnlyList<string> Missing) Build(IReadOnlyList<string> levelJsons, WordLists words)
    {
        var all = new List<LevelEntry>();
        foreach (var json in levelJsons)
        {
            var problems = LevelRules.CheckFile(json, out var levels);
            if (levels.Count == 0)
                throw new ToolException(problems.Count > 0 ? $"not a level file: {problems[0]}" : "not a level file");
            all.AddRange(levels);
        }
        var sb = new StringBuilder();
        var missing = new List<string>();
        foreach (var w in WordsOf(all))
        {
            var m = words.MeaningOf(w);
            if (m is null) { missing.Add(w); continue; }
            sb.Append(w);
            foreach (var s in m.Senses) sb.Append('\t').Append(s.Text);
            sb.Append('\n');
        }
        return (sb.ToString(), missing);
    }

    /// <summary>
    /// Every answer and clue word of a level file whose first shown sense is one named person or
    /// place (WordNet knows no other sense of it), sorted, with the text the game shows.
    /// A file with no readable level gives none: the level checks report it.
    /// </summary>
    public static IReadOnlyList<(string Word, string Shown)> PersonOrPlaceFirstSenses(string levelJson, WordLists words)
    {
        LevelRules.CheckFile(levelJson, out var levels);
        return WordsOf(levels).Select(w => (Word: w, Meaning: words.MeaningOf(w)))
                              .Where(x => x.Meaning is { First.Kind: SenseKind.Instance })
                              .Select(x => (x.Word, x.Meaning!.Text)).ToList();
    }

    /// <summary>Words of a level file whose only senses kept are people, places or narrow ones, with the first.</summary>
    public static IReadOnlyList<(string Word, WordSense First)> OddOnlySenses(string levelJson, WordLists words)
    {
        LevelRules.CheckFile(levelJson, out var levels);
        return WordsOf(levels).Select(w => (Word: w, Meaning: words.MeaningOf(w)))
                              .Where(x => x.Meaning is not null && x.Meaning.First.Kind != SenseKind.Plain)
                              .Select(x => (x.Word, x.Meaning!.First)).ToList();
    }

    static SortedSet<string> WordsOf(IEnumerable<LevelEntry> levels)
    {
        var all = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var l in levels)
        {
            all.Add(LevelRules.StripSeparators(l.Ans));
            foreach (var w in l.Words) all.Add(w);
        }
        return all;
    }
}
