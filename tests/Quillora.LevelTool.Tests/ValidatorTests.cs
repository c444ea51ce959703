/*
 * Runs the level rules that need word lists, first over the shipped level file and then over small
 * hand-made levels, and checks the command line around them. Table rows become a two-level file
 * with a valid tutorial in front, so the level under test is number 2 and expected text is looked
 * for in that level's messages. Rules that depend on a level's place in a long file are called
 * directly with an id and a level count, which spares building such a file. The word lists come
 * from Shared, which loads them once per run, and RunCli drives the tool in-process for these
 * tests and for the WordNet ones.
 */
using Quillora.LevelTool;

namespace Quillora.LevelTool.Tests;

public class ValidatorTests
{
    /// <summary>
    /// Found from the folder that holds the solution, so the test reads the file in the source tree
    /// and not a copy beside the test binaries.
    /// </summary>
    static string ShippedFile => Path.Combine(Shared.RepoRoot, "src", "Quillora", "resources", "Jsons", "levels.json");

    [Fact]
    public void Shipped_level_file_breaks_no_rule()
    {
        // The report doubles as the assertion message, so a failure lists the broken rules by
        // level instead of just saying false.
        var result = Validator.ValidateFile(ShippedFile, Shared.Words);
        Assert.True(result.Ok, result.Report);
        // Pins the size as well, because a file cut short could still keep the rules for the
        // levels it has left.
        Assert.Equal(2000, result.LevelCount);
    }

    // Level 2 of a 2-level file sits in the last band, which wants 9 or 10 letters.
    const string Tray9 = "FUOISDTAIQLUE";
    /// <summary>
    /// Slot order matters: word n must contain letter n of QUALIFIED, so SQUISHY serves Q,
    /// INSURANCE U, WAGED A and so on to PUDGY for D.
    /// </summary>
    static readonly string[] Words9 = ["SQUISHY", "INSURANCE", "WAGED", "WEEVIL", "VEGGIE", "FOLLOWED", "EXPLODING", "MIGRAINES", "PUDGY"];

    /// <summary>
    /// Swaps one clue word, counting slots from 1 as the messages do: With(3, "CAT") replaces WAGED
    /// at index 2. The clone keeps the shared array intact for the other rows.
    /// </summary>
    static string[] With(int slot, string word)
    {
        var words = (string[])Words9.Clone();
        words[slot - 1] = word;
        return words;
    }

    public static TheoryData<string, string, string[], string?> WordRuleCases => new()
    {
        // ans, avc, clue words, expected problem on level 2 (null: the level is fine)
        { "QUALIFIED", Tray9, Words9, null },
        { "STEAM", "STEAMXQZBCFGH", ["SUN", "TEA", "EAT", "ARM", "HAM"], "has 5 letters, this level wants 9 to 10" },
        { "READY", "READYXQZBCFGH", ["RED", "HEN", "CAT", "ADD", "YES"], "answer \"READY\" repeats level 1" },
        { "ASSUASIVE", "ASSUASIVEXQZJ", ["CAT", "SUN", "YES", "BUS", "SEA", "ASK", "BIT", "VAN", "EGG"], "answer \"ASSUASIVE\" is not a common English word" },
        { "QUALIFIED", Tray9, With(1, "SHIT"), "clue word 1 \"SHIT\" is on the blocklist" },
        // Another tray letter completes the blank: A in C_T, and I, O and U are on the tray too.
        { "QUALIFIED", Tray9, With(3, "CAT"), "slot 3: C_T is completed by A,I,O,U" },
        { "QUALIFIED", Tray9, With(9, "XQZQ"), "clue word 9 \"XQZQ\" is not a common English word" },
        // In SCOWL's common sizes, yet hardly ever said.
        { "PLAYHOUSE", "PLAYHOUSEXQZJ", ["SAMPLE", "FLAT", "ALIBIS", "HEY", "HOLD", "OUT", "USE", "SEA", "END"], "answer \"PLAYHOUSE\" (Zipf 2.81) is less common than this level allows (3.0)" },
        { "QUALIFIED", Tray9, With(6, "PILOTING"), "clue word 6 \"PILOTING\" (Zipf 2.69) is less common than this level allows (2.7)" },
        // Common, but WordNet gives it no meaning to show on the won card.
        { "QUALIFIED", Tray9, With(5, "THEY"), "clue word 5 \"THEY\" has no definition" },
    };

    [Theory]
    [MemberData(nameof(WordRuleCases))]
    public void Word_list_rules_name_the_level_and_what_broke(string ans, string avc, string[] words, string? expected)
    {
        // The tutorial takes number 1, which pushes the row's level to 2 and gives the READY row
        // an earlier answer to repeat.
        var json = Shared.LevelFile(Shared.Tutorial, (ans, avc, words));
        var result = Validator.Validate(json, Shared.Words);
        // A null row demands a clean file, while the others look for one message among possibly
        // several, so a row may break further rules without failing.
        if (expected is null)
            Assert.True(result.Ok, result.Report);
        else
            Assert.Contains(result.Problems, p => p.Level == 2 && p.Message.Contains(expected, StringComparison.Ordinal));
        // Blame must fall on the later level: when READY comes twice, level 2 is reported and the
        // tutorial stays free of problems.
        Assert.DoesNotContain(result.Problems, p => p.Level == 1);
    }

    public static TheoryData<string, string[], string> FirstBandCases => new()
    {
        // The first 200 levels of a 2,000-level file keep to Zipf 3.5 and up.
        { "AMPLE", ["ASK", "MAN", "PET", "LOT", "YES"], "answer \"AMPLE\" (Zipf 3.26) is less common than this level allows (3.5)" },
        { "STEAM", ["SUN", "TEN", "EAT", "ASK", "APT"], "clue word 5 \"APT\" (Zipf 3.24) is less common than this level allows (3.5)" },
    };

    [Theory]
    [MemberData(nameof(FirstBandCases))]
    public void The_first_band_takes_only_the_commonest_words(string ans, string[] words, string expected)
    {
        // Five answer letters and eight fillers make the 13 tiles of a full tray. This assertion
        // compares the whole message, the measured Zipf value included, so a change in the word
        // counts shows up here.
        var level = new Quillora.Levels.LevelEntry(2, ans, ans + "XQZJBCFG", words);
        Assert.Contains(expected, Validator.CheckWords(level, 2000, Shared.Words));
        // The same words at level 1500 of 2,000 must raise no frequency complaint, which shows
        // that the limit follows the level's place in the file. Only messages that mention Zipf
        // are ruled out; others may appear.
        var late = new Quillora.Levels.LevelEntry(1500, ans, ans + "XQZJBCFG", words);
        Assert.DoesNotContain(Validator.CheckWords(late, 2000, Shared.Words), p => p.Contains("Zipf"));
    }

    public static TheoryData<string, string, bool> GiveawayCases => new()
    {
        { "BRAIN", "RAIN", true },          // held in the answer
        { "STUDENT", "STUDENTS", true },    // holds the answer
        { "EXAMINED", "EXAMINE", true },
        { "EXAMINE", "EXAMINING", true },   // one stem, two forms
        { "HAPPY", "HAPPILY", true },
        { "RUNNING", "RUNS", true },
        { "KILLINGS", "KILLED", true },
        { "BEST", "BET", false },           // too short to be a form of it
        { "HEART", "HEAT", false },
        { "SPIRIT", "SPIT", false },
    };

    /// <summary>
    /// Containment counts in both directions, answer in clue and clue in answer, and so does a
    /// shared stem. The false rows guard the other side: BET, HEAT and SPIT resemble their answers
    /// but neither contain them nor are forms of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(GiveawayCases))]
    public void A_clue_word_that_holds_the_answer_or_shares_its_stem_gives_it_away(string answer, string clue, bool givesAway) =>
        Assert.Equal(givesAway, Giveaways.GivesAway(answer, clue));

    [Fact]
    public void A_clue_word_comes_back_once_at_most_and_only_far_from_its_first_use()
    {
        var levels = new List<Quillora.Levels.LevelEntry>();
        // SUN at 10, 150 and 420; SEA at 10 and 300, far enough apart.
        for (int id = 1; id <= 450; id++)
            levels.Add(new(id, "X", "X", id switch { 10 => ["SUN", "SEA"], 150 or 420 => ["SUN"], 300 => ["SEA"], _ => [] }));
        // SUN at 150 is 140 levels after its first use, inside the 200-level gap. At 420 it is 270
        // levels after 150, far enough, yet still a third use. SEA returns after 290 levels and
        // must pass.
        var problems = Validator.CheckFileWords(levels, 450).Select(p => p.ToString()).ToList();
        Assert.Contains("level 150: clue word \"SUN\" comes back within 200 levels of level 10", problems);
        Assert.Contains("level 420: clue word \"SUN\" is used a 3rd time (levels 10, 150)", problems);
        Assert.DoesNotContain(problems, p => p.StartsWith("level 300", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_long_answers_must_come_early()
    {
        // Every answer five letters long: none of six, seven or eight letters by its level.
        var levels = Enumerable.Range(1, 2000).Select(id => new Quillora.Levels.LevelEntry(id, "STEAM", "", [])).ToList();
        // With no answer of the wanted length, the message says "none" where a level number would
        // stand, so a missing length is reported like a late one.
        var problems = Validator.CheckFileWords(levels, 2000).Select(p => p.ToString()).ToList();
        Assert.Contains("the first answer of 6 letters comes at level none, it should come by level 40", problems);
        Assert.Contains("the first answer of 8 letters comes at level none, it should come by level 300", problems);
    }

    /// <summary>
    /// The first assertion guards the fixture: if NITE entered the SCOWL lists, the second would
    /// pass without proving that IsWord also consults the large dictionary.
    /// </summary>
    [Fact]
    public void A_word_only_the_large_dictionary_knows_still_spoils_a_slot()
    {
        // NITE is in wamerican-large but in no SCOWL size.
        Assert.False(Shared.Words.InScowl("NITE"));
        var problems = Quillora.Levels.LevelRules.CheckUniqueDeduction("B", "BN", ["BITE"], Shared.Words.IsWord);
        Assert.Equal(["slot 1: _ITE is completed by B,N, not only by B"], problems);
    }

    [Fact]
    public void Tutorial_must_be_READY_with_the_easiest_clue_words()
    {
        var json = Shared.LevelFile(("STEAM", "STEAMXQZJBCFG", ["SUN", "TEA", "EAT", "ARM", "HAM"]));
        var problems = Validator.Validate(json, Shared.Words).Problems.Select(p => p.ToString()).ToList();
        Assert.Contains(problems, p => p.StartsWith("level 1: the tutorial level must have answer READY", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_file_gives_a_report_not_an_exception()
    {
        // The array's first entry is an empty placeholder, so the object at index 1 is level 1,
        // the number the report must use.
        var result = Validator.Validate("{\"levels\": [{}, {\"ans\": 1}]}", Shared.Words);
        Assert.False(result.Ok);
        Assert.Contains("level 1: \"ans\" is missing or not a string", result.Report);
    }

    public static TheoryData<string[], int, string> CliCases => new()
    {
        { ["validate", "/nonexistent/levels.json"], 2, "error: cannot read /nonexistent/levels.json" },
        { ["validate"], 2, "expected 1 file argument" },
        { ["frobnicate"], 2, "unknown command \"frobnicate\"" },
        { ["generate", "--count", "ten"], 2, "--count wants a whole number" },
        { ["generate", "--colour", "red"], 2, "unknown option \"--colour\"" },
        { ["validate", "x.json", "--words", "/nonexistent"], 2, "word-list folder not found" },
    };

    [Theory]
    [MemberData(nameof(CliCases))]
    public void Cli_fails_with_a_message_and_no_stack_trace(string[] args, int exit, string message)
    {
        // Each row is a usage error or unreadable input and exits with 2, which keeps it apart
        // from the 1 given for a file that was read but breaks a rule.
        var (code, _, err) = RunCli(args);
        Assert.Equal(exit, code);
        Assert.Contains(message, err);
        // .NET starts each stack frame line with this text, so its absence shows that no raw
        // exception was printed.
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public void Cli_validate_exits_1_when_a_rule_is_broken_and_0_when_all_hold()
    {
        var dir = Directory.CreateTempSubdirectory("quillora-levels-");
        try
        {
            var bad = Path.Combine(dir.FullName, "bad.json");
            File.WriteAllText(bad, "{\"levels\": [{}, {\"ans\": \"READY\", \"avc\": \"READY\", \"words\": []}]}");
            var (code, output, _) = RunCli(["validate", bad]);
            Assert.Equal(1, code);
            // Rule problems are results and go to standard output; the messages for bad arguments
            // are expected on the error writer.
            Assert.Contains("level 1: tray \"READY\" has 5 tiles", output);

            var (okCode, okOutput, _) = RunCli(["validate", ShippedFile]);
            Assert.Equal(0, okCode);
            Assert.Contains("All rules hold.", okOutput);
            // The range names the last 200 levels of the 2,000, so the success output must cover
            // the file to its end.
            Assert.Contains("1801-2000", okOutput);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Passes its own writers to the tool instead of redirecting the console, so tests running in
    /// parallel can't mix their output.
    /// </summary>
    internal static (int Code, string Out, string Err) RunCli(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Cli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
