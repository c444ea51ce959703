/*
 * Starts games from a saved profile that predates the daily puzzle and checks what is read back,
 * logged and kept. Both tests go through Open, which prepares profile.json in a temporary folder,
 * starts a TestGame on it and collects the log. One test solves a daily and opens the same folder
 * again to see what was saved; the other adds a bad daily value and checks that the older values
 * survive. Unchanged repeats figures from BeforeTheDaily, so the two must be edited together.
 */
using Quillora.Engine;
using Quillora.Levels;
using Quillora.Players;
using Xunit;

namespace Quillora.Tests;

public class DailyProfileTests
{
    // A profile as the version before the daily wrote it, with a player well on.
    private const string BeforeTheDaily = """
        {"format": 1, "values": {
          "dbMode": {"text": "mobile"}, "gold": {"int": 1234}, "rateMode": {"int": 2}, "score": {"int": 16},
          "currentArcadeLevel": {"int": 17}, "currentArcadeSubLevel": {"int": 4}, "currentArcadeBombCount": {"int": 1},
          "currentArcadeRevealCount": {"int": 1}, "currentRandomLevel": {"int": 5}, "currentRandomSubLevel": {"int": 0},
          "currentRandomBombCount": {"int": 0}, "currentRandomRevealCount": {"int": 0},
          "freeGoldRegenCounter": {"text": "1798952944593"}, "hasAdsCounter": {"text": "has"}, "adsCounter": {"int": 3}
          EXTRA
        }}
        """;

    /// <summary>
    /// The extra text replaces EXTRA after the last value, so it must be empty or begin with a
    /// comma to keep the JSON valid. The word "keep" writes nothing and reads the folder as an
    /// earlier game left it.
    /// </summary>
    private static (TestGame Game, List<string> Log, string Folder) Open(string extra, string? folder = null)
    {
        folder ??= Directory.CreateTempSubdirectory("quillora-daily-profile").FullName;
        if (extra != "keep") File.WriteAllText(Path.Combine(folder, "profile.json"), BeforeTheDaily.Replace("EXTRA", extra, StringComparison.Ordinal));
        var log = new List<string>();
        var debug = new DebugLog { ToStandardError = false };
        debug.Written += log.Add;
        // With the zone fixed to UTC and the clock at 10:00 on 2 January, today's daily is
        // 2027-01-02 on whatever machine runs the test.
        var g = new TestGame(play: false, store: new FilePreferences(folder, kinds: Player.StoredKinds, log: debug), services: p => p.Clock.LocalZone = TimeZoneInfo.Utc)
        {
            Now = new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc),
        };
        log.AddRange(g.Logged);
        g.Platform.Log.Written += log.Add;
        return (g, log, folder);
    }

    private static void Unchanged(Player p) =>
        Assert.Equal((1234, 2, 16, 17, 4, 1, 5, 3), (p.gold, p.rateMode, p.score, p.currentArcadeLevel, p.currentArcadeSubLevel, p.currentArcadeBombCount, p.currentRandomLevel, p.adsCounter));

    [Fact]
    public void AnOlderProfileGainsTheDailyEmptyAndKeepsWhatItHeld()
    {
        var (g, log, folder) = Open("");
        var p = g.Player;
        Unchanged(p);
        Assert.Equal((0, 0, 0, (DateOnly?)null), (p.Daily.DailiesSolved, p.Daily.CurrentStreak, p.Daily.BestStreak, p.DailyDate));
        Assert.DoesNotContain(log, l => l.Contains("daily", StringComparison.OrdinalIgnoreCase));

        // Solve today's and read the file back as the next start does.
        var s = g.LevelStore;
        var words = Enumerable.Range(0, s.getAnswerOfLevel(1).Length).Select(i => s.getWordOfLevelAtIndex(1, i)).ToArray();
        // A pool of one level, copied from level 1, makes the daily's answer known, so it can be
        // typed below.
        DailyPool.GetSingleton(g.Engine).UsePool(TestGame.Levels((s.getFullAnswerOfLevel(1), s.getAvailableCharactersOfLevel(1), words)));
        g.Director.GoToGamePlayScene(GameMode.Daily);
        g.Host.RunFrames(2);
        g.Host.Type(s.getAnswerOfLevel(1));
        g.Host.RunSeconds(1);
        var (h, _, _) = Open("keep", folder);
        var q = h.Player;
        // The 22 is what a streak of one day pays; the score and the arcade place below must not
        // move with it.
        Assert.Equal(1234 + 22, q.gold);
        Assert.Equal((16, 17, 4, 1), (q.score, q.currentArcadeLevel, q.currentArcadeSubLevel, q.currentArcadeBombCount));
        Assert.Equal(("2027-01-02", 1, 1), (q.Daily.SolvedText, q.Daily.CurrentStreak, q.Daily.BestStreak));
    }

    [Theory]
    [InlineData(""","dailySolved": {"int": 5}""", "\"dailySolved\" is not a text")]
    [InlineData(""","dailySolved": {"text": "2027-01-01,soon"}""", "\"soon\" is not a date")]
    [InlineData(""","dailyBestStreak": {"text": "many"}""", "\"dailyBestStreak\" is not a whole number")]
    [InlineData(""","dailyDate": {"text": "2027-02-30"}, "dailyLetters": {"text": "AB"}""", "\"2027-02-30\" is not a date")]
    [InlineData(""","dailyLastSeen": {"int": 3}""", "\"dailyLastSeen\" is not a text")]
    public void ADamagedDailyValueIsLoggedAndReadAsNoneWithoutLosingTheRest(string extra, string logged)
    {
        var (g, log, folder) = Open(extra);
        Unchanged(g.Player);
        Assert.Contains(log, l => l.Contains(logged, StringComparison.Ordinal));
        // One bad value must not get the whole file set aside as unreadable.
        Assert.False(File.Exists(Path.Combine(folder, "profile.json.unreadable")));
        Assert.Null(g.Player.DailyDate);
    }
}
