/*
 * Checks the pool of daily puzzles: the shipped file, the limits on each puzzle, the rest between
 * two uses of a clue word, and the command that writes a pool. Puzzles come from the shared
 * generator, which is given the answers of the main levels so that the pool can keep clear of
 * them. The tests then break a good puzzle or pool in one way and look for the validator's
 * message. Some call the validator directly, others go through the command line and check its exit
 * code too.
 */
using Quillora.Levels;
using Quillora.LevelTool;

namespace Quillora.LevelTool.Tests;

public class DailyPoolTests
{
    /// <summary>
    /// These paths lead to the game's own resources in the repository, so a change to the shipped
    /// files can fail these tests.
    /// </summary>
    static string Jsons => Path.Combine(Shared.RepoRoot, "src", "Quillora", "resources", "Jsons");
    static string ShippedPool => Path.Combine(Jsons, DailyPool.FileName);
    static string ShippedMain => Path.Combine(Jsons, DailyPool.MainFileName);

    /// <summary>
    /// Parsed once, on first use, and shared by the tests. Separators are stripped so that answers
    /// are compared by their letters alone.
    /// </summary>
    static readonly Lazy<HashSet<string>> mainAnswers = new(() =>
    {
        LevelRules.CheckFile(File.ReadAllText(ShippedMain), out var levels);
        return levels.Select(l => LevelRules.StripSeparators(l.Ans)).ToHashSet(StringComparer.Ordinal);
    });

    /// <summary>
    /// The pool is generated again from the default seed and count and compared as text with the
    /// shipped file. This holds only while the generator gives the same result for the same input,
    /// so a change to it, to its words or to the main answers that alters the outcome means making
    /// daily.json again.
    /// </summary>
    [Fact]
    public void Shipped_pool_is_what_the_command_makes_and_passes_validate_beside_the_main_file()
    {
        var shipped = File.ReadAllText(ShippedPool);
        Assert.True(shipped == Shared.Generator.GenerateDaily(DailyPool.DefaultSeed, DailyPool.DefaultCount, mainAnswers.Value).ToJson(),
            "daily.json is not what the daily command makes: rerun it (README)");

        var (code, output, err) = ValidatorTests.RunCli(["validate", ShippedPool]);
        Assert.True(code == 0, output + err);
        Assert.StartsWith("Daily puzzles: 3660 ", output);
        Assert.Contains("3295-3660", output);
        Assert.Contains("All rules hold.", output);
    }

    /// <summary>
    /// The second main level, at index 1, repacked so that the file writer can put it into a pool.
    /// </summary>
    static GeneratedLevel MainLevel2
    {
        get
        {
            LevelRules.CheckFile(File.ReadAllText(ShippedMain), out var levels);
            return new GeneratedLevel(levels[1].Ans, levels[1].Avc, levels[1].Words);
        }
    }

    // A valid puzzle of the pool, to break one way at a time.
    static GeneratedLevel Good => Shared.Generator.GenerateDaily(5, 1, mainAnswers.Value).Levels[0];

    /// <summary>
    /// "main level 2" is listed twice because that one change must raise two problems, its length
    /// and its answer, and each row looks for one message.
    /// </summary>
    public static TheoryData<string, string> PuzzleCases => new()
    {
        // which change, expected problem on level 1 (empty: none)
        { "none", "" },
        { "main level 2", "letters, this level wants 6 to 8" },
        { "main level 2", "is an answer of the main levels" },
        { "rare clue word", "is rarer than this level allows (40)" },
        { "no marker", "the tutorial level must have answer READY" },
    };

    [Theory]
    [MemberData(nameof(PuzzleCases))]
    public void Each_puzzle_keeps_the_pools_limits(string change, string expected)
    {
        var good = Good;
        // "none" and "no marker" both keep the good puzzle. The rare clue replaces the last clue
        // word and holds the answer's last letter, so the puzzle can still be solved and its
        // rarity is what the case looks for.
        var level = change switch
        {
            "main level 2" => MainLevel2,
            // SCOWL 50: common, but past the pool's clue words.
            "rare clue word" => good with { Words = [.. good.Words.Take(good.Words.Count - 1), RareClueFor(good.Ans[^1], good)] },
            _ => good,
        };
        // Without the marker the same puzzle is written as an ordinary level file. IsDaily then
        // says no, the ordinary validator takes over, and it wants the tutorial's answer on level
        // 1.
        var json = LevelFileWriter.Write([level], daily: change != "no marker");
        var result = DailyPool.IsDaily(json)
            ? Validator.ValidateDaily(json, Shared.Words, mainAnswers.Value)
            : Validator.Validate(json, Shared.Words);
        if (expected.Length == 0) Assert.True(result.Ok, result.Report);
        else Assert.Contains(result.Problems, p => p.Level == 1 && p.Message.Contains(expected, StringComparison.Ordinal));
    }

    // A clue word of SCOWL 50 holding the letter, that the tray leaves only one way to complete.
    static string RareClueFor(char letter, GeneratedLevel level) =>
        Shared.Words.English().Where(e => e.Size == 50 && e.Word.Length <= 7 && e.Word.Contains(letter) && Shared.Words.MeaningOf(e.Word) is not null)
            .Select(e => e.Word)
            .First(w => LevelRules.CheckUniqueDeduction(level.Ans[^1..], level.Avc, [w], Shared.Words.IsWord).Count == 0);

    /// <summary>
    /// The rest is counted forwards and round the end. For uses at 100 and 600 of 800 the first gap
    /// is 500, but the second is 800 - 600 + 100 = 300, too short. With 730 levels, uses at 1 and
    /// 366 are 365 apart both ways and pass; with 729 the way round is 364 and fails.
    /// </summary>
    public static TheoryData<int, int[], string?> RestCases => new()
    {
        // pool size, levels using SUN, expected problem (null: none)
        { 800, [10, 400], null },
        { 800, [10, 300], "level 300: clue word \"SUN\" comes back within 365 days of level 10" },
        // 100 days into the pool again after level 600 of 800.
        { 800, [100, 600], "level 100: clue word \"SUN\" comes back within 365 days of level 600, round the end of the pool" },
        // Exactly a year both ways.
        { 730, [1, 366], null },
        { 729, [1, 366], "round the end of the pool" },
        { 1200, [1, 400, 760], "level 760: clue word \"SUN\" comes back within 365 days of level 400" },
    };

    [Theory]
    [MemberData(nameof(RestCases))]
    public void A_clue_word_rests_a_year_counted_round_the_end_of_the_pool(int count, int[] uses, string? expected)
    {
        // Bare levels that hold nothing but SUN where the case uses it. They all share the answer
        // "X", so the cases that expect no problem also need this check to ignore repeated
        // answers.
        var levels = Enumerable.Range(1, count)
            .Select(id => new LevelEntry(id, "X", "X", uses.Contains(id) ? ["SUN"] : [])).ToList();
        var problems = Validator.CheckDailyWords(levels, count, new HashSet<string>()).Select(p => p.ToString()).ToList();
        if (expected is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes from a missing option to a finished pool. With neither --main nor --out the command
    /// can't tell which main file to respect; with --out alone it looks for levels.json in the same
    /// folder, which fails until the file is copied there. Both failures give exit code 2, while a
    /// pool that was read but breaks a rule gives 1.
    /// </summary>
    [Fact]
    public void Cli_daily_writes_a_valid_pool_and_needs_to_know_the_main_file()
    {
        var dir = Directory.CreateTempSubdirectory("quillora-daily-");
        try
        {
            var (code, _, err) = ValidatorTests.RunCli(["daily", "--count", "4"]);
            Assert.Equal(2, code);
            Assert.Contains("daily needs --main FILE", err);

            var outPath = Path.Combine(dir.FullName, "daily.json");
            (code, _, err) = ValidatorTests.RunCli(["daily", "--count", "4", "--out", outPath]);
            Assert.Equal(2, code);
            Assert.Contains($"cannot read {Path.Combine(dir.FullName, "levels.json")}", err);

            File.Copy(ShippedMain, Path.Combine(dir.FullName, "levels.json"));
            (code, _, err) = ValidatorTests.RunCli(["daily", "--seed", "9", "--count", "4", "--out", outPath]);
            Assert.True(code == 0, err);
            Assert.Contains("generated 4 daily puzzles (seed 9)", err);
            // The same seed, count and main answers must give the same text through the command as
            // through the generator.
            var pool = Shared.Generator.GenerateDaily(9, 4, mainAnswers.Value);
            Assert.Equal(pool.ToJson(), File.ReadAllText(outPath));

            // The second day made a copy of the first: validate knows the file for a pool by its marker and says what broke.
            File.WriteAllText(outPath, LevelFileWriter.Write([pool.Levels[0], pool.Levels[0], .. pool.Levels.Skip(2)], daily: true));
            var (bad, output, _) = ValidatorTests.RunCli(["validate", outPath]);
            Assert.Equal(1, bad);
            Assert.StartsWith("Daily puzzles: 4 ", output);
            // One copied puzzle breaks two rules: its answer is repeated, and its clue words come
            // back after a single day.
            Assert.Contains($"level 2: answer \"{pool.Levels[0].Ans}\" repeats level 1", output);
            Assert.Contains($"level 2: clue word \"{pool.Levels[0].Words[0]}\" comes back within 365 days of level 1", output);
        }
        finally
        {
            // Runs when an assertion fails as well, so no folder is left behind.
            dir.Delete(true);
        }
    }
}
