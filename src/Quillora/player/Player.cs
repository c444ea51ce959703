using System.Collections;
using System.Globalization;
using Quillora.Engine;
using Quillora.Levels;
using Quillora.Players.Server;

namespace Quillora.Players;

/// <summary>Told of every change of the gold balance.</summary>
public interface GoldListener
{
    void UpdateGold(int newGold);
}

/// <summary>
/// The player's profile: gold, progress per mode, the rate prompt's state, the free-coins stamp.
/// Loaded from the preference store when created; every operation writes it back before it returns.
/// </summary>
public sealed partial class Player : GameBehaviour
{
    public const int StartingGold = 400;
    public const int ArcadeReward = 4;
    public const int FreeCoinsReward = 60;
    public const long FreeCoinsInterval = 60000;
    public const int AdsCounterCap = 5;

    public string graphApiVersion = "v2.8";
    internal int _playerId = -1;
    // Handed out by the game server; lives in memory only, never stored, logged or shown.
    internal string _secret = "";
    internal string _facebookUid = "";
    internal int _gold;
    internal int _rateMode = 1;
    internal int _score;
    internal int _currentArcadeLevel = 1;
    internal int _currentArcadeSubLevel;
    internal int _currentArcadeBombCount;
    internal int _currentArcadeRevealCount;
    internal int _currentRandomLevel = -1;
    internal int _currentRandomSubLevel;
    internal int _currentRandomBombCount;
    internal int _currentRandomRevealCount;
    internal long _freeGoldRegenCounter;
    public readonly List<GoldListener> goldListeners = new();
    internal bool syncing;
    internal bool syncError;
    internal bool requestingFriendScores;
    internal string _facebookName = "";
    internal Json _facebookFriends;
    internal string _dbMode = "server";
    internal int _adsCounter = 5;

    public int gold => _gold;
    public int rateMode => _rateMode;
    public int score => _score;
    public long freeGoldRegenCounter => _freeGoldRegenCounter;
    public int currentArcadeLevel => _currentArcadeLevel;
    public int currentArcadeSubLevel => _currentArcadeSubLevel;
    public int currentArcadeBombCount => _currentArcadeBombCount;
    public int currentArcadeRevealCount => _currentArcadeRevealCount;
    public int currentRandomLevel => _currentRandomLevel;
    public int currentRandomSubLevel => _currentRandomSubLevel;
    public int currentRandomBombCount => _currentRandomBombCount;
    public int currentRandomRevealCount => _currentRandomRevealCount;
    public int playerId => _playerId;
    public string facebookUid => _facebookUid;
    public string dbMode => _dbMode;
    public int adsCounter => _adsCounter;

    /// <summary>Levels solved, boosters used, time played; written with the rest of the profile.</summary>
    public PlayerStatistics Statistics => _statistics ??= new PlayerStatistics { Daily = Daily };
    private PlayerStatistics? _statistics;

    public bool IsSyncing() => syncing;
    public bool GotSyncError() => syncError;
    public bool IsRequestingFriendScores() => requestingFriendScores;

    private IPreferenceStore Store => Platform.Preferences;

    /// <summary>One stored integer of the profile: its key, its value on a first run, and its field.</summary>
    private sealed record StoredInteger(string Key, int FirstRun, Func<Player, int> Get, Action<Player, int> Set);

    /// <summary>The profile's integers, in the order they are written: the first run, the load and every save read this one table.</summary>
    private static readonly StoredInteger[] Integers =
    {
        new("gold", StartingGold, p => p._gold, (p, v) => p._gold = v),
        new("rateMode", 1, p => p._rateMode, (p, v) => p._rateMode = v),
        new("score", 0, p => p._score, (p, v) => p._score = v),
        new("currentArcadeLevel", 1, p => p._currentArcadeLevel, (p, v) => p._currentArcadeLevel = v),
        new("currentArcadeSubLevel", 0, p => p._currentArcadeSubLevel, (p, v) => p._currentArcadeSubLevel = v),
        new("currentArcadeBombCount", 0, p => p._currentArcadeBombCount, (p, v) => p._currentArcadeBombCount = v),
        new("currentArcadeRevealCount", 0, p => p._currentArcadeRevealCount, (p, v) => p._currentArcadeRevealCount = v),
        new("currentRandomLevel", -1, p => p._currentRandomLevel, (p, v) => p._currentRandomLevel = v),
        new("currentRandomSubLevel", 0, p => p._currentRandomSubLevel, (p, v) => p._currentRandomSubLevel = v),
        new("currentRandomBombCount", 0, p => p._currentRandomBombCount, (p, v) => p._currentRandomBombCount = v),
        new("currentRandomRevealCount", 0, p => p._currentRandomRevealCount, (p, v) => p._currentRandomRevealCount = v),
    };

    /// <summary>What each key of the stored profile holds: a file where one holds the other kind is damaged, not a fresh start.</summary>
    public static readonly IReadOnlyDictionary<string, PreferenceKind> StoredKinds = BuildStoredKinds();

    private static Dictionary<string, PreferenceKind> BuildStoredKinds()
    {
        var kinds = new Dictionary<string, PreferenceKind>
        {
            ["dbMode"] = PreferenceKind.Text,
            ["freeGoldRegenCounter"] = PreferenceKind.Text,
            ["hasAdsCounter"] = PreferenceKind.Text,
            ["adsCounter"] = PreferenceKind.Number,
            ["mute"] = PreferenceKind.Number,
        };
        foreach (var entry in Integers) kinds[entry.Key] = PreferenceKind.Number;
        foreach (var (key, kind) in PlayerStatistics.StoredKinds()) kinds[key] = kind;
        return kinds;
    }

    /// <summary>Gold plus a change, held at the integer's limits instead of wrapping round.</summary>
    public static int AddGold(int gold, int change) => (int)Math.Clamp((long)gold + change, int.MinValue, int.MaxValue);

    // A paid skip not yet on disk: the win that completes it follows at once and writes both.
    private bool skipUnsaved;

    protected override void Awake()
    {
        var store = Store;
        if (store.GetString("dbMode") != "mobile")
        {
            store.SetString("dbMode", "mobile");
            foreach (var entry in Integers) store.SetInt(entry.Key, entry.FirstRun);
            store.SetString("freeGoldRegenCounter", Stamp(UtcClock.EpochMilliseconds - 1));
            store.Flush();
        }
        if (store.GetString("hasAdsCounter") != "has")
        {
            store.SetString("hasAdsCounter", "has");
            store.SetInt("adsCounter", 1);
            store.SetString("freeGoldRegenCounter", Stamp(UtcClock.EpochMilliseconds - 1));
            store.Flush();
        }

        foreach (var entry in Integers) entry.Set(this, store.GetInt(entry.Key));
        _freeGoldRegenCounter = LoadStamp(store.GetString("freeGoldRegenCounter"));
        _adsCounter = store.GetInt("adsCounter");
        _dbMode = store.GetString("dbMode");
        Statistics.Read(store, DebugLog.Log);
        // Level ids start at 1; a hand-edited or damaged profile must not leave the player on no level.
        if (_currentArcadeLevel < 1)
        {
            DebugLog.Log($"Stored Arcade level {_currentArcadeLevel} is not a level; playing on from level 1.");
            _currentArcadeLevel = 1;
        }
        // Spending never takes the balance below zero, so a negative one was edited or damaged on disk.
        if (_gold < 0)
        {
            DebugLog.Log($"Stored gold {_gold} is below zero; it is read as 0.");
            _gold = 0;
        }
        LoadDaily();

        UpdateGoldToListeners();
    }

    // A stamp that is not a decimal (a hand-edited file) opens the gift now; gold and progress stay.
    private long LoadStamp(string text)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        var now = UtcClock.EpochMilliseconds - 1;
        DebugLog.Log($"Stored free-coins time \"{LogText.Shorten(text)}\" is not a whole number; the gift is offered now.");
        Store.SetString("freeGoldRegenCounter", Stamp(now));
        Store.Flush();
        return now;
    }


    private static string Stamp(long value) => value.ToString(CultureInfo.InvariantCulture);

    public void AddGoldListener(GoldListener goldListener) => goldListeners.Add(goldListener);

    public void UpdateGoldToListeners()
    {
        for (var i = 0; i < goldListeners.Count; i++) goldListeners[i].UpdateGold(_gold);
    }

    /// <summary>Writes the whole profile and flushes it, so a kill right after loses nothing.</summary>
    public void saveStates()
    {
        var store = Store;
        foreach (var entry in Integers) store.SetInt(entry.Key, entry.Get(this));
        store.SetString("freeGoldRegenCounter", Stamp(_freeGoldRegenCounter));
        store.SetInt("adsCounter", _adsCounter);
        SaveDaily(store);
        Statistics.Write(store);
        store.Flush();
        skipUnsaved = false;
    }

    // ---- the economy ----

    public bool CanUseBooster(BoosterKind boosterType) => Boosters.Affordable(_gold, boosterType);

    public void UseBooster(BoosterKind hintType, GameMode gameMode)
    {
        ApplyBoosterUse(hintType, gameMode);
        saveStates();
        UpdateGoldToListeners();
    }

    /// <summary>What a used booster changes: the mode's count and the gold. The server's reply applies the same.</summary>
    internal void ApplyBoosterUse(BoosterKind hintType, GameMode gameMode)
    {
        if (gameMode is not (GameMode.Arcade or GameMode.Random or GameMode.Daily)) return;
        if (hintType == BoosterKind.RemoveLetters)
        {
            if (gameMode == GameMode.Arcade) _currentArcadeBombCount++;
            else if (gameMode == GameMode.Random) _currentRandomBombCount++;
            else _dailyBombCount++;
        }
        else if (hintType == BoosterKind.RevealLetter)
        {
            if (gameMode == GameMode.Arcade) _currentArcadeRevealCount++;
            else if (gameMode == GameMode.Random) _currentRandomRevealCount++;
        }
        else return;
        _gold = AddGold(_gold, -Boosters.PriceOf(hintType));
    }

    public void BuySubLevel(GameMode gameMode, int subLevel)
    {
        SetSubLevel(gameMode, subLevel);
        _gold = AddGold(_gold, -Boosters.SubLevelPrice);
        saveStates();
        UpdateGoldToListeners();
    }

    /// <summary>
    /// Charges the skip. The gameplay screen completes the level in the same step, and that win writes
    /// the charge with it: one write, so a kill keeps both or neither.
    /// </summary>
    public void SkipLevel(GameMode gameMode, int characterCount)
    {
        _gold = AddGold(_gold, -Boosters.PriceOf(BoosterKind.SkipTheLevel));
        skipUnsaved = true;
        StartRoutine(SaveSkipWithoutWin());
        UpdateGoldToListeners();
    }

    // Should no win follow, the charge is still written, one frame later.
    private IEnumerator SaveSkipWithoutWin()
    {
        yield return null;
        if (skipUnsaved) saveStates();
    }

    public void SaveRevealCount(int newRevealCount, GameMode gameMode)
    {
        if (gameMode == GameMode.Arcade) _currentArcadeRevealCount = newRevealCount;
        else if (gameMode == GameMode.Random) _currentRandomRevealCount = newRevealCount;
        _gold = AddGold(_gold, -Boosters.SubLevelPrice);
        UpdateGoldToListeners();
        saveStates();
    }

    public void SaveSubLevel(GameMode gameMode, int subLevel)
    {
        SetSubLevel(gameMode, subLevel);
        saveStates();
    }

    public void SaveRateMode(int inrateMode)
    {
        _rateMode = inrateMode;
        saveStates();
    }

    public void ResetArcadeProgress()
    {
        _currentArcadeLevel = 1;
        _currentArcadeSubLevel = 0;
        _currentArcadeBombCount = 0;
        _currentArcadeRevealCount = 0;
        saveStates();
    }

    /// <summary>Draws a Random level among those reached in Arcade, the current one included.</summary>
    public int startRandomLevel()
    {
        var r = (float)EngineRandom.Value();
        var n = Math.Min(_currentArcadeLevel, WebLevel.GetSingleton(Engine).getNumberOfAvailableLevels());
        _currentRandomSubLevel = 0;
        _currentRandomBombCount = 0;
        _currentRandomRevealCount = 0;
        // A fraction just under 1 rounds up to 1 in single precision; that must not give level n + 1.
        _currentRandomLevel = Math.Clamp((int)(r * n) + 1, 1, Math.Max(1, n));
        saveStates();
        return _currentRandomLevel;
    }

    public void wonArcade()
    {
        var analytics = Platform.Analytics;
        if (analytics.IsEnabled)
        {
            analytics.SendEvent("passLevel", new[]
            {
                EventParameter.Of("passedLevel", _currentArcadeLevel),
                EventParameter.Of("usedReveal", _currentArcadeRevealCount),
                EventParameter.Of("usedBomb", _currentArcadeBombCount),
                EventParameter.Of("remainingGold", _gold),
            });
        }
        _gold = AddGold(_gold, ArcadeReward);
        _score++;
        _currentArcadeLevel++;
        _currentArcadeSubLevel = 0;
        _currentArcadeBombCount = 0;
        _currentArcadeRevealCount = 0;
        saveStates();
        UpdateGoldToListeners();
    }

    public void ClaimFreeCoins()
    {
        _gold = AddGold(_gold, FreeCoinsReward);
        _freeGoldRegenCounter = UtcClock.EpochMilliseconds + FreeCoinsInterval;
        _adsCounter = Math.Min(_adsCounter + 1, AdsCounterCap);
        saveStates();
        UpdateGoldToListeners();
    }

    internal void SetSubLevel(GameMode gameMode, int subLevel)
    {
        if (gameMode == GameMode.Arcade) _currentArcadeSubLevel = subLevel;
        else if (gameMode == GameMode.Random) _currentRandomSubLevel = subLevel;
        else if (gameMode == GameMode.Daily) _dailySubLevel = subLevel;
    }

    // The game server's operations, under the names their callers know; the protocol is the dormant
    // client's (server/GameServerClient.cs), and nothing in this build starts it.
    public const string LoginPath = "/login_facebook_wordgame";
    public const string FriendScoresPath = "/get_friends_scores_wordgame";
    public const long ServerFreeCoinsInterval = 86400000;

    private GameServerClient? _server;
    private GameServerClient Server => _server ??= new GameServerClient(this, Platform, GameConfig);

    public void SyncPlayerInfos() => Server.SyncPlayerInfos();
    public IEnumerator WaitForRequest(WebRequest www) => Server.WaitForRequest(www);

    public IEnumerator WaitForBuySubLevel(WebRequest www) => Server.WaitForBuySubLevel(www);
    public IEnumerator WaitForSkipLevel(WebRequest www) => Server.WaitForSkipLevel(www);
    public IEnumerator WaitForSaveRevealCount(WebRequest www, GameMode gameMode) => Server.WaitForSaveRevealCount(www, gameMode);
    public IEnumerator WaitForUseBooster(WebRequest www) => Server.WaitForUseBooster(www);
    public IEnumerator WaitForStartRandomLevel(WebRequest www) => Server.WaitForStartRandomLevel(www);
    public IEnumerator WaitForWonArcade(WebRequest www) => Server.WaitForWonArcade(www);
    public IEnumerator WaitForClaimFreeCoins(WebRequest www) => Server.WaitForClaimFreeCoins(www);
    public IEnumerator WaitForResetArcadeProgress(WebRequest www) => Server.WaitForResetArcadeProgress(www);
    public IEnumerator WaitForSaveSubLevel(WebRequest www) => Server.WaitForSaveSubLevel(www);
    public IEnumerator WaitForSaveRateMode(WebRequest www) => Server.WaitForSaveRateMode(www);

    /// <summary>The social-network requests are not made in this build.</summary>
    public void RequestFacebookFriends() { }

    public void RequestFacebookName() { }

    public IEnumerator WaitForRequestFacebookFriends(WebRequest www) => Server.WaitForRequestFacebookFriends(www);
    public IEnumerator WaitForRequestFacebookName(WebRequest www) => Server.WaitForRequestFacebookName(www);
    public void RequestFriendScores() => Server.RequestFriendScores();
    public IEnumerator WaitForRequestFriendScores(WebRequest www) => Server.WaitForRequestFriendScores(www);

    public int GetNumberOfFacebookFriends() => Server.GetNumberOfFacebookFriends();
    public string GetFriendUidAtIndex(int friendIndex) => Server.GetFriendUidAtIndex(friendIndex);
    public int GetFriendScoreAtIndex(int friendIndex) => Server.GetFriendScoreAtIndex(friendIndex);
    public string GetFacebookName(string fbuid) => Server.GetFacebookName(fbuid);
}
