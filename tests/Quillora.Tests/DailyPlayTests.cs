/*
 * Plays the daily puzzle end to end through a headless game: menu button, board, win, gold,
 * streak, calendar and the line of state on the menu. The tests build their game through one
 * helper, which fixes the clock, sets the time zone to UTC and swaps in a three-level pool, so
 * each date maps to a known entry. They then press buttons and type keys, run the host for frames
 * or seconds so that the game can react, and only then assert. Tests about restarts pass one
 * preference store to several games in turn; the others start from a fresh record or load one by
 * hand.
 */
using System.Globalization;
using Quillora.Dialogs;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Levels;
using Quillora.Players;
using Quillora.Screens;
using Xunit;

namespace Quillora.Tests;

public class DailyPlayTests
{
    /// <summary>
    /// Ten in the morning, far enough from midnight that adding three hours stays on the same date
    /// and adding a day lands on the third.
    /// </summary>
    private static readonly DateTime JanSecond = new(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc);

    // Three real levels of the shipped file: a pool small enough to wrap round in a test.
    private static readonly Lazy<string> Pool = new(() =>
    {
        // The levels come from a throwaway game's store, read once on first use and then shared as
        // text by the tests that need them. One word is fetched for each letter of the answer, so
        // the index range follows the answer's length.
        var g = new TestGame(play: false);
        var s = g.LevelStore;
        return TestGame.Levels(new[] { 30, 31, 32 }.Select(id =>
            (s.getFullAnswerOfLevel(id), s.getAvailableCharactersOfLevel(id),
             Enumerable.Range(0, s.getAnswerOfLevel(id).Length).Select(i => s.getWordOfLevelAtIndex(id, i)).ToArray())).ToArray());
    });

    private static TestGame Game(DateTime now, IPreferenceStore? store = null, string? pool = null, MemoryAnalytics? analytics = null)
    {
        // UTC as the local zone keeps the date change at the clock's own midnight, whatever zone
        // the machine is in.
        var g = new TestGame(play: false, store: store, services: p =>
        {
            p.Clock.LocalZone = TimeZoneInfo.Utc;
            if (analytics != null) p.Analytics = analytics;
        }) { Now = now };
        // The pool is replaced before the host runs here, so no frame of that second sees another
        // one. Only null falls back to the three levels; an empty string is passed on as it is,
        // which the broken pool test relies on.
        DailyPool.GetSingleton(g.Engine).UsePool(pool ?? Pool.Value);
        g.Host.RunSeconds(1);
        return g;
    }

    private static MainMenuScene Menu(TestGame g) => g.Director.mainMenuScene;

    private static string Answer(TestGame g, DateOnly date) => DailyPool.GetSingleton(g.Engine).PuzzleFor(date)!.Answer;

    /// <summary>
    /// Inactive children are searched too, so a card's text can be read whether or not it is
    /// showing.
    /// </summary>
    private static string CardText(GameObject o) => o.GetComponentInChildren<Text>(includeInactive: true)!.Content;

    [Fact]
    public void ADailyIsPlayedFromTheMenuToTheWinAndPaysOnce()
    {
        var analytics = new MemoryAnalytics();
        var g = Game(JanSecond, analytics: analytics);
        var m = Menu(g);
        Assert.Equal("New", m.DailyStateLine());

        g.Host.Press(m.dailyButton);
        g.Host.RunSeconds(1);
        var s = g.Scene;
        Assert.Same(s, g.Director.currentScene);
        Assert.Equal(GameMode.Daily, s.currentGameMode);
        // The second of January is the pool's second entry.
        Assert.Equal(Answer(g, new DateOnly(2027, 1, 2)), s.answerString);
        // Entries count from one: the first of January is entry 1, so the second is entry 2.
        Assert.Equal(2, s.DailyOnBoard!.Entry);
        Assert.Equal("Daily Jan 2", g.Director.topBar.gameNameText.GetComponent<Text>()!.Content);

        // One letter alone must already reach the player's record, with a dot for each empty slot:
        // a five-letter answer would be held as its first letter and four dots.
        g.Host.Type(s.answerString[..1]);
        g.Host.RunFrames(1);
        Assert.Equal(s.answerString[0] + new string('.', s.answerString.Length - 1), g.Player.DailyLetters);
        Assert.Equal("Started", m.DailyStateLine());

        // The first letter is already on the board, so only the rest is typed. The seconds that
        // follow let the win play out before gold and cards are read.
        g.Host.Type(s.answerString[1..]);
        g.Host.RunSeconds(4);
        Assert.True(s.won);
        Assert.Equal(400 + 22, g.Player.gold);
        Assert.Equal("+22", s.earnedCoins.Find("Amount")!.GetComponent<Text>()!.Content);
        Assert.True(s.earnedCoins.ActiveInHierarchy && s.noCoinsText.ActiveInHierarchy);
        Assert.Equal("Daily solved: a streak begins", CardText(s.noCoinsText));
        // Arcade, its progress and the leaderboard's score are not the daily's to move.
        Assert.Equal((1, 0, 0), (g.Player.currentArcadeLevel, g.Player.score, g.Player.currentArcadeSubLevel));

        var events = analytics.Events.Where(e => e.Name.StartsWith("daily", StringComparison.Ordinal)).Select(e => e.Name + " " + string.Join(" ", e.Parameters)).ToList();
        // Comparing the whole list, in order, also catches a second start or win event. The streak
        // is 0 on starting and 1 on winning, and the reward matches the 22 gold added to the
        // opening 400.
        Assert.Equal(new[]
        {
            "dailyStarted date=2027-01-02 streak=0",
            "dailyWon date=2027-01-02 streak=1 counted=1 usedReveal=0 usedBomb=0 usedSkip=0 reward=22",
        }, events);

        s.OnContinueButtonPressed();
        g.Host.RunSeconds(1);
        Assert.Same(m, g.Director.currentScene);
        Assert.Equal("Solved · 1-day streak", m.DailyStateLine());
        // Solved today: the button opens the calendar, and nothing is paid again.
        g.Host.Press(m.dailyButton);
        g.Host.RunSeconds(1);
        var calendar = g.Director.currentDialog!.GetComponent<CalendarDialog>()!;
        Assert.Equal(new DateOnly(2027, 1, 1), calendar.Month);
        Assert.Equal(422, g.Player.gold);
    }

    [Fact]
    public void AHalfSolvedDailyResumesAfterARestartAndIsYesterdaysTheNextDay()
    {
        // This one store is all that the three games below share, so whatever carries over must
        // have been saved in it.
        var store = new MemoryPreferences();
        var g = Game(JanSecond, store);
        g.Host.Press(Menu(g).dailyButton);
        g.Host.RunFrames(2);
        var s = g.Scene;
        g.Host.Type(s.answerString[..1]);
        s.ConfirmUsingBooster(BoosterKind.RemoveLetters);
        g.Host.RunSeconds(1);
        // The last slot is selected so that the reveal lands away from the typed first letter,
        // leaving a gap between them to be restored.
        s.Board.Select(s.Board.Slots.Count - 1);
        s.ConfirmUsingBooster(BoosterKind.RevealLetter);
        g.Host.RunSeconds(1);
        // Sums up a board as letters, reveal marks and the number of bombed tiles, so two boards
        // compare as one string. With five slots and the last revealed, the middle part reads
        // "....r".
        string Held(GamePlayScene scene) => scene.PlayerLetters() + "|" + string.Concat(scene.Board.Slots.Select(x => x.Revealed ? "r" : "."))
            + "|" + scene.Board.Tiles.Count(t => t.Bombed);
        var before = Held(s);
        // The two boosters cost 140 together. The same 260 is expected after the restart and after
        // the late win, so neither charges again nor pays.
        Assert.Equal(400 - 80 - 60, g.Player.gold);

        var again = Game(JanSecond.AddHours(3), store);
        Assert.Equal("Started", Menu(again).DailyStateLine());
        again.Host.Press(Menu(again).dailyButton);
        again.Host.RunFrames(2);
        Assert.Equal(before, Held(again.Scene));
        Assert.Equal(260, again.Player.gold);

        // The next morning the half-solved one is yesterday's: it plays, pays nothing and counts for nothing.
        var next = Game(JanSecond.AddDays(1), store);
        var m = Menu(next);
        Assert.Equal("Yesterday's, started", m.DailyStateLine());
        next.Host.Press(m.dailyButton);
        next.Host.RunFrames(2);
        Assert.Equal("Yesterday's daily", next.Director.topBar.gameNameText.GetComponent<Text>()!.Content);
        Assert.Equal(before, Held(next.Scene));
        // Typed and revealed slots are already filled, so only the empty ones' answers are typed,
        // in slot order.
        var rest = string.Concat(next.Scene.Board.Slots.Where(x => x.IsEmpty).Select(x => x.Answer));
        next.Host.Type(rest);
        next.Host.RunSeconds(4);
        Assert.True(next.Scene.won);
        Assert.Equal(260, next.Player.gold);
        Assert.Equal("Solved after its day: no gold or streak", CardText(next.Scene.noCoinsText));
        Assert.False(next.Scene.earnedCoins.ActiveSelf);
        Assert.Equal((0, 0), (next.Player.Daily.DailiesSolved, next.Player.Daily.CurrentStreak));

        // Yesterday's done with, today's follows, new.
        next.Scene.OnContinueButtonPressed();
        next.Host.RunSeconds(1);
        Assert.Same(next.Scene, next.Director.currentScene);
        Assert.Equal(Answer(next, new DateOnly(2027, 1, 3)), next.Scene.answerString);
        Assert.Equal("Daily Jan 3", next.Director.topBar.gameNameText.GetComponent<Text>()!.Content);
        // Opening the puzzle is enough to count as started; the board has no letters yet.
        Assert.Equal("Started", m.DailyStateLine());
        Assert.Equal("", next.Scene.PlayerLetters().Replace(".", "", StringComparison.Ordinal));
    }

    [Fact]
    public void AMenuLeftOpenOverMidnightShowsTheNewDay()
    {
        // 23.99 hours is 23:59:24, so the two minutes added later cross into the third of January.
        var g = Game(JanSecond.Date.AddHours(23.99));
        g.Player.Daily.Load("2027-01-02", 1, "", _ => { });
        // The menu was already up when the record was loaded, so it is entered again before its
        // label is read.
        g.Director.GoToMainMenuScene(true);
        g.Host.RunSeconds(1);
        // The drawn label is held and read twice without leaving the menu, so the text itself has
        // to change when the date does.
        var label = Menu(g).dailyButton.Find("State")!.GetComponent<Text>()!;
        Assert.Equal("Solved · 1-day streak", label.Content);
        g.Now = g.Now.AddMinutes(2);
        g.Host.RunSeconds(2);
        Assert.Equal("New · 1-day streak", label.Content);
    }

    [Fact]
    public void TheDailyIsInTheFocusRingAndTheCalendarTurnsByItsKeys()
    {
        var g = Game(JanSecond);
        var m = Menu(g);
        g.Host.PressKey(Key.Tab);
        g.Host.RunFrames(1);
        var ring = g.Director.Focus.Buttons.Select(b => b.GameObject).ToList();
        // Reading order: Play, then the daily's row left to right, then the links under it.
        Assert.Equal(ring.IndexOf(m.playButton) + 1, ring.IndexOf(m.statisticsButton));
        Assert.Equal(ring.IndexOf(m.statisticsButton) + 1, ring.IndexOf(m.dailyButton));
        Assert.Equal(ring.IndexOf(m.dailyButton) + 1, ring.IndexOf(m.calendarButton));

        // The last two dates are consecutive and end yesterday, giving a streak of 2 although
        // today is unsolved; the November date stands apart and only sets how far back the
        // calendar goes.
        g.Player.Daily.Load("2026-11-30,2026-12-31,2027-01-01", 2, "", _ => { });
        g.Host.Press(m.calendarButton);
        g.Host.RunSeconds(1);
        var calendar = g.Director.currentDialog!.GetComponent<CalendarDialog>()!;
        var months = new List<string>();
        // The third press each way hits the limit, so its month repeats the one before.
        foreach (var key in new[] { Key.Left, Key.Left, Key.Left, Key.Right, Key.Right, Key.Right })
        {
            g.Host.PressKey(key);
            g.Host.RunFrames(1);
            months.Add(calendar.Month.ToString("yyyy-MM", CultureInfo.InvariantCulture));
        }
        // Back as far as the first solved date's month, on no further than this one.
        Assert.Equal(new[] { "2026-12", "2026-11", "2026-11", "2026-12", "2027-01", "2027-01" }, months);
        Assert.Equal("Streak 2  ·  Best 2", CalendarDialog.StreakLine(g.Player.Daily));
        // The calendar is back on January here, where only the first is solved. Hidden cells are
        // left out of the count.
        var solvedMarks = calendar.cells.Count(c => c.ActiveSelf && c.Find("Mark")!.GetComponent<Image>()!.Color == Resources.Theme.Teal);
        Assert.Equal(1, solvedMarks);
    }

    /// <summary>
    /// The cases run from no text, through cut-off JSON and a wrong type, to well-formed JSON whose
    /// levels still cannot be used. Each must leave the player on the menu with a logged reason.
    /// </summary>
    [Theory]
    [InlineData("", "missing")]
    [InlineData("{\"levels\": [{}, {\"ans\": ", "not used")]
    [InlineData("{\"levels\": 5}", "not used")]
    [InlineData("{\"levels\": [{}]}", "not used")]
    [InlineData("{\"levels\": [{}, {\"ans\": \"AB\", \"avc\": \"ABCDEFGHIJKLMN\", \"words\": [\"CAT\", \"DOG\"]}]}", "not used")]
    public void ABrokenPoolIsLoggedAndOnlyTheDailySaysSo(string pool, string logged)
    {
        var g = Game(JanSecond, pool: pool);
        var m = Menu(g);
        // Nothing reads the pool before the button is pressed.
        Assert.Equal("New", m.DailyStateLine());
        g.Host.Press(m.dailyButton);
        g.Host.RunFrames(2);
        Assert.Same(m, g.Director.currentScene);
        Assert.Equal("Not available", m.DailyStateLine());
        Assert.Contains(g.Logged, l => l.Contains("daily puzzle pool", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.Equal((400, 1), (g.Player.gold, g.Player.currentArcadeLevel));
        // The rest of the game plays on.
        g.Host.Press(m.playButton);
        g.Host.RunFrames(2);
        Assert.Equal(GameMode.Arcade, g.Scene.currentGameMode);
    }

    [Theory]
    // Day 0 is the first entry; after the last the pool starts again, and dates before the first wrap too.
    [InlineData("2027-01-01", 1)]
    [InlineData("2027-01-03", 3)]
    [InlineData("2027-01-04", 1)]
    [InlineData("2026-12-31", 3)]
    [InlineData("2036-12-31", 2)]
    public void TheSameDateGivesTheSameEntryWhateverTheCulture(string date, int entry)
    {
        var d = DateOnly.ParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        // The day offset is wrapped into 0 to 2, then one is added. The last day of 2026 is offset
        // -1, which wraps to 2 and gives entry 3; the last day of 2036 is offset 3652, which
        // leaves 1 and gives entry 2.
        Assert.Equal(entry, DailyPool.EntryFor(d, 3));
        var before = CultureInfo.CurrentCulture;
        try
        {
            // A Buddhist-calendar culture would write 2570 for 2027 if a date were formatted by culture.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            Assert.Equal(date, DailyRecord.Format(d));
            // Built while the Thai culture is current, so setting up the game and its pool is
            // covered as well as the lookup.
            var g = Game(JanSecond);
            Assert.Equal(entry, DailyPool.GetSingleton(g.Engine).PuzzleFor(d)!.Entry);
            Assert.Equal(Answer(Game(JanSecond), d), Answer(g, d));
        }
        finally
        {
            // Restored even when an assertion fails, so the culture does not leak into later tests
            // on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }
}
