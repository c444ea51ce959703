using System.Collections;
using System.Globalization;
using Quillora.Director;
using Quillora.Engine;

namespace Quillora.Players;

// The client side of the game server: log-in, friends' scores and the replies of the server variants
// of the economy. This build keeps the profile on the device, so nothing here is started by the game;
// the routines stay ready for a build that does. No handler writes the store: the server holds the copy.
public sealed partial class Player
{
    public const string LoginPath = "/login_facebook_wordgame";
    public const string FriendScoresPath = "/get_friends_scores_wordgame";
    public const long ServerFreeCoinsInterval = 86400000;

    private static readonly string[] LoginIntegers =
        { "id", "g", "cal", "casl", "cabc", "carc", "crl", "crsl", "crbc", "crrc", "rm", "score" };

    private static KeyValuePair<string, string> Field(string name, string value) => new(name, value);
    private static KeyValuePair<string, string> Field(string name, int value) => new(name, value.ToString(CultureInfo.InvariantCulture));
    private static string GameIdText => GameConfig.GameId.ToString(CultureInfo.InvariantCulture);

    // ---- log-in ----

    public void SyncPlayerInfos()
    {
        syncing = true;
        syncError = false;
        var www = Platform.Web.PostForm(GameConfig.GameServerBaseUrl + LoginPath, new[]
        {
            Field("osg", _gold > 400 ? _gold - 50 : 350),
            Field("gid", GameIdText),
        });
        StartRoutine(WaitForRequest(www));
    }

    public IEnumerator WaitForRequest(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        syncing = false;
        // The reply carries the secret: log why it failed, never what it said.
        if (!TryReadReply(www, "lf", out var reply, out var problem) || !ApplyLogin(reply, out problem))
        {
            syncError = true;
            DebugLog.Log($"Log In to server failed ({problem})");
            yield break;
        }
        UpdateGoldToListeners();
    }

    // Every member is checked before any is taken, so a half-good reply changes nothing.
    private bool ApplyLogin(Json reply, out string problem)
    {
        var values = new Dictionary<string, int>(LoginIntegers.Length);
        foreach (var key in LoginIntegers)
        {
            if (!TryReadInt(reply[key], out var v)) { problem = $"member \"{key}\" is missing or not a whole number"; return false; }
            values[key] = v;
        }
        foreach (var key in new[] { "fbUid", "s" })
        {
            if (!reply.Has(key)) { problem = $"member \"{key}\" is missing"; return false; }
        }
        _playerId = values["id"];
        _facebookUid = reply["fbUid"].AsString;
        _secret = reply["s"].AsString;
        _gold = values["g"];
        _currentArcadeLevel = values["cal"];
        _currentArcadeSubLevel = values["casl"];
        _currentArcadeBombCount = values["cabc"];
        _currentArcadeRevealCount = values["carc"];
        _currentRandomLevel = values["crl"];
        _currentRandomSubLevel = values["crsl"];
        _currentRandomBombCount = values["crbc"];
        _currentRandomRevealCount = values["crrc"];
        _rateMode = values["rm"];
        _score = values["score"];
        problem = "";
        return true;
    }

    // ---- the server variants of the economy: their replies ----

    public IEnumerator WaitForBuySubLevel(WebRequest www) => WaitForEconomyReply(www, "bslw", "BuySubLevel failed", reply =>
    {
        if (!TryReadInt(reply["gm"], out var gm) || !TryReadInt(reply["csl"], out var csl)) return false;
        _gold = AddGold(_gold, -Boosters.SubLevelPrice);
        UpdateGoldToListeners();
        SetSubLevel(gm, csl);
        return true;
    });

    public IEnumerator WaitForSkipLevel(WebRequest www) => WaitForEconomyReply(www, "slwg", "SkipLevel failed", _ =>
    {
        _gold = AddGold(_gold, -Boosters.PriceOf(Boosters.SkipTheLevel));
        UpdateGoldToListeners();
        return true;
    });

    public IEnumerator WaitForSaveRevealCount(WebRequest www, int gameMode) => WaitForEconomyReply(www, "srvg", "SaveRevealCount failed", reply =>
    {
        if (!TryReadInt(reply["nrc"], out var nrc)) return false;
        if (gameMode == 1) _currentArcadeRevealCount = nrc;
        else if (gameMode == 2) _currentRandomRevealCount = nrc;
        _gold = AddGold(_gold, -Boosters.SubLevelPrice);
        UpdateGoldToListeners();
        return true;
    });

    public IEnumerator WaitForUseBooster(WebRequest www) => WaitForEconomyReply(www, "uhwg", "UseBooster failed", reply =>
    {
        if (!TryReadInt(reply["ht"], out var ht) || !TryReadInt(reply["gm"], out var gm)) return false;
        // The rules of UseBooster; the server has stored the result already.
        ApplyBoosterUse(ht, gm);
        UpdateGoldToListeners();
        return true;
    });

    public IEnumerator WaitForStartRandomLevel(WebRequest www) => WaitForEconomyReply(www, "srwg", "startRandomLevel failed", reply =>
    {
        if (!TryReadInt(reply["ncrl"], out var ncrl)) return false;
        _currentRandomLevel = ncrl;
        _currentRandomSubLevel = 0;
        _currentRandomBombCount = 0;
        _currentRandomRevealCount = 0;
        return true;
    });

    public IEnumerator WaitForWonArcade(WebRequest www) => WaitForEconomyReply(www, "wawg", "wonArcade failed", reply =>
    {
        if (!TryReadInt(reply["ncal"], out var ncal)) return false;
        // Only the next level counts; any other answer is stale and changes nothing.
        if (ncal != _currentArcadeLevel + 1) return true;
        _gold = AddGold(_gold, ArcadeReward);
        _score++;
        _currentArcadeLevel = ncal;
        _currentArcadeSubLevel = 0;
        _currentArcadeBombCount = 0;
        _currentArcadeRevealCount = 0;
        UpdateGoldToListeners();
        return true;
    });

    public IEnumerator WaitForClaimFreeCoins(WebRequest www) => WaitForEconomyReply(www, "cfgwg", "ClaimFreeCoins failed", reply =>
    {
        if (!TryReadInt(reply["cg"], out var cg)) return false;
        _gold = AddGold(_gold, cg);
        UpdateGoldToListeners();
        _freeGoldRegenCounter = UtcClock.EpochMilliseconds + ServerFreeCoinsInterval;
        return true;
    });

    public IEnumerator WaitForResetArcadeProgress(WebRequest www) => WaitForEconomyReply(www, "rawg", "ResetArcadeProgress failed", _ =>
    {
        _currentArcadeLevel = 1;
        _currentArcadeSubLevel = 0;
        _currentArcadeBombCount = 0;
        _currentArcadeRevealCount = 0;
        return true;
    });

    // Nothing to apply: the game only waits for these to land.
    public IEnumerator WaitForSaveSubLevel(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
    }

    public IEnumerator WaitForSaveRateMode(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
    }

    private IEnumerator WaitForEconomyReply(WebRequest www, string messageType, string failure, Func<Json, bool> apply)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        syncing = false;
        string problem;
        if (TryReadReply(www, messageType, out var reply, out problem))
        {
            // Each handler reads all it needs before it changes anything.
            if (apply(reply)) yield break;
            problem = "a member is missing or not a whole number";
        }
        syncError = true;
        DebugLog.Log($"{failure} ({problem})");
    }

    // ---- friends ----

    /// <summary>The social-network requests are not made in this build.</summary>
    public void RequestFacebookFriends() { }

    public void RequestFacebookName() { }

    public IEnumerator WaitForRequestFacebookFriends(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        if (www.Error == null && Json.TryParse(www.Text, out var answer, out _) && answer["data"].IsArray)
        {
            _facebookFriends = answer["data"];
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
        if (www.Error == null && Json.TryParse(www.Text, out var answer, out _) && answer["name"].Node is System.Text.Json.Nodes.JsonValue)
            _facebookName = answer["name"].AsString;
        else
            DebugLog.Log("Player name ignored: the answer has no \"name\".");
    }

    public void RequestFriendScores()
    {
        if (!_facebookFriends.IsArray)
        {
            DebugLog.Log("Friend scores not requested: there is no friend list.");
            return;
        }
        requestingFriendScores = true;
        var ids = new System.Text.StringBuilder("[");
        for (var i = 0; i < _facebookFriends.Count; i++)
        {
            var friend = _facebookFriends[i];
            if (i > 0) ids.Append(',');
            ids.Append(friend["id"].AsString);
            friend.Set("score", "0");
        }
        ids.Append(']');
        var www = Platform.Web.PostForm(GameConfig.GameServerBaseUrl + FriendScoresPath, new[]
        {
            Field("gid", GameIdText),
            Field("fuids", ids.ToString()),
        });
        StartRoutine(WaitForRequestFriendScores(www));
    }

    public IEnumerator WaitForRequestFriendScores(WebRequest www)
    {
        while (!www.IsDone) yield return WaitSeconds.OneSecond;
        requestingFriendScores = false;
        if (!TryReadReply(www, "gfsswg", out var reply, out var problem))
        {
            DebugLog.Log($"Friend scores not updated ({problem}).");
            yield break;
        }
        var scores = reply["fss"];
        for (var i = 0; i < _facebookFriends.Count; i++)
        {
            var friend = _facebookFriends[i];
            var id = friend["id"].AsString;
            if (scores.Has(id) && TryReadInt(scores[id], out var s)) friend.Set("score", s);
        }
    }

    public int GetNumberOfFacebookFriends() => _facebookFriends.IsArray ? _facebookFriends.Count : -1;

    public string GetFriendUidAtIndex(int friendIndex) => _facebookFriends[friendIndex]["id"].AsString;

    public int GetFriendScoreAtIndex(int friendIndex) => _facebookFriends[friendIndex]["score"].AsInt;

    public string GetFacebookName(string fbuid)
    {
        if (fbuid == _facebookUid) return _facebookName;
        if (!_facebookFriends.IsArray) return "";
        for (var i = 0; i < _facebookFriends.Count; i++)
        {
            var friend = _facebookFriends[i];
            if (friend["id"].AsString == fbuid) return friend["name"].AsString;
        }
        return "";
    }

    // ---- reading replies ----

    private static bool TryReadReply(WebRequest www, string messageType, out Json reply, out string problem) =>
        Services.ServerReply.TryRead(www, messageType, out reply, out problem);

    internal static bool TryReadInt(Json node, out int value) => Services.ServerReply.TryReadInt(node, out value);
}
