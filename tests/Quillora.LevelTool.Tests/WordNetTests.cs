/*
 * Tests how a word gets its definition, from reading a WordNet folder to the definitions file that
 * goes with the levels. Fixture writes a small database to a temporary folder, so the meaning
 * tests control each sense and its tag count. The later tests use the real word lists through
 * Shared: they rebuild the shipped definitions, run the definitions command, and load copies of
 * the lists with one file broken. Tests that change files do so in temporary folders and delete
 * them at the end.
 */
using System.Globalization;
using System.Text;
using Quillora.LevelTool;

namespace Quillora.LevelTool.Tests;

public class WordNetTests
{
    /// <summary>
    /// A tiny WordNet database in the real file layout: data lines addressed by byte offset,
    /// index lines listing them in sense order, sense tag counts in cntlist.rev.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("quillora-wordnet-").FullName;

        // (lemma, pos file, tag count of sense 1, gloss)
        static readonly (string Lemma, string Pos, int Count, string Gloss)[] senses =
        [
            ("chin", "noun", 10, "the protruding part of the lower jaw"),
            ("chin", "verb", 0, "raise oneself while hanging from one's hands until one's chin is level with the bar"),
            ("walk", "verb", 50, "use one's feet to advance; advance by steps; \"Walk, don't run!\""),
            ("walk", "noun", 5, "the act of traveling by foot"),
            ("ready", "adj", 58, "(of persons) completely prepared; \"get ready\""),
            ("ready", "noun", 2, "poised for action"),
            ("wedding", "noun", 3, "the social event at which the ceremony of marriage is performed"),
            ("wed", "verb", 2, "take in marriage"),
            ("go", "verb", 90, "change location; move, travel, or proceed"),
            ("cow", "noun", 9, "female of domestic cattle: \"`moo-cow' is a child's term\""),
            ("critter", "noun", 1, "a regional term for `creature'"),
            ("cab", "noun", 3, "a compartment at the front of a motor vehicle where the driver sits"),
            ("cab", "verb", 0, "travel in a cab"),
            ("area", "noun", 20, "a particular geographical region of indefinite boundary " +
                                 "that is usually serving some special purpose or distinguished by its people or culture or geography"),
        ];

        /// <summary>
        /// Writes a data and an index file for each part of speech, then the verb exceptions and
        /// the tag counts. No row is an adverb, so the adv files hold their header line alone, but
        /// they are still written to complete the set.
        /// </summary>
        public Fixture()
        {
            var cnt = new List<string>();
            foreach (var pos in new[] { "noun", "verb", "adj", "adv" })
            {
                // The header also moves the first entry away from offset 0: it takes 56 bytes with
                // its newline, so the first entry in each data file is addressed as 00000056.
                var data = new StringBuilder("  1 This software and database is being provided to you\n");
                var index = new StringBuilder("  1 This software and database is being provided to you\n");
                foreach (var s in senses.Where(s => s.Pos == pos))
                {
                    // Must be measured before the entry is appended, since the index points at the
                    // start of the line. It counts UTF-8 bytes, not characters, to match what
                    // WriteAllText puts on disk.
                    long offset = Encoding.UTF8.GetByteCount(data.ToString());
                    data.Append(CultureInfo.InvariantCulture, $"{offset:D8} 00 {pos[0]} 01 {s.Lemma} 0 000 | {s.Gloss}  \n");
                    index.Append(CultureInfo.InvariantCulture, $"{s.Lemma} {pos[0]} 1 0 1 1 {offset:D8}  \n");
                    // The digit after % in a sense key gives the part of speech. The verb walk
                    // becomes "walk%2:00:00:: 1 50": sense 1, tagged 50 times.
                    int type = pos switch { "noun" => 1, "verb" => 2, "adj" => 3, _ => 4 };
                    cnt.Add($"{s.Lemma}%{type}:00:00:: 1 {s.Count}");
                }
                File.WriteAllText(Path.Combine(Dir, "data." + pos), data.ToString());
                File.WriteAllText(Path.Combine(Dir, "index." + pos), index.ToString());
            }
            // An irregular form cannot be found by stripping an ending, so "went" reaches "go"
            // only through this line.
            File.WriteAllText(Path.Combine(Dir, "verb.exc"), "went go\n");
            File.WriteAllLines(Path.Combine(Dir, "cntlist.rev"), cnt);
        }

        public void Dispose() => Directory.Delete(Dir, true);
    }

    /// <summary>
    /// Tag counts decide between candidates: "wedding" stays a noun because its count of 3 beats
    /// the 2 of the verb "wed". In "chinned" and "cabbing" only the verb can carry the ending, and
    /// its count of 0 against a used noun makes the stem rare. The texts also show the trimming: a
    /// leading bracket, anything after the first semicolon and a quoted example are dropped, a
    /// backquote becomes an apostrophe, and a long gloss ends in "...".
    /// </summary>
    public static TheoryData<string, string?, bool> MeaningCases => new()
    {
        // word, text the game shows (null: unknown), an -ED/-ING form of a word hardly used as a verb
        { "walked", "walk (verb): use one's feet to advance", false },
        { "ready", "ready (adjective): completely prepared", false },
        { "went", "go (verb): change location", false },
        { "wedding", "wedding (noun): the social event at which the ceremony of marriage is performed", false },
        { "chinned", "chin (verb): raise oneself while hanging from one's hands until one's chin is level with the bar", true },
        { "cabbing", "cab (verb): travel in a cab", true },
        { "areas", "area (noun): a particular geographical region of indefinite boundary that is usually serving some special purpose or...", false },
        { "cows", "cow (noun): female of domestic cattle", false },
        { "critter", "critter (noun): a regional term for 'creature'", false },
        { "xyzzy", null, false },
    };

    [Theory]
    [MemberData(nameof(MeaningCases))]
    public void Meaning_is_the_most_used_sense_of_the_word_or_of_what_it_inflects(string word, string? text, bool rareStem)
    {
        using var f = new Fixture();
        var m = WordNet.Load(f.Dir).Meaning(word);
        Assert.Equal(text, m?.Text);
        // An unknown word has no result to ask, so the flag in the "xyzzy" row is not compared.
        if (m is not null) Assert.Equal(rareStem, m.RareStem);
        Assert.True((m?.Gloss.Length ?? 0) <= WordNet.MaxGlossLength);
    }

    [Fact]
    public void A_database_missing_a_file_is_named_in_one_line()
    {
        using var f = new Fixture();
        File.Delete(Path.Combine(f.Dir, "cntlist.rev"));
        // Assert.Throws accepts this exact type only, so a plain file-not-found exception escaping
        // from Load would fail the test.
        var e = Assert.Throws<ToolException>(() => WordNet.Load(f.Dir));
        Assert.Contains("cntlist.rev", e.Message);
    }

    static string ShippedLevels => Path.Combine(Shared.RepoRoot, "src", "Quillora", "resources", "Jsons", "levels.json");
    static string ShippedDefinitions => Path.Combine(Shared.RepoRoot, "src", "Quillora", "resources", "Definitions", "definitions.txt");

    [Fact]
    public void Shipped_definitions_are_those_of_the_shipped_levels()
    {
        var (text, missing) = DefinitionsFile.Build(File.ReadAllText(ShippedLevels), Shared.Words);
        Assert.Empty(missing);
        // Compares with Assert.True so that a failure prints the instruction below instead of a
        // text difference. The match must be exact, line endings included.
        Assert.True(text == File.ReadAllText(ShippedDefinitions),
            "definitions.txt is out of step with levels.json: rerun the definitions command (README)");
    }

    [Fact]
    public void Cli_definitions_writes_one_line_per_word_and_refuses_a_word_without_one()
    {
        var dir = Directory.CreateTempSubdirectory("quillora-defs-");
        try
        {
            var levels = Path.Combine(dir.FullName, "levels.json");
            var outPath = Path.Combine(dir.FullName, "definitions.txt");
            File.WriteAllText(levels, Shared.LevelFile(Shared.Tutorial));
            var (code, _, err) = ValidatorTests.RunCli(["definitions", levels, "--out", outPath]);
            Assert.True(code == 0, err);
            var lines = File.ReadAllLines(outPath);
            // One line each for the tutorial answer and its five clue words, in alphabetical order
            // and not in level order.
            Assert.Equal(["AREAS", "ELSE", "IDEA", "REACT", "READY", "TYING"], lines.Select(l => l.Split('\t')[0]));
            Assert.Contains("READY\tready (adjective): completely prepared or in condition for immediate action or use or progress", lines);

            // Removes the first run's output, so that the last assertion shows the refused run
            // wrote nothing.
            File.Delete(outPath);
            File.WriteAllText(levels, Shared.LevelFile(Shared.Tutorial, ("WILL", "WILLXQZJBCFGH", ["THEY", "WILD", "ALL", "BELL"])));
            (code, _, err) = ValidatorTests.RunCli(["definitions", levels, "--out", outPath]);
            Assert.Equal(1, code);
            Assert.Contains("no definition for THEY", err);
            Assert.False(File.Exists(outPath));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    public static TheoryData<string, string, string> BrokenListCases => new()
    {
        { WordLists.CountsFile, "ready 12\nready twelve\n", "subtlex-us.txt:2: expected \"word count\"" },
        { WordLists.CountsFile, "Ready 12\n", "subtlex-us.txt:1: expected \"word count\"" },
        { WordLists.MeaningsFile, "ready\tadjective\tready\t0\n", "wordnet.txt:1: expected" },
        { WordLists.LargeListFile, "nite\nNite\n", "\"Nite\" is not a plain lower-case word" },
    };

    [Theory]
    [MemberData(nameof(BrokenListCases))]
    public void A_broken_word_list_stops_the_tool_with_its_file_and_line(string file, string content, string message)
    {
        var dir = Directory.CreateTempSubdirectory("quillora-lists-");
        try
        {
            // Copies the whole folder first, so the replaced file is the only thing Load can
            // object to.
            foreach (var src in Directory.GetFiles(WordLists.DefaultFolder))
                File.Copy(src, Path.Combine(dir.FullName, Path.GetFileName(src)));
            File.WriteAllText(Path.Combine(dir.FullName, file), content);
            var e = Assert.Throws<ToolException>(() => WordLists.Load(dir.FullName));
            Assert.Contains(message, e.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Six uses in 51 million are about 117.6 per billion, with a log10 of about 2.07. The
    /// comparison goes to nine decimals, so the offset has to be 1.29 itself and not the closer
    /// value 1.2924.
    /// </summary>
    [Fact]
    public void Zipf_is_log10_of_uses_per_billion_and_zero_for_an_unheard_word()
    {
        // 6 uses in 51 million words: log10(6) + 1.29.
        Assert.Equal(Math.Log10(6) + 1.29, Shared.Words.Zipf("WIVE"), 9);
        // The logarithm of zero uses would be minus infinity, so such a word gets 0 as a special
        // case and still compares below the level limits.
        Assert.Equal(0, Shared.Words.Zipf("CABBED"));
    }
}
