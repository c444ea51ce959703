/*
 * Checks a level file or a daily pool and returns the problems found along with a text report.
 * LevelRules.CheckFile parses the JSON first, and its levels and count feed the later steps: word
 * checks level by level, checks across the file, then the report. Main levels and daily puzzles
 * share the same word checks, which read their thresholds from a WordLimits value built for the
 * level. The checks are lazy iterators that yield problems, and the two Validate methods gather
 * them into one list and sort it by level. Broken rules are returned as data, while an unreadable
 * file throws ToolException.
 */
using System.Text;
using Quillora.Levels;

namespace Quillora.LevelTool;

public sealed record ValidationResult(int LevelCount, IReadOnlyList<LevelProblem> Problems, string Report)
{
    /// <summary>
    /// Derived from the problem list, so the verdict cannot disagree with what the report prints; a
    /// single problem of any kind makes it false.
    /// </summary>
    public bool Ok => Problems.Count == 0;
}

/// <summary>The shape rules from the game plus the rules that need the word lists.</summary>
public static class Validator
{
    public static ValidationResult ValidateFile(string path, WordLists words)
    {
        string json;
        try
        {
            json = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // These failures come from the path or the disk, so they become a one-line
            // ToolException carrying the path. Exceptions of other types pass through unchanged.
            throw new ToolException($"cannot read {path}: {e.Message}");
        }
        return Validate(json, words);
    }

    public static ValidationResult Validate(string json, WordLists words)
    {
        // This call has to come first because its out values drive everything below. Its problems
        // are copied into a new list that the later checks append to.
        var problems = new List<LevelProblem>(LevelRules.CheckFile(json, out var levels, out int count));
        foreach (var level in levels)
            foreach (var p in CheckWords(level, count, words))
                problems.Add(new(level.Id, p));
        problems.AddRange(CheckFileWords(levels, count));
        // The checks across the file run after those on single levels. Problems that belong to no
        // one level carry level 0.
        problems.AddRange(CheckClimb(levels, count, words));
        // OrderBy is stable, so a level's problems keep the order they were found in.
        // A person or a place shown as a common word's meaning on the won card.
        foreach (var (word, shown) in DefinitionsFile.PersonOrPlaceFirstSenses(json, words))
            problems.Add(new(0, $"\"{word}\" is defined first as a person or a place: {shown}"));
        // Level 0 sorts ahead of level 1, so problems about the whole file head the list.
        problems = problems.OrderBy(p => p.Level).ToList();
        return new ValidationResult(count, problems, BuildReport($"Levels: {count}", levels, count, problems, words));
    }

    /// <summary>
    /// A daily pool: every level under the main rules at the pool's one set of limits, answers of
    /// 6 to 8 letters that no main level has, and each clue word a year apart from its next use,
    /// counted round the end of the pool, where the days start again.
    /// </summary>
    public static ValidationResult ValidateDaily(string json, WordLists words, IReadOnlySet<string> mainAnswers)
    {
        var problems = new List<LevelProblem>(LevelRules.CheckFile(json, out var levels, out int count));
        foreach (var level in levels)
            foreach (var p in CheckWords(level, DailyLimits, words))
                problems.Add(new(level.Id, p));
        // The pool gets its own check across the file in place of CheckFileWords and CheckClimb:
        // its clue words are spaced by days, and one set of limits means there is no climb to hold
        // it to.
        problems.AddRange(CheckDailyWords(levels, count, mainAnswers));
        foreach (var (word, shown) in DefinitionsFile.PersonOrPlaceFirstSenses(json, words))
            problems.Add(new(0, $"\"{word}\" is defined first as a person or a place: {shown}"));
        problems = problems.OrderBy(p => p.Level).ToList();
        var heading = $"Daily puzzles: {count} (level 1 is {DailyPool.FirstDay:yyyy-MM-dd}, then one a day, starting again after the last)";
        // The report still groups the pool by Difficulty.Band, using the pool's own count, so its
        // tables have the same layout as those of the main levels.
        return new ValidationResult(count, problems, BuildReport(heading, levels, count, problems, words));
    }

    /// <summary>The daily pool's rules across the file: no main answer, and clue words rested a year, round the end too.</summary>
    public static IEnumerable<LevelProblem> CheckDailyWords(IReadOnlyList<LevelEntry> levels, int count, IReadOnlySet<string> mainAnswers)
    {
        // Maps each clue word to the ids of the levels that use it, in file order. The gap
        // arithmetic below relies on those ids ascending, with one id to a day.
        var usedAt = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (var level in levels)
        {
            // Separators are stripped before the lookup, so mainAnswers must hold answers in the
            // same stripped form and letter case or a clash goes unseen.
            var answer = LevelRules.StripSeparators(level.Ans);
            if (mainAnswers.Contains(answer))
                yield return new(level.Id, $"answer \"{answer}\" is an answer of the main levels");
            // Distinct keeps a word repeated inside one level from being recorded twice, which
            // would read as a gap of 0 days.
            foreach (var w in level.Words.Distinct())
            {
                if (!usedAt.TryGetValue(w, out var at)) usedAt[w] = at = [];
                at.Add(level.Id);
            }
        }
        // A second pass is needed because the gap round the end can only be measured once a word's
        // last use is known. In a pool of 400, uses at 10 and 390 are 380 days apart going forward
        // but 10 + 400 - 390 = 20 days apart round the end.
        foreach (var (w, at) in usedAt)
        {
            if (at.Count < 2) continue;
            // With ids ascending, comparing neighbours is enough: if two uses are too close, some
            // neighbouring pair between them is too.
            for (int i = 1; i < at.Count; i++)
                if (at[i] - at[i - 1] < DailyPool.ClueRestDays)
                    yield return new(at[i], $"clue word \"{w}\" comes back within {DailyPool.ClueRestDays} days of level {at[i - 1]}");
            // After the last day the pool starts again at the first.
            if (at[0] + count - at[^1] < DailyPool.ClueRestDays)
                yield return new(at[0], $"clue word \"{w}\" comes back within {DailyPool.ClueRestDays} days of level {at[^1]}, round the end of the pool");
        }
    }

    /// <summary>What one level is held to: the answer's commonness and length, and its clue words' limits.</summary>
    readonly record struct WordLimits(string Where, int AnswerSize, double AnswerZipf, int MinLength, int MaxLength,
                                      int ClueSize, int ClueLength, double ClueZipf, bool Tutorial);

    /// <summary>
    /// Limits for one main level, worked out from its place among count levels. The answer's size
    /// limit depends on the band alone; the other figures are asked for by id and count.
    /// </summary>
    static WordLimits MainLimits(int id, int count)
    {
        int band = Difficulty.Band(id, count);
        var (minLen, maxLen) = Difficulty.AnswerLengths(id, count);
        var (clueSize, clueLength, clueZipf) = Difficulty.ClueLimits(id, count);
        // Bands are numbered from 0 in code and from 1 in messages, so band 0 is reported as "band
        // 1". Only level 1 is the tutorial.
        return new($"band {band + 1}", Difficulty.MaxAnswerSize(band), Difficulty.AnswerZipfFloor(id, count),
                   minLen, maxLen, clueSize, clueLength, clueZipf, Tutorial: id == 1);
    }

    static WordLimits DailyLimits
    {
        get
        {
            var l = DailyPool.Limits;
            // Tutorial is false even for the pool's level 1, so that puzzle needs no fixed answer
            // and its clue words do go through the giveaway check.
            return new("the daily pool", l.AnswerSize, l.AnswerZipf, DailyPool.MinLength, DailyPool.MaxLength,
                       l.ClueSize, l.ClueLength, l.ClueZipf, Tutorial: false);
        }
    }

    /// <summary>Rules that need a word list: commonness, the blocklist, difficulty and unique deduction.</summary>
    public static IEnumerable<string> CheckWords(LevelEntry level, int count, WordLists words) =>
        CheckWords(level, MainLimits(level.Id, count), words);

    /// <summary>
    /// Yields a message for each rule broken rather than stopping at the first, so one word can be
    /// reported several times. The caller attaches the level id.
    /// </summary>
    static IEnumerable<string> CheckWords(LevelEntry level, WordLimits limits, WordLists words)
    {
        var answer = LevelRules.StripSeparators(level.Ans);

        var ansSize = words.SizeOf(answer);
        // The null test must be explicit, since comparing a null size with > gives false and an
        // unknown word would pass. The else keeps a word that is not common at all from being
        // reported again as too rare for the level.
        if (ansSize is null || ansSize > Difficulty.CommonSize)
            yield return $"answer \"{answer}\" is not a common English word";
        else if (ansSize > limits.AnswerSize)
            yield return $"answer \"{answer}\" (SCOWL {ansSize}) is rarer than {limits.Where} allows ({limits.AnswerSize})";
        // IsBlocked matches whole words and also prefixes, so an answer can be caught by its
        // opening letters alone.
        if (words.IsBlocked(answer))
            yield return $"answer \"{answer}\" is on the blocklist";
        // The first use of Editorial loads its list from the word-list folder; later uses share
        // the loaded copy.
        if (words.Editorial.Reason(answer) is { } why)
            yield return $"answer \"{answer}\" is left out for all ages ({why})";
        // Zipf is log10 of the count plus 1.29, so a count of 1000 gives 4.29. A word missing from
        // the counts scores 0 and fails any floor above 0.
        double ansZipf = words.Zipf(answer), ansFloor = limits.AnswerZipf;
        if (ansZipf < ansFloor)
            yield return $"answer \"{answer}\" (Zipf {ansZipf:0.00}) is less common than this level allows ({ansFloor:0.0})";
        if (words.MeaningOf(answer) is null)
            yield return $"answer \"{answer}\" has no definition";

        var (minLen, maxLen) = (limits.MinLength, limits.MaxLength);
        // Both ends of the range are allowed, and the length is that of the stripped answer, so
        // separators do not count as letters.
        if (answer.Length < minLen || answer.Length > maxLen)
            yield return $"answer \"{answer}\" has {answer.Length} letters, this level wants {minLen} to {maxLen}";

        if (limits.Tutorial && answer != Difficulty.TutorialAnswer)
            yield return $"the tutorial level must have answer {Difficulty.TutorialAnswer}, not \"{answer}\"";

        var (clueLimit, clueLength, clueZipf) = (limits.ClueSize, limits.ClueLength, limits.ClueZipf);
        // An index is used so that messages can give the clue word's position, counted from 1.
        for (int i = 0; i < level.Words.Count; i++)
        {
            var w = level.Words[i];
            var size = words.SizeOf(w);
            if (size is null || size > Difficulty.CommonSize)
                yield return $"clue word {i + 1} \"{w}\" is not a common English word";
            else if (size > clueLimit)
                yield return $"clue word {i + 1} \"{w}\" (SCOWL {size}) is rarer than this level allows ({clueLimit})";
            if (w.Length > clueLength)
                yield return $"clue word {i + 1} \"{w}\" is longer than this level allows ({clueLength} letters)";
            if (words.IsBlocked(w))
                yield return $"clue word {i + 1} \"{w}\" is on the blocklist";
            if (words.Editorial.Reason(w) is { } left)
                yield return $"clue word {i + 1} \"{w}\" is left out for all ages ({left})";
            double z = words.Zipf(w);
            if (z < clueZipf)
                yield return $"clue word {i + 1} \"{w}\" (Zipf {z:0.00}) is less common than this level allows ({clueZipf:0.0})";
            if (words.MeaningOf(w) is null)
                yield return $"clue word {i + 1} \"{w}\" has no definition";
            // The tutorial level is exempt, so its clue words may give its answer away.
            if (!limits.Tutorial && Giveaways.GivesAway(answer, w))
                yield return $"clue word {i + 1} \"{w}\" gives the answer \"{answer}\" away";
        }

        // The deduction check is given IsWord, which accepts far more than the common words
        // allowed above: the large dictionary too. A rival solution built from a rarer word
        // therefore still counts. It receives the answer with its separators.
        foreach (var p in LevelRules.CheckUniqueDeduction(level.Ans, level.Avc, level.Words, words.IsWord))
            yield return p;
    }

    /// <summary>Rules across the file: clue words used once (twice at most, far apart) and the first hour's climb.</summary>
    public static IEnumerable<LevelProblem> CheckFileWords(IReadOnlyList<LevelEntry> levels, int count)
    {
        var seen = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (var level in levels)
            foreach (var w in level.Words.Distinct())
            {
                if (!seen.TryGetValue(w, out var at)) seen[w] = at = [];
                // At this point the list holds earlier uses only, hence the + 1 in the message. A
                // use past the limit is reported for that alone, not for its gap as well.
                if (at.Count >= Difficulty.MostClueUses)
                    yield return new(level.Id, $"clue word \"{w}\" is used a {at.Count + 1}{Ordinal(at.Count + 1)} time (levels {string.Join(", ", at)})");
                else if (at.Count > 0 && level.Id - at[^1] < Difficulty.ClueReuseGap)
                    yield return new(level.Id, $"clue word \"{w}\" comes back within {Difficulty.ClueReuseGap} levels of level {at[^1]}");
                // Recorded even when the use was just reported, so the next gap is measured from
                // the latest appearance.
                at.Add(level.Id);
            }
        // Short files skip the length milestones only; the reuse checks above have already run.
        if (count < Difficulty.ClimbFrom) yield break;
        foreach (var (length, by) in Difficulty.LengthMilestones)
        {
            // Takes the first match in file order. A longer answer also meets the milestone, so an
            // answer of 8 letters satisfies one for 7.
            var first = levels.FirstOrDefault(l => LevelRules.StripSeparators(l.Ans).Length >= length);
            // The level's id is converted by Equivalent before it is compared with the milestone,
            // while the message shows the real id, or "none" when no answer is long enough.
            if (first is null || Difficulty.Equivalent(first.Id, count) > by)
                yield return new(0, $"the first answer of {length} letters comes at level {first?.Id.ToString() ?? "none"}, it should come by level {by}");
        }
    }

    /// <summary>Each band's median difficulty figure, in band order.</summary>
    public static IReadOnlyList<(int Band, double Median, double Low, double High)> FigureByBand(IReadOnlyList<LevelEntry> levels, int count, WordLists words) =>
        levels.Where(l => l.Id != 1).GroupBy(l => Difficulty.Band(l.Id, count)).OrderBy(g => g.Key)
            .Select(g =>
            {
                // A group from GroupBy has at least one level, so Min and Max below cannot meet an
                // empty list.
                var f = g.Select(l => Difficulty.Figure(LevelRules.StripSeparators(l.Ans), l.Words, words.Zipf)).ToList();
                return (g.Key, Median(f), f.Min(), f.Max());
            }).ToList();

    // The file gets harder as it goes: no band's median figure below the band before.
    static IEnumerable<LevelProblem> CheckClimb(IReadOnlyList<LevelEntry> levels, int count, WordLists words)
    {
        if (count < Difficulty.ClimbFrom) yield break;
        var bands = FigureByBand(levels, count, words);
        // Compares neighbours in the list, and a band without levels is not in it. Equal medians
        // pass: 5.0, 6.5, 6.0 yields one problem, for the third.
        for (int i = 1; i < bands.Count; i++)
            if (bands[i].Median < bands[i - 1].Median)
                yield return new(0, $"band {bands[i].Band + 1} is easier than band {bands[i - 1].Band + 1} (median difficulty {bands[i].Median:0.0} after {bands[i - 1].Median:0.0})");
    }

    static string Ordinal(int n) => n switch { 2 => "nd", 3 => "rd", _ => "th" };

    static string BuildReport(string heading, IReadOnlyList<LevelEntry> levels, int count, List<LevelProblem> problems, WordLists words)
    {
        var sb = new StringBuilder();
        sb.Append(heading).Append('\n');
        // With no levels the tables would be bare headings, so they are left out; the left-out
        // words and the verdict are still printed.
        if (levels.Count > 0)
        {
            // Made into a list because three of the tables below walk it.
            var byBand = levels.GroupBy(l => Difficulty.Band(l.Id, count)).OrderBy(g => g.Key).ToList();

            sb.Append("Commonness by band (Zipf: log10 of uses per billion words in SUBTLEX-US):\n");
            // The column widths here must match those in the rows below, or the table falls out of
            // line.
            sb.Append($"  {"levels",-11}{"answer lengths",-36}{"answers median",-16}{"lowest",-8}{"clue words median",-19}lowest\n");
            foreach (var g in byBand)
            {
                var ans = g.Select(l => words.Zipf(LevelRules.StripSeparators(l.Ans))).ToList();
                // Clue words are not made distinct, so a word used in two levels weighs twice in
                // the median.
                var clues = g.SelectMany(l => l.Words).Select(words.Zipf).ToList();
                sb.Append($"  {BandLabel(g.Key, count),-11}")
                  .Append($"{Histogram(g.Select(l => LevelRules.StripSeparators(l.Ans).Length)),-36}")
                  .Append($"{Median(ans),-16:0.00}{ans.Min(),-8:0.00}{Median(clues),-19:0.00}{(clues.Count > 0 ? clues.Min() : 0):0.00}\n");
            }

            sb.Append("Difficulty by band (a letter a slot, 2 a Zipf step of the rarest clue word under 4, 1/2 a letter of clue length over 4):\n");
            // These rows come from FigureByBand, which leaves out level 1, so the first band here
            // covers one level fewer than in the other tables.
            sb.Append($"  {"levels",-11}{"median",-8}{"lowest",-8}highest\n");
            foreach (var (band, median, low, high) in FigureByBand(levels, count, words))
                sb.Append($"  {BandLabel(band, count),-11}{median,-8:0.0}{low,-8:0.0}{high:0.0}\n");

            sb.Append("Answer lengths by band (letters: levels):\n");
            foreach (var g in byBand)
                sb.Append($"  {BandLabel(g.Key, count),-11}")
                  .Append(Histogram(g.Select(l => LevelRules.StripSeparators(l.Ans).Length)))
                  .Append('\n');

            // A word without a size is given int.MaxValue, which sorts it last and which Histogram
            // prints as "-".
            sb.Append("Clue-word commonness by band (SCOWL size: words; '-' = not in the lists):\n");
            foreach (var g in byBand)
                sb.Append($"  {BandLabel(g.Key, count),-11}")
                  .Append(Histogram(g.SelectMany(l => l.Words).Select(w => words.SizeOf(w) ?? int.MaxValue)))
                  .Append('\n');

            sb.Append("Answer commonness (SCOWL size: answers): ")
              .Append(Histogram(levels.Select(l => words.SizeOf(LevelRules.StripSeparators(l.Ans)) ?? int.MaxValue)))
              .Append('\n');
        }
        sb.Append($"Words left out for all ages ({words.Editorial.Count} of the lists' words; a word may have several sources): ")
          .Append(string.Join("  ", words.Editorial.CountBySource.Select(kv => $"{kv.Key} {kv.Value}")))
          .Append('\n');
        if (problems.Count == 0)
        {
            sb.Append("All rules hold.\n");
        }
        else
        {
            sb.Append($"Rules broken: {problems.Count}\n");
            foreach (var p in problems) sb.Append("  ").Append(p.ToString()).Append('\n');
        }
        return sb.ToString();
    }

    static double Median(List<double> values)
    {
        // An empty list gives 0, which also keeps the indexing below in range.
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        int mid = sorted.Count / 2;
        // For 1, 4, 9 mid is 1 and the median is 4; for 1, 2, 4, 9 mid is 2 and it is (2 + 4) / 2
        // = 3.
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    static string BandLabel(int band, int count)
    {
        var (first, last) = Difficulty.BandRange(band, count);
        return $"{first}-{last}";
    }

    /// <summary>
    /// Counts equal values and lists them in ascending order: 7, 6, 6 becomes "6:2  7:1".
    /// </summary>
    static string Histogram(IEnumerable<int> values) =>
        string.Join("  ", values.GroupBy(v => v).OrderBy(g => g.Key)
            .Select(g => $"{(g.Key == int.MaxValue ? "-" : g.Key.ToString())}:{g.Count()}"));
}
