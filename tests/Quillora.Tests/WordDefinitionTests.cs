/*
 * Drives a whole game through a test host, by typing an answer, moving the pointer, pressing keys
 * and running frames, and checks the definition panel on the card that follows a won level. Most
 * tests win a level first, then take the panel component from the end-game element and compare
 * what it shows with the line hovered, ringed or passed to it. Others work below the card: they
 * read definition files into a store, or call the panel's static wrapping and layout directly.
 * Simulated time passes only when the host runs it, so a level must be typed and run for four
 * seconds before its card is examined.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Tests;
using Quillora.Gameplay;
using Quillora.Levels;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

/// <summary>The won card explains its words: hovering one shows its definition in a small panel.</summary>
public class WordDefinitionTests
{
    private static TestGame WonTutorial()
    {
        var g = new TestGame(540, 960);
        g.Host.Type("READY");
        g.Host.RunSeconds(4);
        return g;
    }

    /// <summary>
    /// WorldRect gives a corner and a size, so half the size is added to each coordinate: (10, 20,
    /// 100, 40) gives (60, 40). Pointer moves aim here to land well within the element.
    /// </summary>
    private static Vector2 Centre(GameObject o)
    {
        var (x, y, w, h) = o.WorldRect;
        return new Vector2(x + w / 2, y + h / 2);
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding in the layout: with an outer right edge
    /// at 540, an inner one at 540.4 passes and one at 540.6 fails.
    /// </summary>
    private static bool Inside((float X, float Y, float W, float H) inner, (float X, float Y, float W, float H) outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f &&
        inner.X + inner.W <= outer.X + outer.W + 0.5f && inner.Y + inner.H <= outer.Y + outer.H + 0.5f;

    // By keyboard: the first Tab rings Continue; a ringed word shows its meaning as hover does, and
    // Enter on it rings the search link inside the card: only Enter on that link leaves the game.
    // Where links do not leave the game (offline), the card offers none.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnTheWonCardTheRingStartsOnContinueAndAWordRingedOrEnteredShowsItsMeaning(bool linksOpen)
    {
        var g = WonTutorial();
        var panel = g.Scene.endGameElement.GetComponent<WordDefinitionPanel>()!;
        var focus = g.Director.Focus;
        g.Host.PressKey(Key.Tab);
        Assert.True(focus.RingShown);
        Assert.Same(g.Scene.continueButton, focus.Focused!.GameObject);

        // Child 0 is the answer, so child 2 is the second clue word. The loop below stops only
        // when the ring reaches this line, so the line must stay in the Tab order.
        var word = g.Scene.clearedTexts.GetChild(2);
        // Set up before the word is ringed, because the search link is expected to be present or
        // absent as soon as the panel shows.
        using var system = new RecordingSystem(g) { OpensLinks = linksOpen };
        while (focus.Focused!.GameObject != word) g.Host.PressKey(Key.Tab);
        Assert.Same(word, panel.ShownFor);
        Assert.Equal(linksOpen, panel.SearchLink != null);
        g.Host.PressKey(Key.Enter);
        // The first Enter must open nothing in either case; with links it only moves the ring into
        // the card.
        Assert.Empty(system.Opened);
        Assert.Same(word, panel.ShownFor);
        Assert.True(g.Scene.endGameElement.ActiveInHierarchy);
        if (!linksOpen)
        {
            Assert.Same(word, focus.Focused!.GameObject);
            // With no link to move to, a second Enter on the word must still open nothing.
            g.Host.PressKey(Key.Enter);
            Assert.Empty(system.Opened);
            g.Host.PressKey(Key.Tab);
            Assert.NotSame(word, panel.ShownFor);
            return;
        }

        var link = panel.SearchLink!;
        Assert.Same(link, focus.Focused!.GameObject);
        // The ring is now on the link and no longer on the word. Running frames checks that the
        // panel stays up for its word while its own link holds the ring.
        g.Host.RunFrames(2);
        Assert.Same(word, panel.ShownFor);
        g.Host.PressKey(Key.Enter);
        var text = word.GetComponentInChildren<Text>()!.Content.ToLowerInvariant();
        // Comparing the whole list also proves that one address was opened, not one for each
        // Enter.
        Assert.Equal(new[] { g.Config.WordDefinitionSearchUrl + text }, system.Opened);

        g.Host.PressKey(Key.Tab);
        Assert.NotSame(word, panel.ShownFor);
    }

    [Fact]
    public void HoveringAWordShowsItsDefinitionOnTheCardAndPressingStillSearchesIt()
    {
        var g = WonTutorial();
        var panel = g.Scene.endGameElement.GetComponent<WordDefinitionPanel>()!;
        var card = g.Scene.endGameElement.Find("Panel")!;
        var definitions = WordDefinitions.GetSingleton(g.Engine);

        // The answer at the top, a word in the middle and the last word at the bottom.
        foreach (var index in new[] { 0, 2, 5 })
        {
            var line = g.Scene.clearedTexts.GetChild(index);
            // The text is read from the line itself, so the test holds whatever words the level
            // has.
            var word = line.GetComponentInChildren<Text>()!.Content;
            g.Host.MoveTo(Centre(line));
            Assert.Same(line, panel.ShownFor);
            var shown = g.Scene.endGameElement.Find("DefinitionPanel")!;
            Assert.True(shown.ActiveInHierarchy, word);
            Assert.Equal(word, shown.Find("Word")!.GetComponent<Text>()!.Content);
            var senses = definitions.Lookup(word)!;
            // The shown lines are wrapped, so they are joined with spaces to get the sentence back
            // before comparing. The "1. " prefix is expected only when there are several senses,
            // and the first sense must fit whole for this to pass.
            Assert.StartsWith((senses.Count > 1 ? "1. " : "") + senses[0], string.Join(" ", panel.ShownLines));
            Assert.True(Inside(shown.WorldRect, card.WorldRect), $"the panel of {word} leaves the card");
            // The word stays hovered: the panel beside it takes no pointer.
            Assert.True(line.GetComponent<Button>()!.IsHovered);
        }

        g.Host.MoveTo(Centre(g.Scene.continueButton));
        Assert.Null(panel.ShownFor);
        // Find still returns the panel here: hiding deactivates the object and does not remove it.
        Assert.False(g.Scene.endGameElement.Find("DefinitionPanel")!.ActiveSelf);

        using var system = new RecordingSystem(g);
        g.Host.Press(g.Scene.clearedTexts.GetChild(1));
        Assert.Equal(["https://duckduckgo.com/?q=define+areas"], system.Opened);
    }

    /// <summary>
    /// Varies both screen shape and word count, since the room beside a line depends on both. Show
    /// is called directly, without the pointer, so each line is tested wherever it lies.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1)]
    [InlineData(1280, 720, 1)]
    // The last level has ten clue words, the most a card lists.
    [InlineData(540, 960, 2000)]
    [InlineData(1280, 720, 2000)]
    [InlineData(1920, 1080, 1999)]
    public void EveryWordsPanelStaysOnTheCard(int width, int height, int level)
    {
        var g = new TestGame(width, height);
        // The level is chosen before EnterGame, so that the scene starts on it and answerString
        // holds its answer.
        g.Player._currentArcadeLevel = level;
        g.Scene.EnterGame(GameMode.Arcade);
        g.Host.Type(g.Scene.answerString);
        g.Host.RunSeconds(4);
        var panel = g.Scene.endGameElement.GetComponent<WordDefinitionPanel>()!;
        var card = g.Scene.endGameElement.Find("Panel")!;
        // The children include the answer line as well as the clue words. Each Show replaces the
        // panel of the line before, with no Hide between them.
        foreach (var line in g.Scene.clearedTexts.Children)
        {
            var word = line.GetComponentInChildren<Text>()!.Content;
            Assert.True(panel.Show(line), word);
            var shown = g.Scene.endGameElement.Find("DefinitionPanel")!;
            Assert.True(Inside(shown.WorldRect, card.WorldRect), $"level {level} at {width}x{height}: the panel of {word} leaves the card");
        }
    }

    [Fact]
    public void ShowAndHideWorkWithoutThePointerAndThePanelGoesWithTheCard()
    {
        var g = WonTutorial();
        var panel = g.Scene.endGameElement.GetComponent<WordDefinitionPanel>()!;
        var tying = g.Scene.clearedTexts.GetChild(5);
        var areas = g.Scene.clearedTexts.GetChild(1);

        Assert.True(panel.Show(tying));
        Assert.StartsWith("1. tie (verb): ", panel.ShownLines[0]);
        // Hiding another word leaves this one up; hiding this one takes it down.
        panel.Hide(areas);
        Assert.Same(tying, panel.ShownFor);
        panel.Hide(tying);
        Assert.Null(panel.ShownFor);

        // The panel is put up again so that it is open when Continue takes the card away;
        // otherwise the last check would pass trivially.
        Assert.True(panel.Show(areas));
        g.Scene.OnContinueButtonPressed();
        g.Host.RunFrames(2);
        Assert.Null(panel.ShownFor);
    }

    [Fact]
    public void AWordWithoutADefinitionShowsNoPanel()
    {
        // Words of a downloaded level file that never shipped.
        var g = new TestGame(540, 960, levelsJson: TestGame.Levels(("QXZW", "QXZWABC", ["QAA", "XBB", "ZCC", "WDD"])));
        g.Host.Type("QXZW");
        g.Host.RunSeconds(4);
        var panel = g.Scene.endGameElement.GetComponent<WordDefinitionPanel>()!;
        var line = g.Scene.clearedTexts.GetChild(1);
        g.Host.MoveTo(Centre(line));
        // Proves that the pointer did reach the word, so the missing panel below comes from the
        // missing definition and not from a missed hover.
        Assert.True(line.GetComponent<Button>()!.IsHovered);
        Assert.Null(panel.ShownFor);
        Assert.False(panel.Show(line));
        // Find may give null or an inactive panel, and both count as not shown; only an active one
        // yields "shown" and fails.
        Assert.Null(g.Scene.endGameElement.Find("DefinitionPanel") is { ActiveSelf: true } ? "shown" : null);
    }

    /// <summary>
    /// Several expected senses are joined with "|", and an empty log text means that no line about
    /// definitions may be written. In the second case the malformed lines are the one without a
    /// TAB, the one without a word and the one without a sense, which makes 3; the line end after
    /// the last is not counted as a fourth.
    /// </summary>
    public static TheoryData<string?, string, string?, string> StoreCases => new()
    {
        // file content (null: no file), word looked up, definition, log line
        { null, "READY", null, "No word definitions" },
        { "READY\tready (adjective): prepared\nbroken line\n\tno word\nIDEA\t\n", "ready", "ready (adjective): prepared", "3 malformed line(s)" },
        // Senses are TAB-separated; an empty one is no sense, a line of empty ones no word.
        { "BANK\tbank (noun): a financial institution\t\t bank (verb): tip laterally \nIDEA\t\t\n", "bank", "bank (noun): a financial institution|bank (verb): tip laterally", "1 malformed line(s)" },
        { "READY\tfirst\nREADY\tsecond\n", "READY", "first", "" },
        { "\0\xff\xfe garbage", "READY", null, "1 malformed line(s)" },
        // Words out of order, in lower case, with Windows line ends: each is still found.
        { "ZEBRA\tzebra (noun)\r\napple\tapple (noun)\r\nMANGO\tmango (noun)\r\n", "Apple", "apple (noun)", "" },
        { "ZEBRA\tzebra (noun)\r\napple\tapple (noun)\r\nMANGO\tmango (noun)\r\n", "ZEBRA", "zebra (noun)", "" },
    };

    [Theory]
    [MemberData(nameof(StoreCases))]
    public void ABrokenDefinitionsFileIsLoggedAndNeverThrows(string? content, string word, string? expected, string log)
    {
        var dir = Directory.CreateTempSubdirectory("quillora-defs-");
        var lines = new List<string>();
        var debugLog = new DebugLog { ToStandardError = false };
        // Subscribed before the store is made, so no line is missed. The list is locked here and
        // where it is read, in case a line is written from another thread.
        debugLog.Written += l => { lock (lines) lines.Add(l); };
        try
        {
            var file = Path.Combine(dir.FullName, "definitions.txt");
            // Null content leaves the path without a file, which is the missing-file case.
            if (content != null) File.WriteAllText(file, content);
            var store = WordDefinitions.FromFile(file, debugLog);
            Assert.Equal(expected, store.Lookup(word) is { } senses ? string.Join("|", senses) : null);
            Assert.Null(store.Lookup(""));
            lock (lines)
            {
                if (log.Length > 0) Assert.Contains(lines, l => l.Contains(log, StringComparison.Ordinal));
                else Assert.DoesNotContain(lines, l => l.Contains("definitions", StringComparison.OrdinalIgnoreCase));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>The first level won while the definitions are still being read; the test says when they come.</summary>
    private static (TestGame Game, TaskCompletionSource<Dictionary<string, string[]>> Read, WordDefinitionPanel Panel) WonWhileTheWordsAreRead()
    {
        // The task stays unfinished until a test calls SetResult, which stands for the moment the
        // disk delivers the words.
        var read = new TaskCompletionSource<Dictionary<string, string[]>>();
        var g = new TestGame(540, 960);
        // Must come before the level is won, so that the card's panel works from this pending
        // store and not from the shipped words.
        g.Engine.Shared(_ => new WordDefinitions(read.Task));
        g.Host.Type("READY");
        g.Host.RunSeconds(4);
        return (g, read, g.Scene.endGameElement.GetComponent<WordDefinitionPanel>()!);
    }

    // A slow disk: the frame goes on, the word shows nothing, and its panel comes with the words.
    [Fact]
    public void AHoverBeforeTheWordsAreReadNeverWaitsAndThePanelComesWhenTheyAre()
    {
        var (g, read, panel) = WonWhileTheWordsAreRead();
        var areas = g.Scene.clearedTexts.GetChild(1);

        // The time limit turns a hover that blocks on the unfinished read into a failure instead
        // of a hung run. The returned 0 only satisfies the delegate.
        HostileFiles.WithinSeconds(() => { g.Host.MoveTo(Centre(areas)); return 0; });
        Assert.Null(panel.ShownFor);
        g.Host.RunFrames(3);
        Assert.Null(panel.ShownFor);

        read.SetResult(new() { ["AREAS"] = ["area (noun): a part of a place"] });
        // The pointer has not moved since the hover, so the panel must notice by itself, within
        // one frame, that the words have come.
        g.Host.RunFrames(1);
        Assert.Same(areas, panel.ShownFor);
        Assert.Equal(["area (noun): a part of a place"], panel.ShownLines);
    }

    /// <summary>
    /// A hover that is still waiting for its words must be forgotten when the pointer leaves, or
    /// the panel would open over a word no longer pointed at.
    /// </summary>
    [Fact]
    public void AWordPointedAtAndLeftBeforeTheWordsAreReadShowsNoPanelLater()
    {
        var (g, read, panel) = WonWhileTheWordsAreRead();
        g.Host.MoveTo(Centre(g.Scene.clearedTexts.GetChild(1)));
        g.Host.MoveTo(Centre(g.Scene.continueButton));
        read.SetResult(new() { ["AREAS"] = ["area (noun): a part of a place"] });
        g.Host.RunFrames(2);
        Assert.Null(panel.ShownFor);
    }

    // The shipped definitions with a pipe or a device in their place; the rest of the resources as shipped.
    [Theory]
    [InlineData(Hostile.Fifo, "a pipe")]
    [InlineData(Hostile.DeviceLink, "a device")]
    public void APipeOrADeviceInPlaceOfTheDefinitionsIsNotReadAndTheCardGoesOn(Hostile shape, string why)
    {
        var root = Directory.CreateTempSubdirectory("quillora-resources-");
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(BuiltInResources.ShippedRoot))
                if (Path.GetFileName(entry) != "Definitions") File.CreateSymbolicLink(Path.Combine(root.FullName, Path.GetFileName(entry)), entry);
            // A real directory, not a link, so that planting the pipe or device does not write
            // into the shipped Definitions folder.
            Directory.CreateDirectory(Path.Combine(root.FullName, "Definitions"));
            // When Plant returns false the case ends here with nothing checked; the finally block
            // still removes the folder.
            if (!HostileFiles.Plant(Path.Combine(root.FullName, "Definitions", "definitions.txt"), shape)) return;

            var g = new TestGame(540, 960, services: p => p.Resources.Root = root.FullName);
            // Opening a pipe that has no writer can block for good, so winning and hovering both
            // run under the time limit.
            HostileFiles.WithinSeconds(() =>
            {
                g.Host.Type("READY");
                g.Host.RunSeconds(4);
                g.Host.MoveTo(Centre(g.Scene.clearedTexts.GetChild(1)));
                return 0;
            });
            Assert.Null(g.Scene.endGameElement.GetComponent<WordDefinitionPanel>()!.ShownFor);
            Assert.Contains(g.Logged, l => l.StartsWith("No word definitions", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
            // Nothing has been ringed with Tab, so Enter continues to level 2, which shows that
            // the game still plays on.
            g.Host.PressKey(Key.Enter);
            Assert.Equal(2, g.Scene.currentLevel);
        }
        finally
        {
            // Recursive deletion removes the symbolic links themselves and leaves the shipped
            // files they point to.
            root.Delete(true);
        }
    }

    [Fact]
    public void EveryShippedWordHasADefinition()
    {
        var engine = new GameEngine();
        var store = WebLevel.GetSingleton(engine);
        var definitions = WordDefinitions.GetSingleton(engine);
        // Waits for the read to end before any lookup, so a slow load fails here and not as a long
        // list of missing words.
        Assert.True(definitions.WaitUntilLoaded(TimeSpan.FromSeconds(30)));
        var missing = new List<string>();
        // Level ids start at 1 and include the last. A level has one clue word per letter of its
        // answer, so READY is looked up with indices 0 to 4. Missing words are gathered first, so
        // that one failure names them all.
        for (var id = 1; id <= store.getNumberOfAvailableLevels(); id++)
        {
            var answer = store.getAnswerOfLevel(id);
            if (definitions.Lookup(answer) == null) missing.Add(answer);
            for (var i = 0; i < answer.Length; i++)
                if (definitions.Lookup(store.getWordOfLevelAtIndex(id, i)) == null) missing.Add(store.getWordOfLevelAtIndex(id, i));
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Five words of nine letters and four spaces make 49 characters. That leaves exactly three in
    /// a line of 52, enough for "..." at the end or "2. " at the start; a sixth word would need 59.
    /// </summary>
    private static readonly string Five = string.Join(" ", Enumerable.Repeat("abcdefghi", 5));

    /// <summary>
    /// The first case breaks after "or", where the line is exactly 52 characters, so a full line is
    /// allowed. In the last, 51 letters and the hyphen fill the line and the other nine letters are
    /// dropped, not carried over.
    /// </summary>
    public static TheoryData<string, string[]> WrapCases => new()
    {
        { "tie (verb): fasten or secure with a rope, string, or cord", ["tie (verb): fasten or secure with a rope, string, or", "cord"] },
        // Too long for four lines: the fourth ends in "...".
        { string.Join(" ", Enumerable.Repeat("abcdefghi", 30)), [Five, Five, Five, Five + "..."] },
        // A word longer than a line is cut rather than run off the panel.
        { new string('x', 60), [new string('x', 51) + "-"] },
    };

    [Fact]
    public void SeveralSensesAreNumberedAndOneThatDoesNotFitIsLeftOutWhole()
    {
        var twoLines = string.Join(" ", Enumerable.Repeat("abcdefghi", 8));
        // The first sense takes one line and the second two, which makes three. The third would
        // need two more, five in all against the four allowed, so none of it appears. The flag in
        // each result is true on the line that starts a sense and false on its continuation.
        var lines = WordDefinitionPanel.Layout(["bank (noun): sloping land", twoLines, twoLines], 52, 4, 4);
        Assert.Equal([("1. bank (noun): sloping land", true), ("2. " + Five, true), ("abcdefghi abcdefghi abcdefghi", false)], lines);
        // A single sense is not numbered and may take every line.
        Assert.Equal("tie (verb): fasten", WordDefinitionPanel.Layout(["tie (verb): fasten"], 52, 4, 7).Single().Text);
    }

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void DefinitionsWrapToTheLinesOfThePanel(string text, string[] expected)
    {
        // The cases are written for lines of 52 characters; the rule is the same at the panel's width.
        const int width = 52;
        // The case of thirty words expects four lines, so it holds only while MaxLines is 4;
        // changing that constant means rewriting the case.
        var lines = WordDefinitionPanel.Wrap(text, width, WordDefinitionPanel.MaxLines);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length <= width, l));
    }
}
