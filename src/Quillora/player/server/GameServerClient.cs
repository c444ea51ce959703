/*
 * Applies game server and friend replies to the shared player object p, which holds the state that
 * changes; the class itself keeps only its constructor arguments. Each WaitFor method is a
 * coroutine: calling it merely builds the enumerator, and the reply is read once stepping it finds
 * the request done. SyncPlayerInfos and RequestFriendScores post their own requests and start the
 * matching wait, while the other waits take a request the caller has made. Economy replies that
 * change the player go through WaitForEconomyReply, which reports failure in p.syncError and the
 * log. A good friend list leads straight on to the score request.
 */
using System.Collections;
using System.Globalization;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;

namespace Quillora.Players.Server;

/// <summary>
/// Dormant: the client side of the game server (log-in, friends' scores, the server variants of the
/// economy). This build keeps the profile on the device, so nothing in the game starts any of it;
/// the player object exposes these operations under the names its callers know, and the tests run
/// them against scripted replies. No handler writes the store: the server holds the copy.
/// </summary>
internal sealed class GameServerClient(Player p, PlatformServices platform, GameConfig config)
{
    private PlatformServices Platform => platform;
    private DebugLog DebugLog => platform.Log;
    private UtcClock UtcClock => platform.Clock;
    private GameConfig GameConfig => config;

    /// <summary>
    /// ApplyLogin requires all of these and then looks them up by name, so a key read there but
    /// absent from this list would throw instead of failing the log-in cleanly.
    /// </summary>
    private static readonly string[] LoginIntegers =
        { "id", "g", "cal", "casl", "cabc", "carc", "crl", "crsl", "crbc", "crrc", "rm", "score" };

    private static KeyValuePair<string, string> Field(string name, string value) => new(name, value);
    /// <summary>
    /// Invariant formatting keeps the number's text independent of the device's language settings.
    /// </summary>
    private static KeyValuePair<string, string> Field(string name, int value) => new(name, value.ToString(CultureInfo.InvariantCulture));
    private static string GameIdText => GameConfig.GameId.ToString(CultureInfo.InvariantCulture);

    // ---- log-in ----

    public void SyncPlayerInfos()
    {
        // Raised before the request goes out and lowered by WaitForRequest. Clearing syncError as
        // well keeps an earlier failure from being taken for this attempt's result.
        p.syncing = true;
        p.syncError = false;
        // The osg value never drops below 350: gold of 500 is sent as 450, 401 as 351, and 400 or
        // less as 350.
        var www = Platform.Web.PostForm(GameConfig.GameServerBaseUrl + Player.LoginPath, new[]
        {
            Field("osg", p._gold > 400 ? p._gold - 50 : 350),
            Field("gid", GameIdText),
        });
        // The method returns at once; the outcome shows up later in the player's fields, syncing
        // and syncError.
        p.StartRoutine(WaitForRequest(www));
    }

    public IEnumerator WaitForRequest(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        // Lowered before the reply is judged, so a failed log-in ends the syncing state just as a
        // good one does.
        p.syncing = false;
        // The reply carries the secret: log why it failed, never what it said.
        if (!TryReadReply(www, "lf", out var reply, out var problem) || !ApplyLogin(reply, out problem))
        {
            p.syncError = true;
            DebugLog.Log($"Log In to server failed ({problem})");
            yield break;
        }
        p.UpdateGoldToListeners();
    }

    // Every member is checked before any is taken, so a half-good reply changes nothing.
    private bool ApplyLogin(Json reply, out string problem)
    {
        // Parsed numbers wait here until the whole reply has passed; p is untouched while a check
        // can still fail.
        var values = new Dictionary<string, int>(LoginIntegers.Length);
        foreach (var key in LoginIntegers)
        {
            if (!TryReadInt(reply[key], out var v)) { problem = $"member \"{key}\" is missing or not a whole number"; return false; }
            values[key] = v;
        }
        // These two are checked for presence only, not for their type.
        foreach (var key in new[] { "fbUid", "s" })
        {
            if (!reply.Has(key)) { problem = $"member \"{key}\" is missing"; return false; }
        }
        // No check follows from here on, so the assignments are taken as one set.
        p._playerId = values["id"];
        p._facebookUid = reply["fbUid"].AsString;
        p._secret = reply["s"].AsString;
        p._gold = values["g"];
        p._currentArcadeLevel = values["cal"];
        p._currentArcadeSubLevel = values["casl"];
        p._currentArcadeBombCount = values["cabc"];
        p._currentArcadeRevealCount = values["carc"];
        p._currentRandomLevel = values["crl"];
        p._currentRandomSubLevel = values["crsl"];
        p._currentRandomBombCount = values["crbc"];
        p._currentRandomRevealCount = values["crrc"];
        p._rateMode = values["rm"];
        p._score = values["score"];
        problem = "";
        return true;
    }

    // ---- the server variants of the economy: their replies ----

    public IEnumerator WaitForBuySubLevel(WebRequest www) => WaitForEconomyReply(www, "bslw", "BuySubLevel failed", reply =>
    {
        // Both numbers must parse before gold is taken. The price comes from the local Boosters
        // table, not from the reply.
        if (!TryReadInt(reply["gm"], out var gm) || !TryReadInt(reply["csl"], out var csl)) return false;
        p._gold = Player.AddGold(p._gold, -Boosters.SubLevelPrice);
        p.UpdateGoldToListeners();
        // The server speaks the mode's stored number; one it does not know changes nothing.
        p.SetSubLevel(ServerMode(gm), csl);
        return true;
    });

    // The server keeps Arcade and Random only; a reply naming the local daily (or any other number) changes nothing.
    private static GameMode ServerMode(int gm) => (GameMode)gm is GameMode.Arcade or GameMode.Random ? (GameMode)gm : 0;

    /// <summary>
    /// The reply's content is not used: a readable reply of type slwg is enough to charge the local
    /// price.
    /// </summary>
    public IEnumerator WaitForSkipLevel(WebRequest www) => WaitForEconomyReply(www, "slwg", "SkipLevel failed", _ =>
    {
        p._gold = Player.AddGold(p._gold, -Boosters.PriceOf(BoosterKind.SkipTheLevel));
        p.UpdateGoldToListeners();
        return true;
    });

    /// <summary>
    /// The reply gives only the new count, nrc; which mode it belongs to comes from the caller's
    /// gameMode.
    /// </summary>
    public IEnumerator WaitForSaveRevealCount(WebRequest www, GameMode gameMode) => WaitForEconomyReply(www, "srvg", "SaveRevealCount failed", reply =>
    {
        if (!TryReadInt(reply["nrc"], out var nrc)) return false;
        if (gameMode == GameMode.Arcade) p._currentArcadeRevealCount = nrc;
        else if (gameMode == GameMode.Random) p._currentRandomRevealCount = nrc;
        p._gold = Player.AddGold(p._gold, -Boosters.SubLevelPrice);
        p.UpdateGoldToListeners();
        return true;
    });

    public IEnumerator WaitForUseBooster(WebRequest www) => WaitForEconomyReply(www, "uhwg", "UseBooster failed", reply =>
    {
        // Read together up front, so a reply with only one of the two fails before the booster is
        // applied.
        if (!TryReadInt(reply["ht"], out var ht) || !TryReadInt(reply["gm"], out var gm)) return false;
        // The rules of UseBooster; the server has stored the result already.
        p.ApplyBoosterUse((BoosterKind)ht, ServerMode(gm));
        p.UpdateGoldToListeners();
        return true;
    });

    /// <summary>
    /// A new random level starts clean, so sub-level, bomb count and reveal count go to zero along
    /// with the level change.
    /// </summary>
    public IEnumerator WaitForStartRandomLevel(WebRequest www) => WaitForEconomyReply(www, "srwg", "startRandomLevel failed", reply =>
    {
        if (!TryReadInt(reply["ncrl"], out var ncrl)) return false;
        p._currentRandomLevel = ncrl;
        p._currentRandomSubLevel = 0;
        p._currentRandomBombCount = 0;
        p._currentRandomRevealCount = 0;
        return true;
    });

    /// <summary>
    /// Safe against a repeated reply: at level 7 an answer of 8 pays the reward and moves on, and a
    /// second 8 no longer equals 7 + 1, so it pays nothing. Such an answer returns true, which ends
    /// the wait without raising syncError.
    /// </summary>
    public IEnumerator WaitForWonArcade(WebRequest www) => WaitForEconomyReply(www, "wawg", "wonArcade failed", reply =>
    {
        if (!TryReadInt(reply["ncal"], out var ncal)) return false;
        // Only the next level counts; any other answer is stale and changes nothing.
        if (ncal != p._currentArcadeLevel + 1) return true;
        p._gold = Player.AddGold(p._gold, Player.ArcadeReward);
        p._score++;
        p._currentArcadeLevel = ncal;
        p._currentArcadeSubLevel = 0;
        p._currentArcadeBombCount = 0;
        p._currentArcadeRevealCount = 0;
        p.UpdateGoldToListeners();
        return true;
    });

    /// <summary>
    /// Here the amount added is the server's own cg, unlike the purchases, which use local prices.
    /// </summary>
    public IEnumerator WaitForClaimFreeCoins(WebRequest www) => WaitForEconomyReply(www, "cfgwg", "ClaimFreeCoins failed", reply =>
    {
        if (!TryReadInt(reply["cg"], out var cg)) return false;
        p._gold = Player.AddGold(p._gold, cg);
        p.UpdateGoldToListeners();
        // Stored as a point in time, in epoch milliseconds, not as a remaining duration.
        p._freeGoldRegenCounter = UtcClock.EpochMilliseconds + Player.ServerFreeCoinsInterval;
        return true;
    });

    /// <summary>
    /// Arcade levels count from 1 while the counters within a level count from 0. Gold, score and
    /// the Random fields are left alone.
    /// </summary>
    public IEnumerator WaitForResetArcadeProgress(WebRequest www) => WaitForEconomyReply(www, "rawg", "ResetArcadeProgress failed", _ =>
    {
        p._currentArcadeLevel = 1;
        p._currentArcadeSubLevel = 0;
        p._currentArcadeBombCount = 0;
        p._currentArcadeRevealCount = 0;
        return true;
    });

    // Nothing to apply: the game only waits for these to land.
    public IEnumerator WaitForSaveSubLevel(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
    }

    /// <summary>
    /// Neither syncing nor syncError is touched here, so a failed save goes unreported by this
    /// wait.
    /// </summary>
    public IEnumerator WaitForSaveRateMode(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
    }

    /// <summary>
    /// Shared path of the economy replies: polls once a second, checks the message type, then hands
    /// the reply to apply. A handler returns false only for members it cannot read, and must do so
    /// before changing p, because nothing is rolled back.
    /// </summary>
    private IEnumerator WaitForEconomyReply(WebRequest www, string messageType, string failure, Func<Json, bool> apply)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        p.syncing = false;
        // Declared outside the if because an unreadable reply and a refusing handler end in the
        // same log line.
        string problem;
        if (TryReadReply(www, messageType, out var reply, out problem))
        {
            // Each handler reads all it needs before it changes anything.
            if (apply(reply)) yield break;
            // TryReadReply succeeded, so it left no useful reason; this one stands for the
            // handler's refusal.
            problem = "a member is missing or not a whole number";
        }
        p.syncError = true;
        DebugLog.Log($"{failure} ({problem})");
    }

    // ---- friends ----

    public IEnumerator WaitForRequestFacebookFriends(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        if (www.Error == null && Json.TryParse(www.Text, out var answer, out _) && answer["data"].IsArray)
        {
            // The new list replaces the old one whole and must be in place before the next call,
            // which builds its ids from it.
            p._facebookFriends = answer["data"];
            RequestFriendScores();
        }
        else
        {
            DebugLog.Log("Friend list ignored: the answer has no \"data\" list.");
        }
    }

    public IEnumerator WaitForRequestFacebookName(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        // A JSON null, object or array is not a JsonValue, so such a name is ignored and the
        // stored one stays.
        if (www.Error == null && Json.TryParse(www.Text, out var answer, out _) && answer["name"].Node is System.Text.Json.Nodes.JsonValue)
            p._facebookName = answer["name"].AsString;
        else
            DebugLog.Log("Player name ignored: the answer has no \"name\".");
    }

    public void RequestFriendScores()
    {
        if (!p._facebookFriends.IsArray)
        {
            DebugLog.Log("Friend scores not requested: there is no friend list.");
            return;
        }
        // Set only after the list check, since the early return starts no wait that could lower it
        // again.
        p.requestingFriendScores = true;
        // Builds a bracketed list with unquoted ids: friends 12 and 34 give [12,34], an empty list
        // gives [].
        var ids = new System.Text.StringBuilder("[");
        for (var i = 0; i < p._facebookFriends.Count; i++)
        {
            var friend = p._facebookFriends[i];
            if (i > 0) ids.Append(',');
            ids.Append(friend["id"].AsString);
            // Drops the old score at once, so a friend the reply leaves out, or a failed request,
            // ends with "0" and not a stale number.
            friend.Set("score", "0");
        }
        ids.Append(']');
        var www = Platform.Web.PostForm(GameConfig.GameServerBaseUrl + Player.FriendScoresPath, new[]
        {
            Field("gid", GameIdText),
            Field("fuids", ids.ToString()),
        });
        p.StartRoutine(WaitForRequestFriendScores(www));
    }

    public IEnumerator WaitForRequestFriendScores(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        // Lowered whether or not the reply turns out readable, so a failure does not leave the
        // request looking pending.
        p.requestingFriendScores = false;
        if (!TryReadReply(www, "gfsswg", out var reply, out var problem))
        {
            DebugLog.Log($"Friend scores not updated ({problem}).");
            yield break;
        }
        // Scores are keyed by friend id, so their order in the reply does not matter. The loop
        // walks the list p holds now, which may have been replaced since the request was sent.
        var scores = reply["fss"];
        for (var i = 0; i < p._facebookFriends.Count; i++)
        {
            var friend = p._facebookFriends[i];
            var id = friend["id"].AsString;
            if (scores.Has(id) && TryReadInt(scores[id], out var s)) friend.Set("score", s);
        }
    }

    /// <summary>
    /// -1 means no list has arrived; 0 means a list arrived and is empty.
    /// </summary>
    public int GetNumberOfFacebookFriends() => p._facebookFriends.IsArray ? p._facebookFriends.Count : -1;

    /// <summary>
    /// The index is not checked here: callers keep it from 0 to GetNumberOfFacebookFriends() - 1,
    /// which also rules out calling it without a list.
    /// </summary>
    public string GetFriendUidAtIndex(int friendIndex) => p._facebookFriends[friendIndex]["id"].AsString;

    public int GetFriendScoreAtIndex(int friendIndex) => p._facebookFriends[friendIndex]["score"].AsInt;

    /// <summary>
    /// The player's own id is tested first, so it works without a friend list. Otherwise the first
    /// friend with a matching id wins, and an unknown id gives an empty string.
    /// </summary>
    public string GetFacebookName(string fbuid)
    {
        if (fbuid == p._facebookUid) return p._facebookName;
        if (!p._facebookFriends.IsArray) return "";
        for (var i = 0; i < p._facebookFriends.Count; i++)
        {
            var friend = p._facebookFriends[i];
            if (friend["id"].AsString == fbuid) return friend["name"].AsString;
        }
        return "";
    }

    // ---- reading replies ----

    private static bool TryReadReply(WebRequest www, string messageType, out Json reply, out string problem) =>
        Services.ServerReply.TryRead(www, messageType, out reply, out problem);

    /// <summary>
    /// In the log-in and economy handlers a false result stops the work before p is changed; for
    /// friend scores it only skips that one friend.
    /// </summary>
    internal static bool TryReadInt(Json node, out int value) => Services.ServerReply.TryReadInt(node, out value);
}
