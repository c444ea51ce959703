using System.Text;
using System.Text.Json;
using Quillora.Levels;

namespace Quillora.LevelTool;

public sealed record GeneratedLevel(string Ans, string Avc, IReadOnlyList<string> Words);

/// <param name="RejectedForAmbiguity">Answer-and-tray candidates dropped because some slot had no clue word only one tray letter completes.</param>
/// <param name="CluesRuledOut">Clue words that fit a slot's letter and difficulty but were passed over because another tray letter also completes them.</param>
public sealed record GenerateResult(IReadOnlyList<GeneratedLevel> Levels, int RejectedForAmbiguity, long CluesRuledOut, bool Daily = false)
{
    public string ToJson() => LevelFileWriter.Write(Levels, Daily);
}

/// <summary>
/// Builds levels from the word lists. Everything is driven by one seeded generator and by
/// lists in sorted order, so the same seed and word lists give the same file byte for byte.
/// </summary>
public sealed class Generator
{
    /// <summary>A clue word usable for one answer letter, with the tray letters that would also fit its blank.</summary>
    readonly record struct ClueOption(string Word, int Size, double Zipf, int RivalMask);

    // How many trays to try for one answer before giving that answer up.
    const int TraysPerAnswer = 25;

    // Rough English letter frequencies (per mille) so decoys look like ordinary tiles.
    static readonly int[] letterWeights =
        [82, 15, 28, 43, 127, 22, 20, 61, 70, 2, 8, 40, 24, 67, 75, 19, 1, 60, 63, 91, 28, 10, 24, 2, 20, 1];

    readonly WordLists words;
    long ruledOut;
    readonly List<ClueOption>[] cluesByLetter = new List<ClueOption>[26];
    readonly List<(string Word, int Size, double Zipf)>[] answersByLength = new List<(string, int, double)>[LevelRules.MaxAnswerLength + 1];

    public Generator(WordLists words)
    {
        this.words = words;
        for (int i = 0; i < 26; i++) cluesByLetter[i] = [];
        for (int i = 0; i < answersByLength.Length; i++) answersByLength[i] = [];

        foreach (var (w, size) in words.English())
        {
            if (size > Difficulty.CommonSize || words.IsBlocked(w) || words.Editorial.Excluded(w)) continue;
            // Every word on the won card must have a meaning to show.
            double zipf = words.Zipf(w);
            if (zipf < Difficulty.MinClueZipf || words.MeaningOf(w) is not { } meaning) continue;
            // A common word whose best sense is a person or a place is a name to a player.
            if (meaning.First.Kind == SenseKind.Instance) continue;
            if (IsComparative(w)) continue;
            if (w.Length >= LevelRules.MinClueLength && w.Length <= LevelRules.MaxClueLength)
                AddClue(w, size, zipf);
            if (w.Length >= LevelRules.MinAnswerLength && w.Length <= LevelRules.MaxAnswerLength && !IsPlural(w) && zipf >= Difficulty.MinAnswerZipf)
                answersByLength[w.Length].Add((w, size, zipf));
        }
    }

    void AddClue(string w, int size, double zipf)
    {
        var buf = w.ToCharArray();
        foreach (var c in w.Distinct())
        {
            int gap = LevelRules.GapIndex(w, c);
            int rivals = 0;
            for (char l = 'A'; l <= 'Z'; l++)
            {
                if (l == c) continue;
                buf[gap] = l;
                if (words.IsWord(new string(buf))) rivals |= 1 << (l - 'A');
            }
            buf[gap] = c;
            cluesByLetter[c - 'A'].Add(new ClueOption(w, size, zipf, rivals));
        }
    }

    // A plural makes a dull answer when its singular would do.
    bool IsPlural(string w) =>
        w.EndsWith('S') && !w.EndsWith("SS", StringComparison.Ordinal) &&
        (words.InScowl(w[..^1]) ||
         (w.EndsWith("ES", StringComparison.Ordinal) && words.InScowl(w[..^2])) ||
         (w.EndsWith("IES", StringComparison.Ordinal) && words.InScowl(w[..^3] + "Y")));

    // CURVIEST, LEWDER: real words, but odd ones to meet in a puzzle. Agent nouns such as
    // TEACHER go too; there are plenty of other words.
    bool IsComparative(string w)
    {
        foreach (var (suffix, stemEnd) in comparativeSuffixes)
            if (w.EndsWith(suffix, StringComparison.Ordinal) && w.Length > suffix.Length + 2)
            {
                var stem = w[..^suffix.Length];
                if (words.InScowl(stem + stemEnd) || (stemEnd == "" && stem.Length > 2 && stem[^1] == stem[^2] && words.InScowl(stem[..^1])))
                    return true;
            }
        return false;
    }

    static readonly (string Suffix, string StemEnd)[] comparativeSuffixes =
        [("IEST", "Y"), ("IEST", "EY"), ("IER", "Y"), ("IER", "EY"), ("EST", ""), ("EST", "E"), ("ER", ""), ("ER", "E")];

    public GenerateResult Generate(int seed, int count)
    {
        if (count < 1) throw new ToolException("--count must be at least 1");
        var rng = new SplitMix64((ulong)seed);
        var levels = new List<GeneratedLevel>(count);
        var usedAnswers = new HashSet<string>(StringComparer.Ordinal);
        var clueUse = new Dictionary<string, ClueUse>(StringComparer.Ordinal);
        int rejected = 0;
        ruledOut = 0;
        // A clue word never used before if there is one; else one used once, long enough ago.
        bool mayUse(ClueUse u, int id) => u.Count < Difficulty.MostClueUses && (u.Count == 0 || id - u.Last >= Difficulty.ClueReuseGap);

        for (int id = 1; id <= count; id++)
        {
            int band = Difficulty.Band(id, count);
            GeneratedLevel? level = null;
            if (id == 1)
            {
                // Players know the tutorial; it stays as it is.
                level = new GeneratedLevel(Difficulty.TutorialAnswer, Difficulty.TutorialTray, Difficulty.TutorialWords);
            }
            else
            {
                var (minLen, maxLen) = Difficulty.AnswerLengths(id, count);
                int maxSize = Difficulty.MaxAnswerSize(band);
                double minZipf = Difficulty.AnswerZipfFloor(id, count);
                var pools = new List<List<string>>();
                for (int len = minLen; len <= maxLen; len++)
                    pools.Add(answersByLength[len]
                        .Where(a => a.Size <= maxSize && a.Zipf >= minZipf && !usedAnswers.Contains(a.Word) && a.Word != Difficulty.TutorialAnswer)
                        .Select(a => a.Word).ToList());

                // Each allowed length is equally likely; an answer that yields no level is dropped.
                while (level is null && pools.Any(p => p.Count > 0))
                {
                    var pool = pools[rng.Next(pools.Count)];
                    if (pool.Count == 0) continue;
                    int i = rng.Next(pool.Count);
                    var ans = pool[i];
                    pool[i] = pool[^1];
                    pool.RemoveAt(pool.Count - 1);
                    level = TryAnswer(ans, Difficulty.ClueLimits(id, count), id, rng, clueUse, mayUse, ref rejected);
                }
                if (level is null)
                    throw new ToolException($"ran out of answers for level {id} (band {band + 1}); the word lists are too small for {count} levels");
            }
            usedAnswers.Add(level.Ans);
            Note(clueUse, level, id);
            levels.Add(level);
        }
        return new GenerateResult(levels, rejected, ruledOut);
    }

    /// <summary>
    /// A daily pool of <paramref name="count"/> puzzles, one a day, that starts again after its last.
    /// Answers are 6 to 8 letters, each used once and none an answer of <paramref name="mainAnswers"/>;
    /// a clue word may come back once it has rested a year, counted round the end of the pool too.
    /// </summary>
    public GenerateResult GenerateDaily(int seed, int count, IReadOnlySet<string> mainAnswers)
    {
        if (count < 1) throw new ToolException("--count must be at least 1");
        var rng = new SplitMix64((ulong)seed);
        var levels = new List<GeneratedLevel>(count);
        var clueUse = new Dictionary<string, ClueUse>(StringComparer.Ordinal);
        int rejected = 0;
        ruledOut = 0;
        // Day id comes after the last use; the first use comes a whole pool after day id.
        bool mayUse(ClueUse u, int id) => u.Count == 0 ||
            (id - u.Last >= DailyPool.ClueRestDays && u.First + count - id >= DailyPool.ClueRestDays);

        var limits = DailyPool.Limits;
        var pool = new List<string>();
        for (int len = DailyPool.MinLength; len <= DailyPool.MaxLength; len++)
            pool.AddRange(answersByLength[len]
                .Where(a => a.Size <= limits.AnswerSize && a.Zipf >= limits.AnswerZipf && !mainAnswers.Contains(a.Word))
                .Select(a => a.Word));

        for (int id = 1; id <= count; id++)
        {
            GeneratedLevel? level = null;
            while (level is null && pool.Count > 0)
            {
                int i = rng.Next(pool.Count);
                var ans = pool[i];
                pool[i] = pool[^1];
                pool.RemoveAt(pool.Count - 1);
                level = TryAnswer(ans, (limits.ClueSize, limits.ClueLength, limits.ClueZipf), id, rng, clueUse, mayUse, ref rejected);
            }
            if (level is null)
                throw new ToolException($"ran out of answers for day {id}; the word lists are too small for {count} daily puzzles");
            Note(clueUse, level, id);
            levels.Add(level);
        }
        return new GenerateResult(levels, rejected, ruledOut, Daily: true);
    }

    /// <summary>How often a clue word has been used so far, and at which levels first and last.</summary>
    readonly record struct ClueUse(int Count, int First, int Last);

    static void Note(Dictionary<string, ClueUse> clueUse, GeneratedLevel level, int id)
    {
        foreach (var w in level.Words)
        {
            var u = clueUse.GetValueOrDefault(w);
            clueUse[w] = new ClueUse(u.Count + 1, u.Count == 0 ? id : u.First, id);
        }
    }

    GeneratedLevel? TryAnswer(string ans, (int Size, int Length, double Zipf) clueLimit, int id, SplitMix64 rng, Dictionary<string, ClueUse> clueUse, Func<ClueUse, int, bool> mayUse, ref int rejected)
    {
        for (int attempt = 0; attempt < TraysPerAnswer; attempt++)
        {
            var tray = MakeTray(ans, rng);
            int trayMask = 0;
            foreach (var c in tray) trayMask |= 1 << (c - 'A');

            var chosen = new List<string>(ans.Length);
            foreach (var letter in ans)
            {
                var pick = PickClue(letter, clueLimit, trayMask, ans, chosen, id, clueUse, mayUse, rng);
                if (pick is null) break;
                chosen.Add(pick);
            }
            if (chosen.Count == ans.Length)
                return new GeneratedLevel(ans, tray, chosen);
            rejected++;
        }
        return null;
    }

    // The least used clue word that may be used again, ties broken by the generator.
    string? PickClue(char letter, (int Size, int Length, double Zipf) clueLimit, int trayMask, string ans, List<string> chosen, int id, Dictionary<string, ClueUse> clueUse, Func<ClueUse, int, bool> mayUse, SplitMix64 rng)
    {
        string? pick = null;
        int best = int.MaxValue, ties = 0;
        foreach (var o in cluesByLetter[letter - 'A'])
        {
            if (o.Size > clueLimit.Size || o.Word.Length > clueLimit.Length || o.Zipf < clueLimit.Zipf) continue;
            if (o.Word == ans || chosen.Contains(o.Word) || Giveaways.GivesAway(ans, o.Word)) continue;
            var u = clueUse.GetValueOrDefault(o.Word);
            if (!mayUse(u, id)) continue;
            int use = u.Count;
            if ((o.RivalMask & trayMask) != 0)
            {
                ruledOut++;
                continue;
            }
            if (use < best)
            {
                best = use;
                pick = o.Word;
                ties = 1;
            }
            else if (use == best && rng.Next(++ties) == 0)
            {
                pick = o.Word;
            }
        }
        return pick;
    }

    static string MakeTray(string ans, SplitMix64 rng)
    {
        var tiles = new List<char>(ans);
        int total = letterWeights.Sum();
        while (tiles.Count < LevelRules.TraySize)
        {
            int r = rng.Next(total);
            int l = 0;
            while (r >= letterWeights[l]) r -= letterWeights[l++];
            tiles.Add((char)('A' + l));
        }
        for (int i = tiles.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (tiles[i], tiles[j]) = (tiles[j], tiles[i]);
        }
        return new string(tiles.ToArray());
    }
}

/// <summary>Small, fixed pseudo-random generator: its sequence never changes between runtimes.</summary>
public sealed class SplitMix64(ulong seed)
{
    ulong state = seed;

    public ulong NextUInt64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, bound).</summary>
    public int Next(int bound)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bound);
        ulong limit = ulong.MaxValue - ulong.MaxValue % (ulong)bound;
        ulong x;
        do x = NextUInt64(); while (x >= limit);
        return (int)(x % (ulong)bound);
    }
}

/// <summary>Writes a level file: one level per line, LF endings, element 0 a placeholder.</summary>
public static class LevelFileWriter
{
    /// <param name="daily">Marks the file as a daily pool, in a member the game's reader steps over.</param>
    public static string Write(IReadOnlyList<GeneratedLevel> levels, bool daily = false)
    {
        var sb = new StringBuilder();
        sb.Append('{');
        if (daily) sb.Append("\n  \"").Append(DailyPool.MarkerKey).Append("\": \"").Append(DailyPool.MarkerValue).Append("\",");
        sb.Append("\n  \"levels\": [\n    {}");
        foreach (var l in levels)
        {
            sb.Append(",\n    {\"ans\": ").Append(JsonSerializer.Serialize(l.Ans))
              .Append(", \"avc\": ").Append(JsonSerializer.Serialize(l.Avc))
              .Append(", \"words\": [")
              .Append(string.Join(", ", l.Words.Select(w => JsonSerializer.Serialize(w))))
              .Append("]}");
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }
}
