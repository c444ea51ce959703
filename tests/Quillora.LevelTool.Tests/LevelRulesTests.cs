using Quillora.Levels;

namespace Quillora.LevelTool.Tests;

public class LevelRulesTests
{
    const string Tray = "READYXQZBCFGH";
    static readonly string[] Clues = ["RED", "HEN", "CAT", "ADD", "YES"];

    public static TheoryData<string, string, string[], string?> ShapeCases => new()
    {
        { "READY", Tray, Clues, null },
        // Hand-made answers may carry separators; the game strips them.
        { "RE-AD Y", Tray, Clues, null },
        { "", Tray, [], "answer is empty" },
        { "|-", Tray, [], "answer is empty" },
        { "ready", Tray.ToLowerInvariant(), ["red", "hen", "cat", "add", "yes"], "must be upper-case" },
        { "RED", "REDXQZBCFGHJK", ["RED", "HEN", "ADD"], "has 3 letters" },
        { "READYREADYR", Tray, Clues, "has 11 letters" },
        { "READY", "READYXQZBCFG", Clues, "has 12 tiles" },
        { "READY", "READYXQZBCFGHJ", Clues, "has 14 tiles" },
        { "READY", "READYXQZBCFG1", Clues, "tray \"READYXQZBCFG1\" must be upper-case" },
        // The tray must carry a repeated answer letter as often as the answer does.
        { "EERIE", "ERIXXXXXXXXXX", ["EEL", "BEE", "RED", "BIT", "ELK"], "has 1 of letter E, the answer needs 3" },
        { "READY", Tray, ["RED", "HEN", "CAT", "ADD"], "4 clue words for a 5-letter answer" },
        { "READY", Tray, ["RED", "HEN", "CAT", "ADD", "YES", "YET"], "6 clue words" },
        { "READY", Tray, ["RED", "HEN", "CAT", "ADD", "NOT"], "does not contain answer letter Y" },
        { "READY", Tray, ["RE", "HEN", "CAT", "ADD", "YES"], "has 2 letters, expected 3 to 9" },
        { "READY", Tray, ["REFRIGERATE", "HEN", "CAT", "ADD", "YES"], "has 11 letters" },
        { "READY", Tray, ["RED", "HEN", "CAT", "DAD", "YES"], null },
        { "READY", Tray, ["RED", "RED", "CAT", "ADD", "YES"], "\"RED\" is used twice" },
        { "READY", Tray, ["RED", "HEN", "READY", "ADD", "YES"], "is the answer itself" },
        { "READY", Tray, ["RED", "HEN", "CAT", "ADD", "yes"], "clue word 5 \"yes\" must be upper-case" },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Check_reports_each_broken_shape_rule(string ans, string avc, string[] words, string? expected)
    {
        var problems = LevelRules.Check(ans, avc, words);
        if (expected is null)
            Assert.Empty(problems);
        else
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    // A tiny dictionary keeps each case readable: what is in it is what a player could spell.
    static readonly HashSet<string> Dict = ["CAT", "COT", "CUT", "ABA", "AAA", "EYE", "BYE", "DYE", "DOG"];
    static bool IsWord(string w) => Dict.Contains(w);

    public static TheoryData<string, string, string, string?> DeductionCases => new()
    {
        // clue, answer letter, tray, expected problem (null: uniquely solvable)
        { "CAT", "A", "AXXXXXXXXXXXX", null },
        { "CAT", "A", "AOXXXXXXXXXXX", "completed by A,O" },
        // A rival letter is reported once however many tiles carry it.
        { "CAT", "A", "AOOUUXXXXXXXX", "completed by A,O,U" },
        // The player sees AB_ with the blank in the middle: A fits there even though
        // A also occurs earlier in the word.
        { "ABA", "B", "BAXXXXXXXXXXX", "completed by A,B" },
        // The gap is the first E; B or D in that spot also makes a word.
        { "EYE", "E", "EBXXXXXXXXXXX", "completed by B,E" },
        { "EYE", "E", "EQXXXXXXXXXXX", null },
        // A clue word no letter completes (not in the list) is as broken as an ambiguous one.
        { "CAB", "A", "AXXXXXXXXXXXX", "no tray letter completes C_B" },
    };

    [Theory]
    [MemberData(nameof(DeductionCases))]
    public void Unique_deduction_counts_every_tray_letter_that_fits_the_blank(string clue, string letter, string tray, string? expected)
    {
        // A one-slot level is enough to exercise the slot check.
        var problems = LevelRules.CheckUniqueDeduction(letter, tray, [clue], IsWord);
        if (expected is null)
            Assert.Empty(problems);
        else
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Unique_deduction_names_the_slot_and_shows_the_blank()
    {
        var problems = LevelRules.CheckUniqueDeduction("DA", "DAOXXXXXXXXXX", ["DOG", "CAT"], IsWord);
        Assert.Equal(["slot 2: C_T is completed by A,O, not only by A"], problems);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "", "not valid JSON" },
        { "{\"levels\": [{}, {\"ans\": \"READY\"", "not valid JSON" },
        { "[1, 2]", "root must be an object" },
        { "{\"levels\": {}}", "root must be an object with a \"levels\" array" },
        { "{\"levels\": [{}]}", "holds no level" },
        { "{\"levels\": [{}, 5]}", "level 1: entry is not an object" },
        { "{\"levels\": [{}, {\"ans\": 7, \"avc\": \"READYXQZBCFGH\", \"words\": []}]}", "level 1: \"ans\" is missing or not a string" },
        { "{\"levels\": [{}, {\"ans\": \"READY\", \"avc\": \"READYXQZBCFGH\", \"words\": [\"RED\", 3]}]}", "level 1: \"words\" holds a non-string item" },
        { "{\"levels\": [{}, {\"ans\": \"\", \"avc\": \"READYXQZBCFGH\", \"words\": []}]}", "level 1: answer is empty" },
        // Half a surrogate pair: escaped, it parses and cannot be read; raw, it is read as U+FFFD, no letter.
        { "{\"levels\": [{}, {\"ans\": \"\\ud800\", \"avc\": \"READYXQZBCFGH\", \"words\": []}]}", "level 1: \"ans\" holds half of a surrogate pair" },
        { "{\"levels\": [{}, {\"ans\": \"READY\", \"avc\": \"READYXQZBCFGH\", \"words\": [\"RED\", \"\\udc00\"]}]}", "level 1: \"words\" holds half of a surrogate pair" },
        { "{\"levels\": [{}, {\"ans\": \"\ud800\", \"avc\": \"READYXQZBCFGH\", \"words\": []}]}", "must be upper-case A-Z" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void CheckFile_reports_broken_files_without_throwing(string json, string expected)
    {
        var problems = LevelRules.CheckFile(json, out _);
        Assert.Contains(problems, p => p.ToString().Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void CheckFile_flags_a_repeated_answer_and_keeps_checking_the_other_levels()
    {
        var level = "{\"ans\": \"READY\", \"avc\": \"READYXQZBCFGH\", \"words\": [\"RED\", \"HEN\", \"CAT\", \"ADD\", \"YES\"]}";
        var json = $"{{\"levels\": [{{}}, {level}, 5, {level}]}}";
        var problems = LevelRules.CheckFile(json, out var levels, out int count);
        Assert.Equal(3, count);
        Assert.Equal([1, 3], levels.Select(l => l.Id));
        Assert.Equal(["level 2: entry is not an object", "level 3: answer \"READY\" repeats level 1"],
            problems.Select(p => p.ToString()));
    }
}
