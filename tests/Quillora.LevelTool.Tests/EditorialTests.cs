/*
 * Checks how words are judged unfit for the puzzles, and how the finished list of excluded words
 * is read. The fixture writes a small WordNet database and the source lists into a temporary
 * folder; ReadSources and WordNet.Load read them back, and Judge names the sources that exclude a
 * word. Other tests load an excluded list through Editorial, feed broken lists to both readers,
 * and check the shipped list against words that must be in or out.
 */
using System.Globalization;
using System.Text;
using Quillora.LevelTool;

namespace Quillora.LevelTool.Tests;

public class EditorialTests
{
    /// <summary>A tiny WordNet database and source lists, one word for each rule.</summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// A new folder for each fixture, so a test may overwrite a list in it without spoiling
        /// another.
        /// </summary>
        public readonly string Dir = Directory.CreateTempSubdirectory("quillora-editorial-").FullName;

        // (lemma, pos, tag count, pointers): "u:obscenity" labels the sense, "i" makes it an instance.
        static readonly (string Lemma, char Pos, int Count, string Pointers)[] senses =
        [
            ("obscenity", 'n', 0, ""),
            ("turd", 'n', 0, "u:obscenity"),
            ("cock", 'n', 5, ""), ("cock", 'n', 1, ""), ("cock", 'n', 0, "u:obscenity"),
            ("prick", 'n', 2, "u:obscenity"), ("prick", 'v', 6, ""),
            ("wright", 'n', 0, "i"), ("wright", 'n', 0, "i"), ("wright", 'n', 0, ""),
            ("rose", 'n', 5, ""),
            ("damn", 'v', 3, ""),
            ("midget", 'n', 0, ""),
        ];

        /// <summary>
        /// Writes a data and an index file for each part of speech, then one count file for them
        /// all. The order of the senses table matters in two ways: a lemma's senses are numbered as
        /// they are listed, and "obscenity" must come before any sense that points to it, or the
        /// lookup of its offset throws.
        /// </summary>
        public Fixture()
        {
            var cnt = new List<string>();
            var offsets = new Dictionary<string, long>();
            foreach (var pos in new[] { 'n', 'v', 'a', 'r' })
            {
                string file = pos switch { 'n' => "noun", 'v' => "verb", 'a' => "adj", _ => "adv" };
                var data = new StringBuilder("  1 This software and database is being provided to you\n");
                var index = new Dictionary<string, List<long>>();
                int sense = 0;
                foreach (var s in senses.Where(s => s.Pos == pos))
                {
                    // WordNet finds a sense by the byte offset of its line in the data file, so
                    // this is taken before the line is appended and includes the header.
                    long offset = Encoding.UTF8.GetByteCount(data.ToString());
                    if (s.Lemma == "obscenity") offsets["obscenity"] = offset;
                    var ptrs = new List<string>();
                    if (s.Pointers == "i") ptrs.Add("@i 00000000 n 0000");
                    // Stored without its semicolon, which is put on when the line is built: the
                    // file then holds ";u", WordNet's pointer to a usage label.
                    if (s.Pointers.StartsWith("u:", StringComparison.Ordinal)) ptrs.Add($"u {offsets["obscenity"]:D8} n 0000");
                    data.Append(CultureInfo.InvariantCulture,
                        $"{offset:D8} 00 {pos} 01 {s.Lemma} 0 {ptrs.Count:D3} {string.Join(' ', ptrs.Select(p => p.StartsWith('u') ? ";" + p : p))} | a gloss  \n");
                    if (!index.TryGetValue(s.Lemma, out var list)) index[s.Lemma] = list = [];
                    list.Add(offset);
                    // The number of senses so far is this one's number, counted from 1: the three
                    // of "cock" become 1, 2 and 3, with tag counts 5, 1 and 0.
                    sense = list.Count;
                    // The digit that WordNet's sense keys use for the part of speech.
                    int type = pos switch { 'n' => 1, 'v' => 2, 'a' => 3, _ => 4 };
                    cnt.Add($"{s.Lemma}%{type}:00:00:: {sense} {s.Count}");
                }
                // An index line gives the lemma, its number of senses and their offsets in sense
                // order, which is how a count in cntlist.rev can be matched to a line of the data
                // file.
                var idx = new StringBuilder("  1 This software and database is being provided to you\n");
                foreach (var (lemma, list) in index)
                    idx.Append(CultureInfo.InvariantCulture, $"{lemma} {pos} {list.Count} 0 {list.Count} 0 {string.Join(' ', list.Select(o => o.ToString("D8", CultureInfo.InvariantCulture)))}  \n");
                File.WriteAllText(Path.Combine(Dir, "data." + file), data.ToString());
                File.WriteAllText(Path.Combine(Dir, "index." + file), idx.ToString());
            }
            File.WriteAllLines(Path.Combine(Dir, "cntlist.rev"), cnt);
            // The number is a rating: 2 excludes by itself unless an everyday sense or our own
            // list speaks for the word, and 1 needs a second source. "arse" and "vomit" are left
            // out of the WordNet table on purpose of their cases, so no sense there can save them.
            File.WriteAllText(Path.Combine(Dir, EditorialLine.CussFile), "arse 2\nbonk 1\ncock 1\ndamn 1\nprick 2\nvomit 2\n");
            File.WriteAllText(Path.Combine(Dir, EditorialLine.NaughtyFile), "bonk\ncock\n");
            File.WriteAllText(Path.Combine(Dir, EditorialLine.FirstNamesFile), "rose\nwright\n");
            File.WriteAllText(Path.Combine(Dir, EditorialLine.ScowlNamesFile), "twain\n");
            // "#" starts a comment, a bare word is excluded, and "+" keeps a word whatever the
            // other sources say.
            File.WriteAllText(Path.Combine(Dir, EditorialLine.OursFile), "# ours\nmidget\n+vomit\n");
            // Mostly written with a capital: only these can be names.
            File.WriteAllText(Path.Combine(Dir, EditorialLine.CapitalisedFile), "rose\ntwain\nwright\n");
        }

        public void Dispose() => Directory.Delete(Dir, true);
    }

    /// <summary>
    /// The WordNet cases follow from the senses table. "prick" has 2 crude uses out of 2 + 6 = 8, a
    /// quarter, and goes; "cock" has one crude sense in three with 0 of its 6 tagged uses, and
    /// stays. "wright" has two instances in three senses and no tagged use, so it counts as a name.
    /// Several reasons are joined in the order Judge gives them, so that order is part of the test.
    /// </summary>
    public static TheoryData<string, string> RuleCases => new()
    {
        // word, sources that exclude it ("" when it stays)
        { "arse", "cuss:2" },                      // likely profane, and no everyday sense in WordNet
        { "prick", "cuss:2" },                     // everyday senses exist, but a quarter of the tagged uses are crude
        { "damn", "" },                            // cuss's "maybe", with no second source
        { "bonk", "cuss:1,naughty-words" },        // "maybe", seconded by the other list
        { "cock", "" },                            // crude sense a minority of senses and never tagged
        { "turd", "wordnet:vulgarism" },           // WordNet's only sense is labelled
        { "wright", "wordnet:name,first-names" },  // mostly instances, the common sense never tagged; a first name too
        { "rose", "" },                            // a first name, but a tagged everyday noun
        { "twain", "scowl-names" },                // SCOWL spells it with a capital and it is no common word
        { "midget", "ours" },
        { "midgets", "ours" },                     // a plural follows its word
        { "vomit", "" },                           // kept by hand though cuss rates it likely
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void Each_source_excludes_by_its_rule(string word, string reasons)
    {
        using var f = new Fixture();
        var src = EditorialLine.ReadSources(f.Dir);
        // The lookup gives 20 for "rose" and null for other words, so the cases don't depend on
        // the real word lists.
        var got = EditorialLine.Judge(word, src, WordNet.Load(f.Dir), w => w == "rose" ? 20 : null);
        Assert.Equal(reasons, string.Join(',', got));
    }

    /// <summary>
    /// Each line is a word, a tab and its reasons, and a source is the part of a reason before the
    /// colon. "wright" has two reasons from wordnet but adds one to its count, so turd and wright
    /// make 2, not 3.
    /// </summary>
    [Fact]
    public void The_excluded_list_answers_in_either_case_and_counts_each_source_once_per_word()
    {
        var dir = Directory.CreateTempSubdirectory("quillora-excluded-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, Editorial.ExcludedFile),
                "turd\tcuss:1,wordnet:vulgarism\nprick\tcuss:2\nwright\twordnet:name,wordnet:vulgarism\n");
            var e = Editorial.Load(dir.FullName);
            Assert.True(e.Excluded("TURD"));
            Assert.True(e.Excluded("turd"));
            Assert.False(e.Excluded("ROSE"));
            Assert.Equal("cuss:2", e.Reason("PRICK"));
            Assert.Null(e.Reason("ROSE"));
            Assert.Equal(new Dictionary<string, int> { ["cuss"] = 2, ["wordnet"] = 2 }, e.CountBySource);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Each message must name the file and the line at fault. For a word listed twice that is the
    /// second line, where the repeat stands. A rating of 3 and a capital letter in our own list are
    /// refused rather than skipped.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCases => new()
    {
        { Editorial.ExcludedFile, "turd\n", "excluded.txt:1: expected" },
        { Editorial.ExcludedFile, "turd\tours\nturd\tours\n", "excluded.txt:2: \"turd\" is listed twice" },
        { EditorialLine.CussFile, "arse 3\n", "cuss.txt:1: expected \"word 0|1|2\"" },
        { EditorialLine.OursFile, "Midget\n", "editorial-ours.txt:1: expected" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_list_stops_the_tool_with_its_file_and_line(string file, string content, string message)
    {
        using var f = new Fixture();
        File.WriteAllText(Path.Combine(f.Dir, file), content);
        var e = Assert.Throws<ToolException>(() =>
        {
            // The excluded list has a reader of its own; the other lists are read together, so one
            // bad file among good ones must stop them all.
            if (file == Editorial.ExcludedFile) Editorial.Load(f.Dir);
            else EditorialLine.ReadSources(f.Dir);
        });
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Guards the shipped list from both sides: the first row must be excluded, while the second
    /// holds first names that are everyday words too and must stay. The word is passed as the
    /// message, so a failure says which one it was.
    /// </summary>
    [Fact]
    public void The_shipped_list_loads_and_holds_the_words_it_was_made_for()
    {
        var e = Editorial.Load(WordLists.DefaultFolder);
        foreach (var w in new[] { "TURD", "PRICK", "MIDGET", "MARTIN", "SCROOGE", "SOVIET" }) Assert.True(e.Excluded(w), w);
        foreach (var w in new[] { "BILL", "MARK", "ROSE", "GRACE", "WILL", "JACK" }) Assert.False(e.Excluded(w), w);
    }
}
