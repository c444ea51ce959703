/*
 * Checks the player's statistics from the stored profile, through play, to the panel that shows
 * them. Profiles seeded by TodaysProfile cover missing and damaged values, and bare
 * PlayerStatistics objects cover the median and its text. The play tests hand the game a
 * ManualTime, which moves where the test calls Advance and nowhere else; frames run before and
 * after, so the game sees the clock on both sides of the step. The last test opens the panel from
 * the menu with fixed daily figures and checks its texts and its place on the screen.
 */
using Quillora.Dialogs;
using Quillora.Engine;
using Quillora.Players;
using Xunit;

namespace Quillora.Tests;

public class StatisticsTests
{
    /// <summary>A clock the test moves by hand.</summary>
    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;
        /// <summary>
        /// With this frequency one timestamp unit equals one TimeSpan tick, so Advance can add
        /// by.Ticks unconverted: 10 s adds 100,000,000. The wall clock, GetUtcNow, is not
        /// overridden and still gives the real time.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => _ticks;
        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }

    // The profile as today's version writes it, before the statistics' keys.
    private static void TodaysProfile(IPreferenceStore s)
    {
        // The values differ from a new game's, such as 512 coins against 400, so a profile that
        // was dropped and started afresh would show up in the checks.
        s.SetString("dbMode", "mobile");
        s.SetString("hasAdsCounter", "has");
        s.SetInt("gold", 512);
        s.SetInt("currentArcadeLevel", 23);
        s.SetInt("score", 22);
        s.SetInt("currentArcadeRevealCount", 1);
        s.SetInt("adsCounter", 2);
        s.SetString("freeGoldRegenCounter", "1000");
    }

    [Fact]
    public void AProfileFromBeforeTheStatisticsReadsAsZerosAndKeepsEverythingElse()
    {
        var g = new TestGame(play: false, storedProfile: TodaysProfile);
        var stats = g.Player.Statistics;
        // The seeded profile holds none of the statistics' keys. Missing counts read as zero, but
        // the median is null, as there is no solve to take it from.
        Assert.Equal((0, 0L, 0, 0, 0), (stats.LevelsSolved, stats.SecondsPlayed, stats.DailiesSolved, stats.CurrentStreak, stats.BestStreak));
        Assert.All(PlayerStatistics.BoosterKinds, k => Assert.Equal(0, stats.BoostersUsed(k)));
        Assert.Null(stats.MedianSolveSeconds());

        // Saving must write the old values back unchanged and add the new keys, and
        // Player.StoredKinds must list those keys with the same kinds as PlayerStatistics does.
        g.Player.saveStates();
        var store = g.Host.Preferences;
        Assert.Equal((512, 23, 22, 1, 2, "1000"), (store.GetInt("gold"), store.GetInt("currentArcadeLevel"), store.GetInt("score"),
            store.GetInt("currentArcadeRevealCount"), store.GetInt("adsCounter"), store.GetString("freeGoldRegenCounter")));
        Assert.All(PlayerStatistics.StoredKinds(), e => Assert.True(store.HasKey(e.Key), e.Key));
        Assert.All(PlayerStatistics.StoredKinds(), e => Assert.Equal(e.Kind, Player.StoredKinds[e.Key]));
    }

    /// <summary>
    /// Solve times are stored as seconds:count pairs, so "41:2 72:1" stands for 41, 41 and 72, with
    /// 41 in the middle. One bad pair, or a time listed twice, has the whole text reported as
    /// unreadable.
    /// </summary>
    public static TheoryData<string, int, string, string?> DamagedCases => new()
    {
        // key, stored number (or text for the solve times), what the log says (null: nothing)
        { PlayerStatistics.LevelsSolvedKey, -3, "", "Stored statsLevelsSolved -3 is below zero; it is read as 0." },
        { PlayerStatistics.SecondsPlayedKey, -1, "", "Stored statsSecondsPlayed -1 is below zero; it is read as 0." },
        { PlayerStatistics.SolveTimesKey, 0, "41:2 oops", "Stored solve times \"41:2 oops\" cannot be read" },
        { PlayerStatistics.SolveTimesKey, 0, "99999:1", "Stored solve times \"99999:1\" cannot be read" },
        { PlayerStatistics.SolveTimesKey, 0, "41:1 41:1", "Stored solve times \"41:1 41:1\" cannot be read" },
        { PlayerStatistics.SolveTimesKey, 0, "41:2 72:1", null },
    };

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void ADamagedStatisticIsReadAsZeroWithALineAndTheRestStays(string key, int number, string text, string? logged)
    {
        var g = new TestGame(play: false, storedProfile: s =>
        {
            TodaysProfile(s);
            s.SetInt(PlayerStatistics.LevelsSolvedKey, 9);
            s.SetInt(PlayerStatistics.BoosterKey(BoosterKind.SkipTheLevel), 4);
            // Written after the healthy values, so it replaces the 9 when the case is about
            // LevelsSolvedKey. Solve times are stored as text, the other damaged statistics as
            // integers.
            if (key == PlayerStatistics.SolveTimesKey) s.SetString(key, text);
            else s.SetInt(key, number);
        });
        var stats = g.Player.Statistics;
        if (logged is null)
        {
            Assert.DoesNotContain(g.Logged, l => l.Contains("Stored stats", StringComparison.Ordinal) || l.Contains("solve times", StringComparison.Ordinal));
            Assert.Equal(41, stats.MedianSolveSeconds());
        }
        else
        {
            Assert.Contains(g.Logged, l => l.Contains(logged, StringComparison.Ordinal));
        }
        // Damage stays with its own key: bad solve times or a negative play time leave the 9
        // solved levels standing.
        Assert.Equal(key == PlayerStatistics.LevelsSolvedKey ? 0 : 9, stats.LevelsSolved);
        Assert.Equal(4, stats.BoostersUsed(BoosterKind.SkipTheLevel));
        Assert.Equal((512, 23), (g.Player.gold, g.Player.currentArcadeLevel));
    }

    /// <summary>
    /// Times are rounded to whole seconds before the median is taken: 59.6 becomes 60, and the mean
    /// of 60 and 200 is 130. An even count can still end in a half: 45 and 60 give 52.5, which is
    /// shown rounded up as 53. The times 4000 and 5000 are both kept as 1801, so with 20 the middle
    /// is 1801, shown as "over 30 min".
    /// </summary>
    [Theory]
    // solve times in seconds, the median, as shown
    [InlineData(new double[0], null, "—")]
    [InlineData(new[] { 72.0 }, 72.0, "1 min 12 s")]
    [InlineData(new[] { 30.0, 90.0, 45.0 }, 45.0, "45 s")]
    [InlineData(new[] { 30.0, 90.0, 45.0, 60.0 }, 52.5, "53 s")]
    // Whole seconds are kept: 59.6 s counts as a minute.
    [InlineData(new[] { 59.6, 200.0 }, 130.0, "2 min 10 s")]
    // Past half an hour they share one bucket.
    [InlineData(new[] { 4000.0, 5000.0, 20.0 }, 1801.0, "over 30 min")]
    public void TheMedianTakesTheMiddleSolveOrTheMeanOfTheMiddleTwo(double[] seconds, double? median, string shown)
    {
        var stats = new PlayerStatistics();
        // One call both raises LevelsSolved and files the time, so the count at the end equals the
        // number of times given, long ones included.
        foreach (var s in seconds) stats.CountSolved(TimeSpan.FromSeconds(s));
        Assert.Equal(median, stats.MedianSolveSeconds());
        Assert.Equal(shown, PlayerStatistics.MedianText(stats.MedianSolveSeconds()));
        Assert.Equal(seconds.Length, stats.LevelsSolved);
    }

    /// <summary>
    /// Seconds left over are cut off, not rounded: 754 s is 12 min 34 s and reads "12 min". From an
    /// hour on, the minutes take two digits, and hours do not roll over into days: 90061 s reads
    /// "25 h 01 min".
    /// </summary>
    [Theory]
    [InlineData(0, "0 min")]
    [InlineData(59, "0 min")]
    [InlineData(754, "12 min")]
    [InlineData(3600, "1 h 00 min")]
    [InlineData(11100, "3 h 05 min")]
    [InlineData(90061, "25 h 01 min")]
    public void TimePlayedReadsInHoursAndMinutes(long seconds, string shown) =>
        Assert.Equal(shown, PlayerStatistics.PlayedText(seconds));

    [Fact]
    public void TimeOnADailyPlayedInBetweenIsNotALevelsSolveTime()
    {
        var time = new ManualTime();
        var g = new TestGame(services: p => p.Time = time);
        var stats = g.Player.Statistics;
        g.Host.RunFrames(1);
        time.Advance(TimeSpan.FromSeconds(10));
        g.Host.RunFrames(1);

        g.Director.GoToMainMenuScene(false);
        g.Host.RunFrames(1);
        g.Director.GoToGamePlayScene(GameMode.Daily);
        g.Host.RunFrames(1);
        // Makes sure the 100 seconds that follow are really spent on the daily, without which the
        // totals below would prove nothing.
        Assert.Equal(GameMode.Daily, g.Scene.currentGameMode);
        time.Advance(TimeSpan.FromSeconds(100));
        g.Host.RunFrames(1);

        g.Director.GoToMainMenuScene(false);
        g.Host.RunFrames(1);
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        g.Host.RunFrames(1);
        time.Advance(TimeSpan.FromSeconds(5));
        g.Host.RunFrames(1);
        g.Host.Type(g.Scene.answerString);
        Assert.True(g.Scene.won);
        // All three stretches count as play: 10 + 100 + 5 = 115. The level's own time leaves the
        // daily out, 10 + 5 = 15, and with a single solve that is also the median.
        Assert.Equal(115, stats.SecondsPlayed);
        Assert.Equal(15, stats.MedianSolveSeconds());
    }

    [Fact]
    public void PlayCountsSolvesBoostersAndTimeOnlyWhileALevelIsUpInAnActiveWindow()
    {
        var time = new ManualTime();
        var g = new TestGame(services: p => p.Time = time);
        var stats = g.Player.Statistics;
        g.Host.RunFrames(1);

        // 40 s on the board, 100 s with the window in the background, 20 s more on it.
        time.Advance(TimeSpan.FromSeconds(40));
        g.Host.RunFrames(1);
        g.Engine.WindowActive = false;
        // A frame runs after the window's state changes and before the clock moves, so the 100
        // seconds fall wholly within the inactive stretch.
        g.Host.RunFrames(1);
        time.Advance(TimeSpan.FromSeconds(100));
        g.Host.RunFrames(1);
        g.Engine.WindowActive = true;
        g.Host.RunFrames(1);
        time.Advance(TimeSpan.FromSeconds(20));
        g.Host.RunFrames(1);
        Assert.Equal(60, stats.SecondsPlayed);

        // A visit to the menu stops the clock and keeps the level's time.
        g.Director.GoToMainMenuScene(false);
        g.Host.RunFrames(1);
        time.Advance(TimeSpan.FromMinutes(10));
        g.Host.RunFrames(1);
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        g.Host.RunFrames(1);
        time.Advance(TimeSpan.FromSeconds(12));
        g.Host.RunFrames(1);
        // The 60 seconds from before and 12 after the return; the ten minutes on the menu add
        // nothing.
        Assert.Equal(72, stats.SecondsPlayed);

        g.Scene.ConfirmUsingBooster(BoosterKind.RemoveLetters);
        // RunSeconds drives frames but does not move ManualTime, so waits like this one add
        // nothing to the level's 72 seconds.
        g.Host.RunSeconds(1);
        Assert.Equal(1, stats.BoostersUsed(BoosterKind.RemoveLetters));
        g.Host.Type(g.Scene.answerString);
        Assert.True(g.Scene.won);
        Assert.Equal(1, stats.LevelsSolved);
        Assert.Equal(72, stats.MedianSolveSeconds());

        // The next level starts its own time; a booster refused (the level is won) is not counted.
        g.Scene.ConfirmUsingBooster(BoosterKind.SkipTheLevel);
        Assert.Equal(0, stats.BoostersUsed(BoosterKind.SkipTheLevel));
        g.Host.RunSeconds(3);
        g.Scene.OnContinueButtonPressed();
        g.Host.RunSeconds(2);
        time.Advance(TimeSpan.FromSeconds(30));
        g.Host.RunFrames(1);
        g.Scene.ConfirmUsingBooster(BoosterKind.SkipTheLevel);
        g.Host.RunSeconds(3);
        Assert.Equal(2, stats.LevelsSolved);
        Assert.Equal(1, stats.BoostersUsed(BoosterKind.SkipTheLevel));
        // A skipped level counts as solved, with its time: the mean of 72 and 30 is 51.
        Assert.Equal(51, stats.MedianSolveSeconds());

        // All of it is in the profile: a new start reads it back.
        var again = new TestGame(play: false, store: g.Host.Preferences);
        // The second game shares the first one's store but has its own statistics object, so these
        // figures must come from what was saved.
        var read = again.Player.Statistics;
        Assert.Equal((2, stats.SecondsPlayed, 51.0), (read.LevelsSolved, read.SecondsPlayed, read.MedianSolveSeconds()));
        Assert.Equal((1, 1), (read.BoostersUsed(BoosterKind.RemoveLetters), read.BoostersUsed(BoosterKind.SkipTheLevel)));
    }

    private sealed class Streaks : IDailyRecord
    {
        /// <summary>
        /// Fixed figures in place of real daily play. Streaks of 1 and 9 bring out both wordings on
        /// the panel, "1 day" and "9 days".
        /// </summary>
        public int DailiesSolved => 12;
        public int CurrentStreak => 1;
        public int BestStreak => 9;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    public void TheMenusStatisticsButtonOpensThePanelWhichFitsTheWindow(int width, int height)
    {
        // Past level 10, so Random shows too: the most buttons the menu has.
        var g = new TestGame(width, height, play: false, storedProfile: s => { TodaysProfile(s); s.SetInt("currentArcadeLevel", 11); });
        g.Host.RunSeconds(1);
        var m = g.Director.mainMenuScene;
        var button = m.statisticsButton;
        Assert.True(button.ActiveInHierarchy && m.randomButton.ActiveInHierarchy);
        Assert.Contains(g.Director.Focus.Buttons, b => b.GameObject == button);
        var (bx, by, bw, bh) = button.WorldRect;
        // The origin is the middle of the window and a margin of 8 is kept on all sides: at a
        // width of 360 the button must lie between -172 and 172.
        Assert.True(bx >= -width / 2f + 8 && bx + bw <= width / 2f - 8 && by >= -height / 2f + 8 && by + bh <= height / 2f - 8, $"{button.WorldRect} leaves or touches the window");
        // Hidden items are left out, as their rectangles cover nothing the player can see.
        foreach (var other in new[] { m.gameLogo, m.playButton, m.inviteButton, m.rankingButton, m.randomButton, m.ourGamesButton }.Where(o => o.ActiveSelf))
        {
            var (ox, oy, ow, oh) = other.WorldRect;
            Assert.False(bx < ox + ow && ox < bx + bw && by < oy + oh && oy < by + bh, $"the button overlaps {other.Name}");
        }
        // Both are set before the panel opens. The seeded profile holds no statistics, so the
        // single solve of 95 s gives "1" level and a median of "1 min 35 s".
        g.Player.Statistics.Daily = new Streaks();
        g.Player.Statistics.CountSolved(TimeSpan.FromSeconds(95));

        g.Host.Press(button);
        g.Host.RunSeconds(1);
        var dialog = g.Director.currentDialog?.GetComponent<StatisticsDialog>();
        Assert.NotNull(dialog);
        Assert.Equal(("1", "12", "1 day", "9 days", "1 min 35 s"), (dialog.levelsSolved.Content, dialog.dailiesSolved.Content,
            dialog.currentStreak.Content, dialog.bestStreak.Content, dialog.medianSolve.Content));
        // The panel is measured against the rectangle of the dialog cover, not against the
        // window's width and height.
        var (x, y, w, h) = dialog.GameObject.WorldRect;
        var screen = g.Director.dialogCover.WorldRect;
        Assert.True(x >= screen.X && y >= screen.Y && x + w <= screen.X + screen.W && y + h <= screen.Y + screen.H,
            $"the panel {(x, y, w, h)} leaves the screen {screen}");

        // The director has a second to let go of the dialog; after that, currentDialog must be
        // null again.
        dialog.OnCloseButtonPressed();
        g.Host.RunSeconds(1);
        Assert.Null(g.Director.currentDialog);
    }
}
