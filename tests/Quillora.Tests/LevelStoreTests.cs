/*
 * Covers the level store from reading a file to judging a download. Store puts JSON into a
 * WebLevel through UseLevelFile, and the getters are then asked for ids and indexes inside and
 * outside it. Downloads are checked as text by IsPlayableFile and as bytes by
 * PrepareDownloadedFile, whose result goes into use through UseLevels; Piece cuts the bytes into
 * blocks so that both routes can be compared. Throughout, element 0 of the levels array is a
 * placeholder: ids start at 1 and the number of levels is one less than the number of elements.
 */
using System.Buffers;
using System.Text;
using System.Text.Json.Nodes;
using Quillora.Engine;
using Quillora.Levels;
using Xunit;

namespace Quillora.Tests;

public class LevelStoreTests
{
    /// <summary>An engine of its own, logging to the list when given one.</summary>
    private static GameEngine Quiet(List<string>? lines = null)
    {
        var engine = new GameEngine();
        engine.Platform.Log.ToStandardError = false;
        if (lines != null) engine.Platform.Log.Written += lines.Add;
        return engine;
    }

    /// <summary>
    /// UseLevelFile takes entries that IsPlayableFile refuses, such as ones without keys, which
    /// lets the tests set up odd stores.
    /// </summary>
    private static WebLevel Store(string json, GameEngine? engine = null)
    {
        var store = WebLevel.GetSingleton(engine ?? Quiet());
        store.UseLevelFile(json);
        return store;
    }

    [Fact]
    public void BuiltInFileStartsWithTheTutorialLevel()
    {
        var store = WebLevel.GetSingleton(Quiet());
        // A lower bound, so levels can be added to the built-in file without touching this test.
        Assert.True(store.getNumberOfAvailableLevels() >= 11);
        Assert.Equal("READY", store.getAnswerOfLevel(1));
    }

    [Theory]
    [InlineData("ICE-CREAM", "ICECREAM")]
    [InlineData("NEW YORK", "NEWYORK")]
    [InlineData("A|B", "AB")]
    [InlineData("A| -B", "AB")]
    [InlineData("", "")]
    public void SeparatorsLeaveTheAnswerButNotTheFullAnswer(string ans, string answer)
    {
        // Space, hyphen and bar are dropped from the answer, also when they stand together as in
        // "A| -B". The full answer keeps them.
        var store = Store(TestGame.Levels((ans, "ABC", new[] { "X" })));
        Assert.Equal(answer, store.getAnswerOfLevel(1));
        Assert.Equal(ans, store.getFullAnswerOfLevel(1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void IdsOutsideTheFileGiveEmptyTexts(int id)
    {
        // The file has one level, so 0 is the placeholder, 2 is just past the end, and
        // int.MaxValue would expose index arithmetic that overflows.
        var store = Store(TestGame.Levels(("CAT", "CATXYZ", new[] { "COW", "BAT", "TOE" })));
        Assert.Equal("", store.getAnswerOfLevel(id));
        Assert.Equal("", store.getAvailableCharactersOfLevel(id));
        Assert.Equal("", store.getWordOfLevelAtIndex(id, 0));
    }

    [Fact]
    public void WordsAreReadByIndexAndPastTheEndIsEmpty()
    {
        var store = Store(TestGame.Levels(("CAT", "CATXYZ", new[] { "COW", "BAT", "TOE" })));
        Assert.Equal("BAT", store.getWordOfLevelAtIndex(1, 1));
        // Three words have indexes 0 to 2, so 3 is the first one past the end.
        Assert.Equal("", store.getWordOfLevelAtIndex(1, 3));
        Assert.Equal("", store.getWordOfLevelAtIndex(1, -1));
        Assert.Equal("CATXYZ", store.getAvailableCharactersOfLevel(1));
    }

    [Fact]
    public void AnEntryWithoutKeysGivesEmptyTexts()
    {
        // Three elements make two levels; level 1 is the entry that has none of the keys the game
        // reads.
        var store = Store("{\"levels\":[{},{\"other\":1},{\"ans\":5}]}");
        Assert.Equal(2, store.getNumberOfAvailableLevels());
        Assert.Equal("", store.getAnswerOfLevel(1));
        Assert.Equal("", store.getWordOfLevelAtIndex(1, 0));
    }

    [Fact]
    public void OneElementMeansNoLevels()
    {
        var store = Store("{\"levels\":[{}]}");
        Assert.Equal(0, store.getNumberOfAvailableLevels());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"levels\":[{},")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"other\":[{},{}]}")]
    [InlineData("{\"levels\":{\"1\":{}}}")]
    [InlineData("{\"levels\":\"many\"}")]
    public void UnusableDownloadsKeepTheLevelsInUse(string download)
    {
        var lines = new List<string>();
        // Two levels are loaded first, so the count and the second answer together show that the
        // refused download replaced nothing.
        var store = Store(TestGame.Levels(("CAT", "CAT", new[] { "COW", "BAT", "TOE" }), ("DOG", "DOG", new[] { "DAY", "OWL", "GUM" })), Quiet(lines));
        store.LoadResourceFromJsonString(download);
        Assert.Equal(2, store.getNumberOfAvailableLevels());
        Assert.Equal("DOG", store.getAnswerOfLevel(2));
        Assert.Contains(lines, l => l.StartsWith("Downloaded level file ignored", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every row must be refused, whether the fault lies in the file's structure or in a level
    /// rule. ABLE four times over, for instance, has 16 letters where 4 to 10 are allowed.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":[{}]}")]                                                              // no level at all
    [InlineData("{\"levels\":[0,{}]}")]                                                            // a level without its members
    [InlineData("{\"levels\":[0,{\"ans\":\"CAT\",\"avc\":\"CAX\",\"words\":[\"COW\",\"BAT\",\"TOE\"]}]}")]    // the tray lacks T
    [InlineData("{\"levels\":[0,{\"ans\":\"CAT\",\"avc\":\"CAT\",\"words\":[\"COW\",\"BIT\",\"TOE\"]}]}")]    // BIT has no A
    [InlineData("{\"levels\":[0,{\"ans\":\"CAT\",\"avc\":\"CAT\",\"words\":[\"COW\",\"BAT\"]}]}")]           // a clue word short
    [InlineData("{\"levels\":[0,{\"ans\":7,\"avc\":\"CAT\",\"words\":[]}]}")]
    [InlineData("{\"levels\":[0,{\"ans\":\"CAT\",\"avc\":\"CAT\",\"words\":[\"COW\",\"BAT\",\"TOE\"]},{\"ans\":\"\",\"avc\":\"A\",\"words\":[]}]}")]  // the second level is empty
    [InlineData("{\"levels\":[0,{\"ans\":\"A\",\"ans\":\"B\",\"avc\":\"AB\",\"words\":[\"CAB\"]}]}")]      // a key twice
    // Playable by the old check, not by the level rules: a digit tile, an answer the board cannot
    // show, a NUL letter, a tray of 61 tiles, a key that cannot be read.
    [InlineData("{\"levels\":[0,{\"ans\":\"ABLE\",\"avc\":\"ABLE0XYZQWKJV\",\"words\":[\"CAT\",\"BUS\",\"OLD\",\"PEN\"]}]}")]
    [InlineData("{\"levels\":[0,{\"ans\":\"ABLEABLEABLEABLE\",\"avc\":\"ABLEABLEABLEABLE\",\"words\":[\"CAT\",\"BUS\",\"OLD\",\"PEN\",\"CAT\",\"BUS\",\"OLD\",\"PEN\",\"CAT\",\"BUS\",\"OLD\",\"PEN\",\"CAT\",\"BUS\",\"OLD\",\"PEN\"]}]}")]
    [InlineData("{\"levels\":[0,{\"ans\":\"AB\\u0000LE\",\"avc\":\"AB\\u0000LEXYZQWKJ\",\"words\":[\"CAT\",\"BUS\",\"X\\u0000Y\",\"OLD\",\"PEN\"]}]}")]
    [InlineData("{\"levels\":[0,{\"ans\":\"ABLE\",\"avc\":\"ABLEXYZQWKJVBABLEXYZQWKJVBABLEXYZQWKJVBABLEXYZQWKJVBABLEXYZQW\",\"words\":[\"CAT\",\"BUS\",\"OLD\",\"PEN\"]}]}")]
    [InlineData("{\"levels\":[0,{\"\\udc00\":1,\"ans\":\"ABLE\",\"avc\":\"ABLEXYZQWKJVB\",\"words\":[\"CAT\",\"BUS\",\"OLD\",\"PEN\"]}]}")]
    [InlineData("{\"levels\":[0,{\"ans\":\"AB\\ud800E\",\"avc\":\"ABLEXYZQWKJVB\",\"words\":[\"CAT\",\"BUS\",\"OLD\",\"PEN\"]}]}")]
    public void UnplayableDownloadsAreRefusedBeforeUse(string download)
    {
        Assert.False(WebLevel.IsPlayableFile(download, out var problem));
        // Any reason will do here; exact wordings are pinned in
        // ADownloadInBlocksIsJudgedAsItsText.
        Assert.NotEqual("", problem);
    }

    /// <summary>
    /// A level needs one clue word for each answer letter, holding that letter. ICE-CREAM counts as
    /// the eight letters ICECREAM: BIT gives I, ACE gives C, and so on to MAP for M.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":[0,{\"ans\":\"ICE-CREAM\",\"avc\":\"ICECREAMXYZQW\",\"words\":[\"BIT\",\"ACE\",\"BET\",\"CAT\",\"RED\",\"PEN\",\"HAT\",\"MAP\"]}]}")]
    [InlineData("\uFEFF{\"levels\":[0,{\"ans\":\"\\u0041BLE\",\"avc\":\"ABLEXYZQWKJVB\",\"words\":[\"CAT\",\"BUS\",\"OLD\",\"PEN\"]}]}")]   // a byte-order mark and an escape
    public void PlayableDownloadsPassTheCheck(string download)
    {
        Assert.True(WebLevel.IsPlayableFile(download, out var problem), problem);
    }

    [Fact]
    public void TheShippedFileWouldPassAsADownload()
    {
        // The resource is read as raw text, so the shipped levels go through the same check as a
        // download.
        Assert.True(WebLevel.IsPlayableFile(WebLevel.GetSingleton(Quiet()).LoadResourceTextfile("levels"), out var problem), problem);
    }

    [Fact]
    public void AnAcceptedDownloadReplacesThePreviousLevels()
    {
        var store = Store("{\"levels\":[0,{\"ans\":\"A\"},{\"ans\":\"B\"}]}");
        Assert.Equal(2, store.getNumberOfAvailableLevels());
        // A one-letter answer is taken here although IsPlayableFile asks for at least four: this
        // call does not apply the length rule. The unknown "extra" member does no harm.
        store.LoadResourceFromJsonString("{\"levels\":[0,{\"ans\":\"Z\",\"avc\":\"QZ\",\"words\":[\"ZOO\"]}], \"extra\": true}");
        Assert.Equal(1, store.getNumberOfAvailableLevels());
        Assert.Equal("Z", store.getAnswerOfLevel(1));
    }

    [Fact]
    public void RandomIdsCoverOneToN()
    {
        var engine = Quiet();
        // The fixed seed makes the draws repeatable. With 500 draws among three ids, a missing one
        // means a wrong range, not bad luck.
        engine.Platform.Random.Seed(7);
        var store = Store(TestGame.Levels(("A", "A", new[] { "A" }), ("B", "B", new[] { "B" }), ("C", "C", new[] { "C" })), engine);
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++) seen.Add(store.getRandomLevelId());
        // Comparing the whole set catches a 0 or a 4 as well as an id that was never drawn.
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
    }

    /// <summary>Bytes in blocks of the given size, as a reply read in pieces holds them.</summary>
    private sealed class Piece : ReadOnlySequenceSegment<byte>
    {
        /// <summary>
        /// RunningIndex must equal the total length of the blocks before this one, because
        /// ReadOnlySequence works out lengths and positions from it.
        /// </summary>
        private Piece(ReadOnlyMemory<byte> bytes, long at)
        {
            Memory = bytes;
            RunningIndex = at;
        }

        /// <summary>
        /// Sixteen bytes in blocks of 7 become 7, 7 and 2, starting at 0, 7 and 14. The size must
        /// be above zero, or the loop would not advance.
        /// </summary>
        public static ReadOnlySequence<byte> Split(byte[] bytes, int size)
        {
            var first = new Piece(bytes.AsMemory(0, Math.Min(size, bytes.Length)), 0);
            var last = first;
            for (var at = size; at < bytes.Length; at += size)
            {
                var next = new Piece(bytes.AsMemory(at, Math.Min(size, bytes.Length - at)), at);
                last.Next = next;
                last = next;
            }
            // The end index is counted within the last block, not from the start of the sequence.
            return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
        }
    }

    // Entries of every kind a file may hold: escapes, numbers and flags where texts belong, members
    // the game does not read, entries that are no object, a key given twice.
    private const string OddLevels = """
        {"levels": [
          {"ans": "PLACEHOLDER"},
          {"ans": "ICE-CREAM", "avc": "ICECREAMXYZQW", "words": ["BIT", "ACE", "BET", "CAT", "RED", "PEN", "HAT", "MAP"]},
          {"words": ["\u0043OW", "B\"T", 7, null, true, {"x": 1}, ["Y"]], "avc": 12.50, "ans": -0, "extra": {"deep": [1, {"k": null}]}},
          "a text", 42, [1, 2], null, {},
          {"ans": "A", "ans": "B", "avc": "C"},
          {"ans": "\ud83d\ude00\u00e9", "avc": "\/\\", "words": []}
        ], "after": {"levels": []}}
        """;

    [Fact]
    public void EachLevelReadsAsTheWholeFileTreeHasIt()
    {
        // The tree made by JsonNode is the reference: the store must give the same text for every
        // entry, however odd its members are.
        var tree = new Json(JsonNode.Parse(OddLevels))["levels"];
        var store = Store(OddLevels);
        Assert.Equal(tree.Count - 1, store.getNumberOfAvailableLevels());
        // Runs from below the first id to one past the last: ten elements make nine levels, so id
        // 10 must already read as empty.
        for (var id = -1; id <= tree.Count; id++)
        {
            // The placeholder has an "ans" of its own, so id 0 must not be looked up in the tree:
            // the store has to give an empty text there, not PLACEHOLDER.
            var entry = id >= 1 ? tree[id] : default;
            Assert.Equal(entry["ans"].AsString, store.getFullAnswerOfLevel(id));
            Assert.Equal(entry["avc"].AsString, store.getAvailableCharactersOfLevel(id));
            // The longest word list has eight entries, so -1 and 8 fall just outside it on either
            // side.
            for (var w = -1; w <= 8; w++) Assert.Equal(entry["words"][w].AsString, store.getWordOfLevelAtIndex(id, w));
        }
    }

    [Fact]
    public void ADownloadInBlocksGivesTheLevelsItsTextGives()
    {
        // Blocks of 7 bytes cut through names, texts and escapes alike.
        var file = "\uFEFF" + TestGame.Levels(
            ("ABLE", "ABLEXYZQWKJVB", new[] { "CAT", "BUS", "OLD", "PEN" }),
            ("ICE-CREAM", "ICECREAMXYZQW", new[] { "BIT", "ACE", "BET", "CAT", "RED", "PEN", "HAT", "MAP" })).Replace("BUS", "B\\u0055S", StringComparison.Ordinal);
        var whole = Store(file);
        Assert.True(WebLevel.PrepareDownloadedFile(Piece.Split(Encoding.UTF8.GetBytes(file), 7), out var prepared, out var problem), problem);
        var store = Store("{}");
        // Preparing a download changes no store; its levels come into use with this call.
        store.UseLevels(prepared);
        Assert.Equal(2, store.getNumberOfAvailableLevels());
        // The expected word is spelled out, since the comparison below would also pass if both
        // routes misread the escape in the same way.
        Assert.Equal("BUS", store.getWordOfLevelAtIndex(1, 1));
        for (var id = 1; id <= 2; id++)
        {
            Assert.Equal(whole.getFullAnswerOfLevel(id), store.getFullAnswerOfLevel(id));
            Assert.Equal(whole.getAvailableCharactersOfLevel(id), store.getAvailableCharactersOfLevel(id));
            // The first level has four words, so its indexes 4 to 7 check that both stores give
            // the same text past the end.
            for (var w = 0; w < 8; w++) Assert.Equal(whole.getWordOfLevelAtIndex(id, w), store.getWordOfLevelAtIndex(id, w));
        }
    }

    /// <summary>
    /// The parts in brackets are messages of System.Text.Json, so a change of their wording in the
    /// library shows up here. In the last row level 1 is fine and level 2 is refused for its
    /// length, although its tray lacks a T as well.
    /// </summary>
    [Theory]
    // What the check says of a file depends on its text only, not on the blocks its bytes came in.
    [InlineData("{\"levels\":[0,{\"ans\":\"ABLE\",\"avc\":\"ABLEXYZQWKJVB\",\"words\":[\"CAT\",\"BUS\",\"OLD\",\"PEN\"]}], \"x\": nonsense}", "it does not parse ('nonsense}' is an invalid JSON literal. Expected the literal 'null'. LineNumber: 0 | BytePositionInLine: 92.)")]
    [InlineData("{\"levels\":[0,{\"ans\":\"A\",\"\\u0061ns\":\"B\"}]}", "it does not parse (Duplicate property 'ans' encountered during deserialization.)")]
    [InlineData("{\"levels\":[0,{\"ans\":\"ABLE\",\"avc\":\"ABLEXYZQWKJVB\",\"words\":[\"\\ud800\",\"BUS\",\"OLD\",\"PEN\"]}]}", "it holds text that cannot be read (Cannot read incomplete UTF-16 JSON text as string with missing low surrogate.)")]
    [InlineData("{\"levels\":[0,{\"ans\":\"ABLE\",\"avc\":\"ABLEXYZQWKJVB\",\"words\":[\"CAT\",\"BUS\",\"OLD\",\"PEN\"]},{\"ans\":\"CAT\",\"avc\":\"CAX\",\"words\":[\"COW\",\"BAT\",\"TOE\"]}]}", "level 2: answer \"CAT\" has 3 letters, expected 4 to 10")]
    public void ADownloadInBlocksIsJudgedAsItsText(string file, string expected)
    {
        Assert.False(WebLevel.IsPlayableFile(file, out var asText));
        Assert.Equal(expected, asText);
        // Size 1 gives every byte a block of its own, 7 cuts through most names and texts, and 64
        // leaves the 41-byte duplicate-key file in one piece.
        foreach (var size in new[] { 1, 7, 64 })
        {
            Assert.False(WebLevel.PrepareDownloadedFile(Piece.Split(Encoding.UTF8.GetBytes(file), size), out _, out var inBlocks));
            Assert.Equal(expected, inBlocks);
        }
    }

    [Theory]
    [InlineData(new byte[] { 0xFF })]          // a broken byte reads as U+FFFD, which no answer holds
    [InlineData(new byte[] { 0xC3 })]          // cut in the middle of a character
    public void BrokenBytesAreReadAsTheDecodedTextWouldBe(byte[] broken)
    {
        // The file is put together from bytes because a string could not carry the broken ones.
        // 0xFF occurs nowhere in UTF-8, and 0xC3 needs a continuation byte but meets the L; either
        // way one U+FFFD appears and the L survives.
        byte[] file = [.. "{\"levels\":[0,{\"ans\":\"AB"u8, .. broken, .. "LE\",\"avc\":\"ABLEXYZQWKJVB\",\"words\":[\"CAT\",\"BUS\",\"OLD\",\"PEN\"]}]}"u8];
        Assert.False(WebLevel.PrepareDownloadedFile(new ReadOnlySequence<byte>(file), out _, out var problem));
        Assert.Equal("level 1: answer \"AB\uFFFDLE\" must be upper-case A-Z", problem);
    }

    [Fact]
    public void TheQuickRuleCheckAgreesWithTheFullOneOnTheShippedLevelsAndTheirNearMisses()
    {
        var shipped = new Json(JsonNode.Parse(WebLevel.GetSingleton(Quiet()).LoadResourceTextfile("levels")))["levels"];
        // Disagreements are collected rather than asserted one by one, so a failure lists them
        // together.
        var disagreements = new List<string>();
        // Skips the placeholder and stops after 399 levels at most, as each one is checked fifteen
        // times over by both methods.
        for (var id = 1; id < Math.Min(shipped.Count, 400); id++)
        {
            var level = shipped[id];
            var ans = level["ans"].AsString;
            var avc = level["avc"].AsString;
            var words = Enumerable.Range(0, level["words"].Count).Select(i => level["words"][i].AsString).ToList();
            // The changes below start from the stripped answer, so answer[0] is a letter and not a
            // separator. The slices rely on at least three letters and one word, which the level
            // rules guarantee for the shipped file.
            var answer = LevelRules.StripSeparators(ans);
            // First the level as shipped, then variations on the answer, the tray and the clue
            // words. They need not all be illegal: added separators, for example, leave the
            // stripped answer as it was. What counts is that both checks reach the same verdict.
            var tries = new List<(string Ans, string Avc, List<string> Words)>
            {
                (ans, avc, words),
                (ans[..^1] + "a", avc, words),
                ("-" + ans + " |", avc, words),
                (ans + ans, avc, words),
                (answer[..3], avc, words.Take(3).ToList()),
                (ans, avc[1..], words),
                (ans, avc + "Q", words),
                (ans, avc.Replace(answer[0], 'Q'), words),
                (ans, avc[..^1] + "1", words),
                (ans, avc, words.Take(words.Count - 1).ToList()),
                (ans, avc, [.. words.Take(words.Count - 1), words[0]]),
                (ans, avc, [answer, .. words.Skip(1)]),
                (ans, avc, [words[0].Replace(answer[0], 'Q'), .. words.Skip(1)]),
                (ans, avc, [words[0] + "XXXXXXXX", .. words.Skip(1)]),
                (ans, avc, [words[0].ToLowerInvariant(), .. words.Skip(1)]),
            };
            // Passes gives a plain yes or no while Check lists the problems, so an empty list must
            // go with a yes. A rule changed in one of them has to be changed in the other too.
            foreach (var (a, v, w) in tries)
                if (LevelRules.Passes(a, v, w) != (LevelRules.Check(a, v, w).Count == 0)) disagreements.Add($"{a} {v} {string.Join(",", w)}");
        }
        Assert.Empty(disagreements);
    }
}
