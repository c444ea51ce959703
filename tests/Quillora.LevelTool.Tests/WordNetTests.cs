/*
 * Checks how words get their definitions, from the WordNet database through the tool's word lists
 * to the definitions file the game shows. The parsing tests write a tiny database to a temporary
 * folder, load it and compare the senses, their order and their kind with the rows. The later
 * tests use the real lists: one rebuilds the shipped definitions and compares them, others copy
 * the list folder and replace a single file to see how the loader and the reports react. Each test
 * that writes files uses its own temporary folder and deletes it afterwards.
 */
using System.Globalization;
using System.Text;
using Quillora.LevelTool;

namespace Quillora.LevelTool.Tests;

public class WordNetTests
{
    /// <summary>
    /// A tiny WordNet database in the real file layout: data lines addressed by byte offset,
    /// index lines listing them in sense order, sense tag counts in cntlist.rev. Pointers name
    /// their target by its first word in braces ("@i {engineer}").
    /// </summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Set before the constructor body runs, which writes into it. Each instance gets a fresh
        /// folder, so one test may delete a file without disturbing another.
        /// </summary>
        public readonly string Dir = Directory.CreateTempSubdirectory("quillora-wordnet-").FullName;

        // (lemma, pos file, tag count, pointers, gloss), senses of a lemma in WordNet's order
        static readonly (string Lemma, string Pos, int Count, string Pointers, string Gloss)[] senses =
        [
            ("chin", "noun", 10, "", "the protruding part of the lower jaw"),
            ("chin", "verb", 0, "", "raise oneself while hanging from one's hands until one's chin is level with the bar"),
            ("walk", "verb", 50, "", "use one's feet to advance; advance by steps; \"Walk, don't run!\""),
            ("walk", "noun", 5, "", "the act of traveling by foot"),
            ("ready", "adj", 58, "", "(of persons) completely prepared; \"get ready\""),
            ("ready", "noun", 2, "", "poised for action"),
            ("wedding", "noun", 3, "", "the social event at which the ceremony of marriage is performed"),
            ("wed", "verb", 2, "", "take in marriage"),
            ("go", "verb", 90, "", "change location; move, travel, or proceed"),
            ("cow", "noun", 9, "", "female of domestic cattle: \"`moo-cow' is a child's term\""),
            ("critter", "noun", 1, "", "a regional term for `creature'"),
            ("cab", "noun", 3, "", "a compartment at the front of a motor vehicle where the driver sits"),
            ("cab", "verb", 0, "", "travel in a cab"),
            ("area", "noun", 20, "", "a particular geographical region of indefinite boundary " +
                                     "that is usually serving some special purpose or distinguished by its people or culture or geography"),
            // Domain and class synsets the pointers below lead to.
            ("law", "noun", 0, "", "the branch of philosophy concerned with the law"),
            ("colloquialism", "noun", 0, "", "a colloquial expression"),
            ("engineer", "noun", 0, "", "a person who uses scientific knowledge to solve practical problems"),
            // The inventor is tagged most, the engine is what a player means.
            ("diesel", "noun", 4, "@i {engineer} n 0000", "German engineer who invented the diesel engine"),
            ("diesel", "noun", 1, "", "an internal-combustion engine that burns heavy oil"),
            // Only a person: kept rather than nothing.
            ("rogers", "noun", 0, "@i {engineer} n 0000", "United States humorist"),
            // The law sense is tagged most; the verb is rare, so both nouns come before it.
            ("bar", "noun", 9, ";c {law} n 0000", "the body of individuals qualified to practice law"),
            ("bar", "noun", 2, "", "a room where alcoholic drinks are served over a counter"),
            ("bar", "noun", 1, "", "a rigid piece of metal or wood"),
            ("bar", "noun", 0, "", "a unit of pressure"),
            ("bar", "noun", 0, "", "a counter where you can obtain food or drink"),
            ("bar", "verb", 3, "", "prevent from entering"),
            // Colloquial is how the word is said, not a narrow field.
            ("bunny", "noun", 0, ";u {colloquialism} n 0000", "a young rabbit"),
            // A domain pointer for another word of the synset (source word 2) leaves this one alone.
            ("writ", "noun", 0, ";c {law} n 0200", "a legal document issued by a court"),
        ];

        public Fixture()
        {
            // Offsets have eight digits, so a first pass with placeholders gives the real ones.
            var offsets = new Dictionary<string, long>();
            // A pointer to a synset that has no offset yet is written as 00000000, as wide as the
            // real value, so line lengths and offsets are the same in both passes. The second pass
            // overwrites the first one's files with the pointers filled in.
            for (int pass = 0; pass < 2; pass++)
            {
                // Gathers the counts of all four parts of speech, since they share one file, and
                // starts empty in each pass so that nothing is listed twice.
                var cnt = new List<string>();
                foreach (var pos in new[] { "noun", "verb", "adj", "adv" })
                {
                    // Mimics the licence text at the head of real files, whose lines start with
                    // two spaces. It also moves the first synset off zero: the header is 56 bytes
                    // long, so the first line of each data file is addressed as 00000056.
                    var data = new StringBuilder("  1 This software and database is being provided to you\n");
                    var index = new StringBuilder("  1 This software and database is being provided to you\n");
                    var lemmas = new Dictionary<string, List<long>>();
                    foreach (var s in senses.Where(s => s.Pos == pos))
                    {
                        // The offset is the byte length of everything before this line. That holds
                        // on disk because the lines end in an explicit \n on any platform and
                        // WriteAllText adds no byte-order mark, which would shift them all by
                        // three.
                        long offset = Encoding.UTF8.GetByteCount(data.ToString());
                        // TryAdd keeps a lemma's first offset, and nouns are written first. A name
                        // in braces therefore leads to the first noun sense if there is one, which
                        // suits the pointers here, all marked n.
                        offsets.TryAdd(s.Lemma, offset);
                        var pointers = s.Pointers.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                            .Select(p => p.StartsWith('{') ? offsets.GetValueOrDefault(p[1..^1]).ToString("D8", CultureInfo.InvariantCulture) : p).ToList();
                        // In 0200 the first two digits name source word 2, so that synset needs a
                        // second word for the pointer to belong to. 0000 stands for the synset as
                        // a whole.
                        var words = s.Pointers.Contains("0200", StringComparison.Ordinal) ? $"02 {s.Lemma} 0 other_word 0" : $"01 {s.Lemma} 0";
                        // Four parts make one pointer, so the count is 4 / 4 = 001 for the
                        // inventor sense of diesel and 000 for a synset without pointers.
                        data.Append(CultureInfo.InvariantCulture, $"{offset:D8} 00 {pos[0]} {words} {pointers.Count / 4:D3} {string.Join(' ', pointers)} | {s.Gloss}  \n");
                        if (!lemmas.TryGetValue(s.Lemma, out var list)) lemmas[s.Lemma] = list = [];
                        // Added before the count line is built, so list.Count is the sense's
                        // number starting from 1, in table order within one part of speech.
                        list.Add(offset);
                        int type = pos switch { "noun" => 1, "verb" => 2, "adj" => 3, _ => 4 };
                        // Gives sense key, sense number and tag count: the first noun sense of bar
                        // becomes "bar%1:00:01:: 1 9". The digit after the percent sign is the
                        // part of speech, which keeps the noun and verb counts of one word apart.
                        cnt.Add($"{s.Lemma}%{type}:00:{list.Count:D2}:: {list.Count} {s.Count}");
                    }
                    // The bar line starts "bar n 5 0 5 5" and goes on with five offsets. The 0
                    // says that no pointer symbols follow; with any other number a reader would
                    // look for the offsets further along.
                    foreach (var (lemma, list) in lemmas)
                        index.Append(CultureInfo.InvariantCulture, $"{lemma} {pos[0]} {list.Count} 0 {list.Count} {list.Count} {string.Join(' ', list.Select(o => o.ToString("D8", CultureInfo.InvariantCulture)))}  \n");
                    // Written even when no sense has this part of speech: the adverb files hold
                    // just the header, so the database is still complete.
                    File.WriteAllText(Path.Combine(Dir, "data." + pos), data.ToString());
                    File.WriteAllText(Path.Combine(Dir, "index." + pos), index.ToString());
                }
                File.WriteAllLines(Path.Combine(Dir, "cntlist.rev"), cnt);
            }
            // No ending can be stripped from "went" to reach "go", so the pair has to be listed as
            // an irregular form.
            File.WriteAllText(Path.Combine(Dir, "verb.exc"), "went go\n");
        }

        public void Dispose() => Directory.Delete(Dir, true);
    }

    /// <summary>
    /// The rows also fix how a gloss is trimmed. "(of persons)" goes from the front of ready, text
    /// after a semicolon and quoted examples are dropped, and a backquote becomes a plain
    /// apostrophe. The area gloss is cut between words and ends in "...". For bar, five nouns and a
    /// verb shrink to three senses, and the law sense is left out although its tag count of 9 is
    /// the highest.
    /// </summary>
    public static TheoryData<string, string[], bool> MeaningCases => new()
    {
        // word, the senses the game shows, best first (none: unknown), an -ED/-ING form of a word hardly used as a verb
        { "walked", ["walk (verb): use one's feet to advance"], false },
        { "walk", ["walk (verb): use one's feet to advance", "walk (noun): the act of traveling by foot"], false },
        { "ready", ["ready (adjective): completely prepared", "ready (noun): poised for action"], false },
        { "went", ["go (verb): change location"], false },
        { "wedding", ["wedding (noun): the social event at which the ceremony of marriage is performed", "wed (verb): take in marriage"], false },
        { "chinned", ["chin (verb): raise oneself while hanging from one's hands until one's chin is level with the bar"], true },
        { "cabbing", ["cab (verb): travel in a cab"], true },
        { "areas", ["area (noun): a particular geographical region of indefinite boundary that is usually serving some special purpose or..."], false },
        { "cows", ["cow (noun): female of domestic cattle"], false },
        { "critter", ["critter (noun): a regional term for 'creature'"], false },
        { "diesel", ["diesel (noun): an internal-combustion engine that burns heavy oil"], false },
        { "rogers", ["rogers (noun): United States humorist"], false },
        { "bar", ["bar (noun): a room where alcoholic drinks are served over a counter", "bar (noun): a rigid piece of metal or wood", "bar (noun): a unit of pressure"], false },
        { "bunny", ["bunny (noun): a young rabbit"], false },
        { "writ", ["writ (noun): a legal document issued by a court"], false },
        { "xyzzy", [], false },
    };

    [Theory]
    [MemberData(nameof(MeaningCases))]
    public void Senses_are_the_common_ones_of_the_word_or_of_what_it_inflects_best_first(string word, string[] senses, bool rareStem)
    {
        using var f = new Fixture();
        var m = WordNet.Load(f.Dir).Meaning(word);
        // An unknown word has no meaning object, so null is turned into an empty list to match the
        // xyzzy row; the checks after it need a real object.
        Assert.Equal(senses, m?.Senses.Select(s => s.Text) ?? []);
        if (m is null) return;
        // True for chinned and cabbing, whose verbs have a tag count of 0. Walked stays false with
        // 50, and so does wedding, which is a noun in its own right.
        Assert.Equal(rareStem, m.RareStem);
        Assert.All(m.Senses, s => Assert.True(s.Gloss.Length <= WordNet.MaxGlossLength, s.Gloss));
    }

    /// <summary>
    /// Looks at the kind of the best sense. Diesel comes out plain because the engine displaces its
    /// inventor, rogers has nothing but a person to offer, and the law pointer of writ belongs to
    /// the other word of its synset.
    /// </summary>
    [Theory]
    [InlineData("diesel", SenseKind.Plain)]
    [InlineData("rogers", SenseKind.Instance)]
    [InlineData("writ", SenseKind.Plain)]
    public void A_word_with_only_a_person_or_place_keeps_it_marked_as_such(string word, SenseKind first)
    {
        using var f = new Fixture();
        Assert.Equal(first, WordNet.Load(f.Dir).Meaning(word)!.First.Kind);
    }

    [Fact]
    public void A_database_missing_a_file_is_named_in_one_line()
    {
        using var f = new Fixture();
        // Deleted after the constructor wrote the full set, so this file is the one thing the
        // loader can complain about.
        File.Delete(Path.Combine(f.Dir, "cntlist.rev"));
        var e = Assert.Throws<ToolException>(() => WordNet.Load(f.Dir));
        Assert.Contains("cntlist.rev", e.Message);
    }

    static string ShippedLevels => Path.Combine(Shared.RepoRoot, "src", "Quillora", "resources", "Jsons", "levels.json");
    static string ShippedDaily => Path.Combine(Shared.RepoRoot, "src", "Quillora", "resources", "Jsons", "daily.json");
    static string ShippedDefinitions => Path.Combine(Shared.RepoRoot, "src", "Quillora", "resources", "Definitions", "definitions.txt");

    [Fact]
    public void Shipped_definitions_are_those_of_the_shipped_levels_and_daily_pool()
    {
        // Build takes the text of both files together and returns the definitions along with the
        // words it found none for. Those are checked first, so a gap is reported by word before
        // the texts are compared.
        var (text, missing) = DefinitionsFile.Build([File.ReadAllText(ShippedLevels), File.ReadAllText(ShippedDaily)], Shared.Words);
        Assert.Empty(missing);
        // Compares the whole text, line ends included. True with a message is used instead of
        // Equal so that a failure says which command to run.
        Assert.True(text == File.ReadAllText(ShippedDefinitions),
            "definitions.txt is out of step with levels.json and daily.json: rerun the definitions command (README)");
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
            // The tutorial's answer and its five clue words, one line each, in alphabetical order
            // and not in slot order.
            Assert.Equal(["AREAS", "ELSE", "IDEA", "REACT", "READY", "TYING"], lines.Select(l => l.Split('\t')[0]));
            // The tab at the end of the expected text proves that the gloss stops there and that
            // another sense follows on the same line.
            Assert.Contains(lines, l => l.StartsWith("READY\tready (adjective): completely prepared or in condition for immediate action or use or progress\t", StringComparison.Ordinal));
            // The word takes one column and each sense another, so a line has at least 2 columns
            // and at most one more than the sense limit.
            Assert.All(lines, l => Assert.InRange(l.Split('\t').Length, 2, 1 + WordNet.MaxSenses));

            // Clears the first run's output; otherwise the check after the failing run would find
            // the old file and say nothing about that run.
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
        { WordLists.MeaningsFile, "ready\t0\tadjective|ready|-|prepared\nidea\t0\tnoun|idea|x|a thought\n", "wordnet.txt:2: expected" },
        { WordLists.MeaningsFile, "ready\t0\tadjective|ready|-|prepared|more\n", "wordnet.txt:1: expected" },
        { WordLists.LargeListFile, "nite\nNite\n", "\"Nite\" is not a plain lower-case word" },
    };

    [Theory]
    [MemberData(nameof(BrokenListCases))]
    public void A_broken_word_list_stops_the_tool_with_its_file_and_line(string file, string content, string message)
    {
        var dir = Directory.CreateTempSubdirectory("quillora-lists-");
        try
        {
            // The complete set is copied before one file is overwritten, so the load can fail only
            // through that file. The order matters too, since File.Copy refuses a target that
            // already exists.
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

    [Fact]
    public void Words_whose_first_sense_is_a_person_or_place_are_listed_with_what_the_game_shows()
    {
        var dir = Directory.CreateTempSubdirectory("quillora-lists-");
        try
        {
            foreach (var src in Directory.GetFiles(WordLists.DefaultFolder))
                File.Copy(src, Path.Combine(dir.FullName, Path.GetFileName(src)));
            // Four words cover the cases: areas has an i sense alone, idea is marked n, react has
            // its i sense in second place, and ready is plain. The tutorial's other clue words,
            // ELSE and TYING, are absent on purpose, to show that a word without a meaning doesn't
            // upset the listing.
            File.WriteAllText(Path.Combine(dir.FullName, WordLists.MeaningsFile),
                "areas\t0\tnoun|areas|i|a town in Spain\n" +
                "idea\t0\tnoun|idea|n|a thought, in philosophy\n" +
                "react\t0\tverb|react|-|show a response\tnoun|react|i|a river\n" +
                "ready\t0\tadjective|ready|-|prepared\n");
            var lists = WordLists.Load(dir.FullName);
            var levels = Shared.LevelFile(Shared.Tutorial);
            // Only areas qualifies. The flag counts on the first sense alone, so the river listed
            // second for react is passed over.
            Assert.Equal([("AREAS", "areas (noun): a town in Spain")], DefinitionsFile.PersonOrPlaceFirstSenses(levels, lists));
            // Text that isn't JSON gives an empty list, not an exception.
            Assert.Empty(DefinitionsFile.PersonOrPlaceFirstSenses("{ not json", lists));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The sum for 6 uses is about 0.78 + 1.29 = 2.07. It must match to nine decimals, so the
    /// constant has to be exactly 1.29; working it out from 51 million would give about 1.2924 and
    /// fail.
    /// </summary>
    [Fact]
    public void Zipf_is_log10_of_uses_per_billion_and_zero_for_an_unheard_word()
    {
        // 6 uses in 51 million words: log10(6) + 1.29.
        Assert.Equal(Math.Log10(6) + 1.29, Shared.Words.Zipf("WIVE"), 9);
        // The logarithm of zero uses would be minus infinity, so an unheard word needs a value of
        // its own, and 0 keeps it below any limit the level rules set.
        Assert.Equal(0, Shared.Words.Zipf("CABBED"));
    }
}
