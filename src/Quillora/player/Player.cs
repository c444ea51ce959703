using System.Collections;
using System.Globalization;
using Quillora.Engine;
using Quillora.Levels;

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
public sealed partial class Player : Behaviour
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

    public bool IsSyncing() => syncing;
    public bool GotSyncError() => syncError;
    public bool IsRequestingFriendScores() => requestingFriendScores;

    private static IPreferenceStore Store => Platform.Preferences;

    /// <summary>What each key of the stored profile holds: a file where one holds the other kind is damaged, not a fresh start.</summary>
    public static readonly IReadOnlyDictionary<string, PreferenceKind> StoredKinds = new Dictionary<string, PreferenceKind>
    {
        ["dbMode"] = PreferenceKind.Text,
        ["gold"] = PreferenceKind.Number,
        ["rateMode"] = PreferenceKind.Number,
        ["score"] = PreferenceKind.Number,
        ["currentArcadeLevel"] = PreferenceKind.Number,
        ["currentArcadeSubLevel"] = PreferenceKind.Number,
        ["currentArcadeBombCount"] = PreferenceKind.Number,
        ["currentArcadeRevealCount"] = PreferenceKind.Number,
        ["currentRandomLevel"] = PreferenceKind.Number,
        ["currentRandomSubLevel"] = PreferenceKind.Number,
        ["currentRandomBombCount"] = PreferenceKind.Number,
        ["currentRandomRevealCount"] = PreferenceKind.Number,
        ["freeGoldRegenCounter"] = PreferenceKind.Text,
        ["hasAdsCounter"] = PreferenceKind.Text,
        ["adsCounter"] = PreferenceKind.Number,
        ["mute"] = PreferenceKind.Number,
    };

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
            store.SetInt("gold", StartingGold);
            store.SetInt("rateMode", 1);
            store.SetInt("score", 0);
            store.SetInt("currentArcadeLevel", 1);
            store.SetInt("currentArcadeSubLevel", 0);
            store.SetInt("currentArcadeBombCount", 0);
            store.SetInt("currentArcadeRevealCount", 0);
            store.SetInt("currentRandomLevel", -1);
            store.SetInt("currentRandomSubLevel", 0);
            store.SetInt("currentRandomBombCount", 0);
            store.SetInt("currentRandomRevealCount", 0);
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

        _gold = store.GetInt("gold");
        _rateMode = store.GetInt("rateMode");
        _score = store.GetInt("score");
        _currentArcadeLevel = store.GetInt("currentArcadeLevel");
        _currentArcadeSubLevel = store.GetInt("currentArcadeSubLevel");
        _currentArcadeBombCount = store.GetInt("currentArcadeBombCount");
        _currentArcadeRevealCount = store.GetInt("currentArcadeRevealCount");
        _currentRandomLevel = store.GetInt("currentRandomLevel");
        _currentRandomSubLevel = store.GetInt("currentRandomSubLevel");
        _currentRandomBombCount = store.GetInt("currentRandomBombCount");
        _currentRandomRevealCount = store.GetInt("currentRandomRevealCount");
        _freeGoldRegenCounter = LoadStamp(store.GetString("freeGoldRegenCounter"));
        _adsCounter = store.GetInt("adsCounter");
        _dbMode = store.GetString("dbMode");
        // Level ids start at 1; a hand-edited or damaged profile must not leave the player on no level.
        if (_currentArcadeLevel < 1)
        {
            DebugLog.Log($"Stored Arcade level {_currentArcadeLevel} is not a level; playing on from level 1.");
            _currentArcadeLevel = 1;
        }

        UpdateGoldToListeners();
    }

    // A stamp that is not a decimal (a hand-edited file) opens the gift now; gold and progress stay.
    private static long LoadStamp(string text)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        var now = UtcClock.EpochMilliseconds - 1;
        DebugLog.Log($"Stored free-coins time \"{Shorten(text)}\" is not a whole number; the gift is offered now.");
        Store.SetString("freeGoldRegenCounter", Stamp(now));
        Store.Flush();
        return now;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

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
        store.SetInt("gold", _gold);
        store.SetInt("rateMode", _rateMode);
        store.SetInt("score", _score);
        store.SetInt("currentArcadeLevel", _currentArcadeLevel);
        store.SetInt("currentArcadeSubLevel", _currentArcadeSubLevel);
        store.SetInt("currentArcadeBombCount", _currentArcadeBombCount);
        store.SetInt("currentArcadeRevealCount", _currentArcadeRevealCount);
        store.SetInt("currentRandomLevel", _currentRandomLevel);
        store.SetInt("currentRandomSubLevel", _currentRandomSubLevel);
        store.SetInt("currentRandomBombCount", _currentRandomBombCount);
        store.SetInt("currentRandomRevealCount", _currentRandomRevealCount);
        store.SetString("freeGoldRegenCounter", Stamp(_freeGoldRegenCounter));
        store.SetInt("adsCounter", _adsCounter);
        store.Flush();
        skipUnsaved = false;
    }

    // ---- the economy ----

    public bool CanUseBooster(int boosterType) => Boosters.Affordable(_gold, boosterType);

    public void UseBooster(int hintType, int gameMode)
    {
        ApplyBoosterUse(hintType, gameMode);
        saveStates();
        UpdateGoldToListeners();
    }

    /// <summary>What a used booster changes: the mode's count and the gold. The server's reply applies the same.</summary>
    private void ApplyBoosterUse(int hintType, int gameMode)
    {
        if (gameMode is not (1 or 2)) return;
        if (hintType == Boosters.RemoveLetters)
        {
            if (gameMode == 1) _currentArcadeBombCount++;
            else _currentRandomBombCount++;
        }
        else if (hintType == Boosters.RevealLetter)
        {
            if (gameMode == 1) _currentArcadeRevealCount++;
            else _currentRandomRevealCount++;
        }
        else return;
        _gold = AddGold(_gold, -Boosters.PriceOf(hintType));
    }

    public void BuySubLevel(int gameMode, int subLevel)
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
    public void SkipLevel(int gameMode, int characterCount)
    {
        _gold = AddGold(_gold, -Boosters.PriceOf(Boosters.SkipTheLevel));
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

    public void SaveRevealCount(int newRevealCount, int gameMode)
    {
        if (gameMode == 1) _currentArcadeRevealCount = newRevealCount;
        else if (gameMode == 2) _currentRandomRevealCount = newRevealCount;
        _gold = AddGold(_gold, -Boosters.SubLevelPrice);
        UpdateGoldToListeners();
        saveStates();
    }

    public void SaveSubLevel(int gameMode, int subLevel)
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
        var n = Math.Min(_currentArcadeLevel, WebLevel.GetSingleton().getNumberOfAvailableLevels());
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

    private void SetSubLevel(int gameMode, int subLevel)
    {
        if (gameMode == 1) _currentArcadeSubLevel = subLevel;
        else if (gameMode == 2) _currentRandomSubLevel = subLevel;
    }
}
