/*
 * Checks how the player handles replies from the game server and friend listings. Start builds a
 * game from a stored profile and gives every web call a request that stays pending in Sent, so a
 * test triggers a call, finishes the newest request and runs frames until the waiting routine
 * notices. Answer takes the shorter path and hands a reply routine a request that is already
 * completed. The tests then compare profile fields, the syncing and error flags, the log and the
 * store. They expect usable replies to change the profile in memory only, and unusable ones to
 * leave it as it was.
 */
using System.Collections;
using Quillora.Engine;
using Quillora.Players;
using Xunit;

namespace Quillora.Tests;

public class GameServerTests
{
    private const string LoginUrl = "https://game.example.com/login_facebook_wordgame";
    private const string ScoresUrl = "https://game.example.com/get_friends_scores_wordgame";

    /// <summary>
    /// Keeps every balance it is told, in order, so a test can read the latest one as Heard[^1].
    /// </summary>
    private sealed class CountingListener : GoldListener
    {
        public readonly List<int> Heard = new();
        public void UpdateGold(int newGold) => Heard.Add(newGold);
    }

    /// <summary>
    /// Ties a running game to what the tests watch. Sent is the very list the web handler appends
    /// to, so Sent[^1] is the newest request and the one to finish after triggering a call.
    /// </summary>
    private sealed record Game(TestGame G, CountingListener Listener, List<WebRequest> Sent, List<string> Log)
    {
        public Player P => G.Player;
        public MemoryPreferences Store => G.Host.Preferences;
    }

    /// <summary>A player at Arcade level 5 with the given gold; every request stays in flight until the test answers it.</summary>
    private static Game Start(int gold = 400)
    {
        // Created before the game because the web handler below captures it and may be called as
        // soon as the game exists.
        var sent = new List<WebRequest>();
        var g = new TestGame(play: false, storedProfile: s =>
        {
            s.SetString("dbMode", "mobile");
            s.SetString("hasAdsCounter", "has");
            s.SetInt("gold", gold);
            s.SetInt("currentArcadeLevel", 5);
            s.SetInt("currentRandomLevel", 2);
        }, web: call =>
        {
            var r = WebRequest.Pending(call.Url);
            sent.Add(r);
            return r;
        });
        // The listener joins after the game is built, so Heard holds nothing from the loading of
        // the stored profile.
        var listener = new CountingListener();
        g.Player.AddGoldListener(listener);
        return new Game(g, listener, sent, g.Logged);
    }

    private static void Stop(Game game)
    {
        _ = game;
    }

    /// <summary>Runs a reply routine of the player on an already answered request.</summary>
    private static void Answer(Game game, Func<WebRequest, IEnumerator> routine, string reply, string? error = null)
    {
        // The request is complete before the routine starts, so a single frame is enough and
        // callers can assert straight after. It is built here rather than by the web handler and
        // therefore never shows up in Sent.
        game.P.StartRoutine(routine(WebRequest.Completed(reply, error)));
        game.G.Host.RunFrames(1);
    }

    /// <summary>
    /// Takes the newest match, since the same address may have been called before. Last throws when
    /// nothing was sent there, which fails the test.
    /// </summary>
    private static WebCall LastCall(Game game, string url) => game.G.Host.Web.Calls.Last(c => c.Url == url);

    /// <summary>
    /// The balance offered as osg is 50 below the stored gold: 400 gives 350, 401 gives 351 and
    /// 1000 gives 950. A stored 0 is the exception and must send 350, the same as 400, rather than
    /// a negative number.
    /// </summary>
    [Theory]
    [InlineData(400, "350")]
    [InlineData(401, "351")]
    [InlineData(1000, "950")]
    [InlineData(0, "350")]
    public void TheLogInSendsTheBalanceItOffersAndWaitsForTheReply(int gold, string osg)
    {
        var game = Start(gold);
        try
        {
            // Raised beforehand so that the check of GotSyncError below proves that starting a log
            // in clears an old error.
            game.P.syncError = true;
            game.P.SyncPlayerInfos();
            var call = LastCall(game, LoginUrl);
            Assert.Equal("POST", call.Method);
            Assert.Equal(new[] { "osg", "gid" }, call.Fields.Select(f => f.Key));
            Assert.Equal((osg, "16"), (call.Field("osg"), call.Field("gid")));
            Assert.True(game.P.IsSyncing());
            Assert.False(game.P.GotSyncError());

            // Without an answer the player must go on syncing, however many frames pass; only the
            // Finish below may end it.
            game.G.Host.RunSeconds(2.5f);
            Assert.True(game.P.IsSyncing());
            // Noticed within a second of arriving.
            game.Sent[^1].Finish("{\"mt\":\"lf\"}");
            game.G.Host.RunSeconds(1.05f);
            Assert.False(game.P.IsSyncing());
        }
        finally { Stop(game); }
    }

    /// <summary>
    /// A complete log in reply, also used with an HTTP error to show that the error outweighs a
    /// good body. The gold arrives as a quoted "1234" while the levels and counts are plain
    /// numbers, so the reader has to accept both forms.
    /// </summary>
    private const string GoodLogin =
        "{\"mt\":\"lf\",\"id\":77,\"fbUid\":\"fb-77\",\"s\":\"TOPSECRET-9f2\",\"g\":\"1234\",\"cal\":9,\"casl\":3,\"cabc\":1,\"carc\":2," +
        "\"crl\":4,\"crsl\":1,\"crbc\":0,\"crrc\":1,\"rm\":2,\"score\":8}";

    [Fact]
    public void AGoodLogInReplyFillsTheProfileInMemoryOnly()
    {
        var game = Start();
        try
        {
            // Read before the log in, so that the comparison at the end counts only flushes caused
            // by the reply.
            var flushes = game.Store.FlushCount;
            game.P.SyncPlayerInfos();
            game.Sent[^1].Finish(GoodLogin);
            game.G.Host.RunSeconds(1.05f);
            var p = game.P;
            Assert.False(p.IsSyncing());
            Assert.False(p.GotSyncError());
            Assert.Equal((77, "fb-77", "TOPSECRET-9f2", 1234), (p.playerId, p.facebookUid, p._secret, p.gold));
            Assert.Equal((9, 3, 1, 2), (p.currentArcadeLevel, p.currentArcadeSubLevel, p.currentArcadeBombCount, p.currentArcadeRevealCount));
            Assert.Equal((4, 1, 0, 1), (p.currentRandomLevel, p.currentRandomSubLevel, p.currentRandomBombCount, p.currentRandomRevealCount));
            Assert.Equal((2, 8), (p.rateMode, p.score));
            // Setting the fields is not enough: the gold listeners must hear the new balance too,
            // or what they display would go stale.
            Assert.Equal(1234, game.Listener.Heard[^1]);
            // Memory now says 1234 gold and level 9, yet the store must still hold 400 and level 5
            // with no extra flush.
            Assert.Equal((400, 5, flushes), (game.Store.GetInt("gold"), game.Store.GetInt("currentArcadeLevel"), game.Store.FlushCount));
            Assert.DoesNotContain(game.Log, l => l.Contains("TOPSECRET", StringComparison.Ordinal));
        }
        finally { Stop(game); }
    }

    /// <summary>
    /// The rows cover a transport error, an HTTP error with a good body, text that is not JSON,
    /// JSON that is not an object, and a missing or foreign "mt". The last two carry the right type
    /// but lack fields or hold a gold value that is no number.
    /// </summary>
    [Theory]
    [InlineData("", "offline")]
    [InlineData(GoodLogin, "HTTP 502")]
    [InlineData("<html>", null)]
    [InlineData("[1,2]", null)]
    [InlineData("{\"id\":77,\"s\":\"TOPSECRET\",\"g\":5}", null)]
    [InlineData("{\"mt\":\"gfsswg\",\"s\":\"TOPSECRET\",\"g\":5}", null)]
    // Half-good replies change nothing either: no field is taken before all are read.
    [InlineData("{\"mt\":\"lf\",\"id\":77,\"fbUid\":\"x\",\"s\":\"TOPSECRET\",\"g\":5}", null)]
    [InlineData("{\"mt\":\"lf\",\"id\":77,\"fbUid\":\"x\",\"s\":\"TOPSECRET\",\"g\":\"lots\",\"cal\":9,\"casl\":3,\"cabc\":1,\"carc\":2,\"crl\":4,\"crsl\":1,\"crbc\":0,\"crrc\":1,\"rm\":2,\"score\":8}", null)]
    public void AFailedLogInSetsTheErrorFlagAndLeavesTheProfileAlone(string reply, string? error)
    {
        var game = Start();
        try
        {
            game.P.SyncPlayerInfos();
            game.Sent[^1].Finish(reply, error);
            game.G.Host.RunSeconds(1.05f);
            var p = game.P;
            Assert.False(p.IsSyncing());
            Assert.True(p.GotSyncError());
            // An id of -1 and two empty strings are the logged-out state. Gold 5 from the replies
            // must not show up here, which would mean that fields were copied before the whole
            // reply had been read.
            Assert.Equal((-1, "", "", 400, 5, 0), (p.playerId, p.facebookUid, p._secret, p.gold, p.currentArcadeLevel, p.score));
            // Exactly one line is expected, so a failure may neither pass silently nor be reported
            // twice. The secret in the reply must stay out of it.
            Assert.Single(game.Log, l => l.StartsWith("Log In to server failed", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Log, l => l.Contains("TOPSECRET", StringComparison.Ordinal));
        }
        finally { Stop(game); }
    }

    /// <summary>One economy reply: the routine, the reply and what the profile must look like after it.</summary>
    public sealed record EconomyCase(string Name, Func<Player, WebRequest, IEnumerator> Routine, string Reply, bool Fails,
        Func<Player, object> Read, object Expected)
    {
        /// <summary>
        /// The test runner shows this text for the row, so a short name identifies a failing case
        /// better than the record's full contents.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The order of the values matters, because the Expected tuples in the table are compared with
    /// them by position. For "buy sub-level", (340, 0, 5, 5, 0, 0) reads as 60 gold paid, score 0,
    /// level 5, mask 5 and both counts 0.
    /// </summary>
    private static readonly Func<Player, object> Arcade = p => (p.gold, p.score, p.currentArcadeLevel, p.currentArcadeSubLevel, p.currentArcadeBombCount, p.currentArcadeRevealCount);
    /// <summary>
    /// Here only the gold can tell the two daily rows apart: a sub-level costs 60 and leaves 340,
    /// while removing letters leaves 400. The mask and the count stay 0 in both.
    /// </summary>
    private static readonly Func<Player, object> Daily = p => (p.gold, p.DailySubLevel, p.DailyBombCount);
    /// <summary>
    /// Leaves out the score, so a Random row says nothing about it. "reveal count of Random"
    /// expects (340, 2, 0, 0, 3): 60 gold paid and the count set to the 3 that came as a string.
    /// </summary>
    private static readonly Func<Player, object> Random = p => (p.gold, p.currentRandomLevel, p.currentRandomSubLevel, p.currentRandomBombCount, p.currentRandomRevealCount);

    // The profile before each case: 400 gold, score 0, Arcade 5 with mask 0 and counts 0, Random 2.
    public static TheoryData<EconomyCase> EconomyCases => new()
    {
        new EconomyCase("buy sub-level", (p, w) => p.WaitForBuySubLevel(w), "{\"mt\":\"bslw\",\"gm\":1,\"csl\":5}", false, Arcade, (340, 0, 5, 5, 0, 0)),
        new EconomyCase("buy sub-level without mask", (p, w) => p.WaitForBuySubLevel(w), "{\"mt\":\"bslw\",\"gm\":1}", true, Arcade, (400, 0, 5, 0, 0, 0)),
        new EconomyCase("skip level", (p, w) => p.WaitForSkipLevel(w), "{\"mt\":\"slwg\"}", false, Arcade, (200, 0, 5, 0, 0, 0)),
        new EconomyCase("skip level, other type", (p, w) => p.WaitForSkipLevel(w), "{\"mt\":\"bslw\"}", true, Arcade, (400, 0, 5, 0, 0, 0)),
        new EconomyCase("reveal count of Random", (p, w) => p.WaitForSaveRevealCount(w, GameMode.Random), "{\"mt\":\"srvg\",\"nrc\":\"3\"}", false, Random, (340, 2, 0, 0, 3)),
        new EconomyCase("reveal count not a number", (p, w) => p.WaitForSaveRevealCount(w, GameMode.Random), "{\"mt\":\"srvg\",\"nrc\":\"three\"}", true, Random, (400, 2, 0, 0, 0)),
        new EconomyCase("remove letters", (p, w) => p.WaitForUseBooster(w), "{\"mt\":\"uhwg\",\"ht\":2,\"gm\":1}", false, Arcade, (320, 0, 5, 0, 1, 0)),
        new EconomyCase("reveal a letter in Random", (p, w) => p.WaitForUseBooster(w), "{\"mt\":\"uhwg\",\"ht\":1,\"gm\":2}", false, Random, (340, 2, 0, 0, 1)),
        // The server keeps no daily: a reply that names its mode changes none of the daily's state.
        new EconomyCase("sub-level of the daily", (p, w) => p.WaitForBuySubLevel(w), "{\"mt\":\"bslw\",\"gm\":3,\"csl\":5}", false, Daily, (340, 0, 0)),
        new EconomyCase("remove letters in the daily", (p, w) => p.WaitForUseBooster(w), "{\"mt\":\"uhwg\",\"ht\":2,\"gm\":3}", false, Daily, (400, 0, 0)),
        new EconomyCase("booster garbage", (p, w) => p.WaitForUseBooster(w), "uhwg", true, Arcade, (400, 0, 5, 0, 0, 0)),
        new EconomyCase("new Random level", (p, w) => p.WaitForStartRandomLevel(w), "{\"mt\":\"srwg\",\"ncrl\":4}", false, Random, (400, 4, 0, 0, 0)),
        new EconomyCase("new Random level missing", (p, w) => p.WaitForStartRandomLevel(w), "{\"mt\":\"srwg\"}", true, Random, (400, 2, 0, 0, 0)),
        new EconomyCase("Arcade win", (p, w) => p.WaitForWonArcade(w), "{\"mt\":\"wawg\",\"ncal\":6}", false, Arcade, (404, 1, 6, 0, 0, 0)),
        // A level that skips ahead is stale: nothing changes, and it is no failure.
        new EconomyCase("Arcade win skipping a level", (p, w) => p.WaitForWonArcade(w), "{\"mt\":\"wawg\",\"ncal\":7}", false, Arcade, (400, 0, 5, 0, 0, 0)),
        new EconomyCase("Arcade win, other type", (p, w) => p.WaitForWonArcade(w), "{\"mt\":\"srwg\",\"ncal\":6}", true, Arcade, (400, 0, 5, 0, 0, 0)),
        new EconomyCase("free coins", (p, w) => p.WaitForClaimFreeCoins(w), "{\"mt\":\"cfgwg\",\"cg\":60}", false, Arcade, (460, 0, 5, 0, 0, 0)),
        new EconomyCase("free coins without amount", (p, w) => p.WaitForClaimFreeCoins(w), "{\"mt\":\"cfgwg\"}", true, Arcade, (400, 0, 5, 0, 0, 0)),
        new EconomyCase("reset Arcade", (p, w) => p.WaitForResetArcadeProgress(w), "{\"mt\":\"rawg\"}", false, Arcade, (400, 0, 1, 0, 0, 0)),
        new EconomyCase("reset Arcade, failed", (p, w) => p.WaitForResetArcadeProgress(w), "", true, Arcade, (400, 0, 5, 0, 0, 0)),
    };

    /// <summary>
    /// Runs each row through the same checks. A failed reply must change no field, raise the error
    /// flag and log one line; a stale one, such as an Arcade win that names level 7 while the
    /// player is on 5, changes nothing either but counts as handled.
    /// </summary>
    [Theory]
    [MemberData(nameof(EconomyCases))]
    public void EconomyRepliesChangeTheProfileOnlyOnSuccessAndNeverWriteTheStore(EconomyCase c)
    {
        var game = Start();
        try
        {
            var flushes = game.Store.FlushCount;
            // Set by hand because no request was really sent; otherwise the flag would be false
            // all along and the check below would prove nothing.
            game.P.syncing = true;
            Answer(game, w => c.Routine(game.P, w), c.Reply);
            Assert.Equal(c.Expected, c.Read(game.P));
            Assert.False(game.P.IsSyncing());
            Assert.Equal(c.Fails, game.P.GotSyncError());
            Assert.Equal(c.Fails ? 1 : 0, game.Log.Count(l => l.Contains(" failed (", StringComparison.Ordinal)));
            // Holds for successful rows too: a purchase that leaves 340 gold in memory still
            // leaves 400 in the store.
            Assert.Equal((flushes, 400, 5), (game.Store.FlushCount, game.Store.GetInt("gold"), game.Store.GetInt("currentArcadeLevel")));
        }
        finally { Stop(game); }
    }

    [Theory]
    [InlineData("BuySubLevel failed")]
    [InlineData("wonArcade failed")]
    public void EachFailureNamesItsOperation(string line)
    {
        var game = Start();
        try
        {
            // The row's expected text also selects the routine: a line starting with "Buy" runs
            // the sub-level purchase and any other runs the Arcade win. A row for a third
            // operation needs its own branch here.
            Answer(game, line.StartsWith("Buy", StringComparison.Ordinal) ? game.P.WaitForBuySubLevel : game.P.WaitForWonArcade, "", "offline");
            Assert.Single(game.Log, l => l.StartsWith(line, StringComparison.Ordinal));
        }
        finally { Stop(game); }
    }

    [Fact]
    public void FreeCoinsFromTheServerComeBackInADay()
    {
        var game = Start();
        try
        {
            Answer(game, game.P.WaitForClaimFreeCoins, "{\"mt\":\"cfgwg\",\"cg\":\"60\"}");
            // 86400000 ms is 24 hours, counted from the game's own clock. The amount comes as the
            // string "60" here and as a number in the table, and both must add 60 gold.
            Assert.Equal(game.G.NowMs + 86400000, game.P.freeGoldRegenCounter);
            Assert.Equal(460, game.Listener.Heard[^1]);
        }
        finally { Stop(game); }
    }

    /// <summary>
    /// Replies to these two saves don't touch the flags, not even when they are garbage or the line
    /// is down, so a save can't end or spoil a sync that is still running.
    /// </summary>
    [Fact]
    public void SavesThatAreNotReadLeaveTheFlagsAlone()
    {
        var game = Start();
        try
        {
            game.P.syncing = true;
            Answer(game, game.P.WaitForSaveSubLevel, "garbage");
            Answer(game, game.P.WaitForSaveRateMode, "", "offline");
            Assert.True(game.P.IsSyncing());
            Assert.False(game.P.GotSyncError());
        }
        finally { Stop(game); }
    }

    /// <summary>
    /// Wraps the list the way the friend listing delivers it. A usable list makes the player ask
    /// for the scores at once, so afterwards Sent[^1] is that scores request and can be finished by
    /// the test.
    /// </summary>
    private static void GiveFriends(Game game, string data)
    {
        Answer(game, game.P.WaitForRequestFacebookFriends, "{\"data\":" + data + "}");
    }

    private const string ThreeFriends = "[{\"id\":\"10\",\"name\":\"Ada\"},{\"id\":\"20\",\"name\":\"Bo\"},{\"id\":\"30\",\"name\":\"Cy\"}]";

    [Fact]
    public void AFriendListAsksForTheScoresAndTheAnswerFillsOnlyTheFriendsItNames()
    {
        var game = Start();
        try
        {
            var p = game.P;
            GiveFriends(game, ThreeFriends);
            var call = LastCall(game, ScoresUrl);
            // The ids go out in list order, without quotes or spaces, although the listing gave
            // them as strings.
            Assert.Equal((16.ToString(System.Globalization.CultureInfo.InvariantCulture), "[10,20,30]"), (call.Field("gid"), call.Field("fuids")));
            Assert.True(p.IsRequestingFriendScores());
            Assert.Equal(3, p.GetNumberOfFacebookFriends());
            Assert.Equal(new[] { 0, 0, 0 }, Enumerable.Range(0, 3).Select(p.GetFriendScoreAtIndex));

            // Names one known friend and one stranger. Friend 20 gets 7, the unnamed friends 10
            // and 30 keep 0, and id 99 must neither add an entry nor disturb the order.
            game.Sent[^1].Finish("{\"mt\":\"gfsswg\",\"fss\":{\"20\":7,\"99\":3}}");
            game.G.Host.RunSeconds(1.05f);
            Assert.False(p.IsRequestingFriendScores());
            Assert.Equal(new[] { 0, 7, 0 }, Enumerable.Range(0, 3).Select(p.GetFriendScoreAtIndex));
            Assert.Equal(new[] { "10", "20", "30" }, Enumerable.Range(0, 3).Select(p.GetFriendUidAtIndex));
            Assert.False(p.GotSyncError());
        }
        finally { Stop(game); }
    }

    /// <summary>
    /// The edges of the list format: one id must bring no stray comma, and an empty list is still
    /// sent, as a bare pair of brackets.
    /// </summary>
    [Theory]
    [InlineData("[{\"id\":\"10\",\"name\":\"Ada\"}]", "[10]")]
    [InlineData("[]", "[]")]
    public void TheFriendIdsAreSentAsABracketedList(string friends, string fuids)
    {
        var game = Start();
        try
        {
            GiveFriends(game, friends);
            Assert.Equal(fuids, LastCall(game, ScoresUrl).Field("fuids"));
        }
        finally { Stop(game); }
    }

    /// <summary>
    /// Unlike a failed log in, missing scores do not raise the sync error. Waiting must still end,
    /// or the player would seem to be asking for scores forever.
    /// </summary>
    [Theory]
    [InlineData("", "offline")]
    [InlineData("{\"mt\":\"lf\",\"fss\":{\"20\":7}}", null)]
    [InlineData("nonsense", null)]
    public void AnUnusableScoresAnswerKeepsEveryFriendAtZeroAndRaisesNoFlag(string reply, string? error)
    {
        var game = Start();
        try
        {
            GiveFriends(game, ThreeFriends);
            game.Sent[^1].Finish(reply, error);
            game.G.Host.RunSeconds(1.05f);
            Assert.False(game.P.IsRequestingFriendScores());
            Assert.False(game.P.GotSyncError());
            Assert.Equal(new[] { 0, 0, 0 }, Enumerable.Range(0, 3).Select(game.P.GetFriendScoreAtIndex));
        }
        finally { Stop(game); }
    }

    [Theory]
    [InlineData("{\"data\":{\"id\":\"10\"}}")]
    [InlineData("{\"paging\":{}}")]
    [InlineData("<html>")]
    public void AnUnusableFriendListingChangesNothing(string answer)
    {
        var game = Start();
        try
        {
            Answer(game, game.P.WaitForRequestFacebookFriends, answer);
            // -1 means that no list has been received, which differs from the 0 of an empty list.
            // No scores may be requested in that state.
            Assert.Equal(-1, game.P.GetNumberOfFacebookFriends());
            Assert.DoesNotContain(game.G.Host.Web.Calls, c => c.Url == ScoresUrl);
            Assert.False(game.P.IsRequestingFriendScores());
        }
        finally { Stop(game); }
    }

    [Fact]
    public void NamesComeFromTheOwnNameFirstThenTheFriendList()
    {
        var game = Start();
        try
        {
            var p = game.P;
            // No list yet: only the own id (empty while logged out) has a name.
            Assert.Equal(-1, p.GetNumberOfFacebookFriends());
            Assert.Equal("", p.GetFacebookName("20"));
            Answer(game, p.WaitForRequestFacebookName, "{\"name\":\"Me\"}");
            Assert.Equal("Me", p.GetFacebookName(""));
            // A reply without a name must not wipe the one already known.
            Answer(game, p.WaitForRequestFacebookName, "{\"id\":\"5\"}");
            Assert.Equal("Me", p._facebookName);

            // Friend 20 is called Bo in the list, so making 20 the own id shows which source wins:
            // the answer must be "Me". Id 10 falls through to the list, and 40, found in neither,
            // gives an empty string.
            p._facebookUid = "20";
            GiveFriends(game, ThreeFriends);
            Assert.Equal(("Me", "Ada", ""), (p.GetFacebookName("20"), p.GetFacebookName("10"), p.GetFacebookName("40")));
        }
        finally { Stop(game); }
    }
}
