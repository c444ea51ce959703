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
/// The game's definitions resource: one "WORD&lt;TAB&gt;definition" line per answer and clue word
/// of a level file, sorted, so the same level file always gives the same bytes.
/// </summary>
public static class DefinitionsFile
{
    public static (string Text, IReadOnlyList<string> Missing) Build(string levelJson, WordLists words)
    {
        var problems = LevelRules.CheckFile(levelJson, out var levels);
        if (levels.Count == 0)
            throw new ToolException(problems.Count > 0 ? $"not a level file: {problems[0]}" : "not a level file");
        var all = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var l in levels)
        {
            all.Add(LevelRules.StripSeparators(l.Ans));
            foreach (var w in l.Words) all.Add(w);
        }
        var sb = new StringBuilder();
        var missing = new List<string>();
        foreach (var w in all)
        {
            var m = words.MeaningOf(w);
            if (m is null) missing.Add(w);
            else sb.Append(w).Append('\t').Append(m.Text).Append('\n');
        }
        return (sb.ToString(), missing);
    }
}
