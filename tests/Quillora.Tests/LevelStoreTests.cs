/*
 * Checks how WebLevel reads, validates and replaces level files. Most tests put a JSON text in
 * place with UseLevelFile, through Store, and then read it back by level id. UseLevelFile takes
 * sparse files that the download check would refuse, whereas LoadResourceFromJsonString keeps the
 * levels in use when a download is unusable. IsPlayableFile is tested directly on the text,
 * without installing it. In each file the first array element is a placeholder, so level 1 is
 * element 1.
 */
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
    /// Uses a new engine unless the test passes its own, which it does to collect log lines or to
    /// seed the random source.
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
        Assert.True(store.getNumberOfAvailableLevels() >= 11);
        Assert.Equal("READY", store.getAnswerOfLevel(1));
    }

    /// <summary>
    /// Hyphen, space and bar are dropped from the answer to be typed, also in a run: "A| -B"
    /// becomes "AB". The full answer keeps them for display.
    /// </summary>
    [Theory]
    [InlineData("ICE-CREAM", "ICECREAM")]
    [InlineData("NEW YORK", "NEWYORK")]
    [InlineData("A|B", "AB")]
    [InlineData("A| -B", "AB")]
    [InlineData("", "")]
    public void SeparatorsLeaveTheAnswerButNotTheFullAnswer(string ans, string answer)
    {
        var store = Store(TestGame.Levels((ans, "ABC", new[] { "X" })));
        Assert.Equal(answer, store.getAnswerOfLevel(1));
        Assert.Equal(ans, store.getFullAnswerOfLevel(1));
    }

    /// <summary>
    /// The file holds one level, so 1 is the only valid id. The cases are the placeholder's index,
    /// a negative, one past the end, and the largest int, where adding to the id would overflow.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void IdsOutsideTheFileGiveEmptyTexts(int id)
    {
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
        // Three elements make two levels. Level 1 is the entry with only an unrelated key; the
        // entry whose answer is a number is counted but not read here.
        var store = Store("{\"levels\":[{},{\"other\":1},{\"ans\":5}]}");
        Assert.Equal(2, store.getNumberOfAvailableLevels());
        Assert.Equal("", store.getAnswerOfLevel(1));
        Assert.Equal("", store.getWordOfLevelAtIndex(1, 0));
    }

    [Fact]
    public void OneElementMeansNoLevels()
    {
        // The single element is the placeholder, so the count is length minus one, here 0.
        var store = Store("{\"levels\":[{}]}");
        Assert.Equal(0, store.getNumberOfAvailableLevels());
    }

    /// <summary>
    /// Covers text that is not JSON, a cut-off file, a root that is no object, and a levels member
    /// that is missing or not an array.
    /// </summary>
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
        var store = Store(TestGame.Levels(("CAT", "CAT", new[] { "COW", "BAT", "TOE" }), ("DOG", "DOG", new[] { "DAY", "OWL", "GUM" })), Quiet(lines));
        store.LoadResourceFromJsonString(download);
        Assert.Equal(2, store.getNumberOfAvailableLevels());
        // The last level is read as well as the count, to show that the old content survived and
        // not just its size.
        Assert.Equal("DOG", store.getAnswerOfLevel(2));
        Assert.Contains(lines, l => l.StartsWith("Downloaded level file ignored", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two rules explain many of the cases: the tray (avc) must hold the letters of the answer, and
    /// clue word i must contain the answer's letter i. For CAT, the words COW, BAT and TOE supply
    /// C, A and T in that order.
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
        // A refusal has to come with a reason, since the caller gets nothing else to report.
        Assert.NotEqual("", problem);
    }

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
        // Feeds the raw built-in text to the same check as a download, so the shipped levels
        // cannot drift from the rules unnoticed.
        Assert.True(WebLevel.IsPlayableFile(WebLevel.GetSingleton(Quiet()).LoadResourceTextfile("levels"), out var problem), problem);
    }

    [Fact]
    public void AnAcceptedDownloadReplacesThePreviousLevels()
    {
        var store = Store("{\"levels\":[0,{\"ans\":\"A\"},{\"ans\":\"B\"}]}");
        Assert.Equal(2, store.getNumberOfAvailableLevels());
        // This file passes the check: Z is in the tray QZ and in ZOO, and the unknown extra member
        // does no harm. The count falls from 2 to 1, so levels are replaced and not merged.
        store.LoadResourceFromJsonString("{\"levels\":[0,{\"ans\":\"Z\",\"avc\":\"QZ\",\"words\":[\"ZOO\"]}], \"extra\": true}");
        Assert.Equal(1, store.getNumberOfAvailableLevels());
        Assert.Equal("Z", store.getAnswerOfLevel(1));
    }

    [Fact]
    public void RandomIdsCoverOneToN()
    {
        var engine = Quiet();
        // A fixed seed makes the draws the same on every run.
        engine.Platform.Random.Seed(7);
        var store = Store(TestGame.Levels(("A", "A", new[] { "A" }), ("B", "B", new[] { "B" }), ("C", "C", new[] { "C" })), engine);
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++) seen.Add(store.getRandomLevelId());
        // After 500 draws from three ids, a missing one points to a wrong range. The exact match
        // also rules out 0 and 4.
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
    }
}
