using System.Numerics;
using Quillora.Engine;
using Quillora.Levels;

namespace Quillora.Players;

// The daily puzzle's side of the profile: the record of solved dates, and the board of the daily in
// hand (its date, what was bought on it, the letters placed) so a restart the same day resumes it.
public sealed partial class Player
{
    // Kept out of StoredKinds on purpose: a damaged daily value must cost only the daily, never the profile.
    internal const string DailySolvedKey = "dailySolved";
    internal const string DailyBestKey = "dailyBestStreak";
    internal const string DailyLastSeenKey = "dailyLastSeen";
    internal const string DailyDateKey = "dailyDate";
    internal const string DailySubLevelKey = "dailySubLevel";
    internal const string DailyBombsKey = "dailyBombCount";
    internal const string DailyLettersKey = "dailyLetters";

    private DailyRecord? _daily;
    /// <summary>The solved dates and streaks; the statistics read it too.</summary>
    public DailyRecord Daily => _daily ??= new DailyRecord(UtcClock.Provider);

    internal DateOnly? _dailyDate;
    internal int _dailySubLevel;
    internal int _dailyBombCount;
    internal string _dailyLetters = "";

    /// <summary>The date of the daily on the board or last left, solved or not; null when none was started.</summary>
    public DateOnly? DailyDate => _dailyDate;
    public int DailySubLevel => _dailySubLevel;
    public int DailyBombCount => _dailyBombCount;
    /// <summary>One character a slot: the player's letter, or '.' for none.</summary>
    public string DailyLetters => _dailyLetters;

    public const char NoLetter = '.';

    /// <summary>
    /// The daily the button plays: yesterday's while it was started, is unsolved and the new one is not
    /// begun; otherwise today's.
    /// </summary>
    public DateOnly DailyToPlay()
    {
        var today = Daily.Today;
        if (_dailyDate is { } d && d == today.AddDays(-1) && !Daily.IsSolved(d)) return d;
        return today;
    }

    /// <summary>Whether the daily to play is yesterday's left-over.</summary>
    public bool DailyIsLate(DateOnly date) => Daily.IsLate(date);

    /// <summary>What the button shows for the daily to play.</summary>
    public DailyState DailyStateOf(DateOnly date) => Daily.StateOf(date, _dailyDate);

    /// <summary>Puts a daily on the board: the one in hand carries on, another starts clean.</summary>
    public void StartDaily(DateOnly date)
    {
        if (_dailyDate == date) return;
        TakeDailyInHand(date);
        var analytics = Platform.Analytics;
        if (analytics.IsEnabled)
        {
            analytics.SendEvent("dailyStarted", new[]
            {
                EventParameter.Of("date", DailyRecord.Format(date)),
                EventParameter.Of("streak", Daily.CurrentStreak),
            });
        }
        saveStates();
    }

    /// <summary>The letters the player has placed on the daily, kept so a restart finds them.</summary>
    public void SaveDailyLetters(string letters)
    {
        if (_dailyLetters == letters) return;
        _dailyLetters = letters;
        saveStates();
    }

    /// <summary>The daily in hand is solved: recorded and paid by the record's rules, then written at once.</summary>
    public DailyWin WonDaily(bool skipped)
    {
        var date = _dailyDate ?? Daily.Today;
        var win = Daily.Solve(date);
        var analytics = Platform.Analytics;
        if (analytics.IsEnabled)
        {
            analytics.SendEvent("dailyWon", new[]
            {
                EventParameter.Of("date", DailyRecord.Format(date)),
                EventParameter.Of("streak", win.Streak),
                EventParameter.Of("counted", win.Counted ? 1 : 0),
                EventParameter.Of("usedReveal", BitOperations.PopCount((uint)_dailySubLevel)),
                EventParameter.Of("usedBomb", _dailyBombCount),
                EventParameter.Of("usedSkip", skipped ? 1 : 0),
                EventParameter.Of("reward", win.Gold),
            });
        }
        _gold = AddGold(_gold, win.Gold);
        // Done with: the next daily starts clean, and a late one no longer stands in for today's.
        TakeDailyInHand(null);
        saveStates();
        UpdateGoldToListeners();
        return win;
    }

    // The daily in hand, with nothing yet bought or placed on it.
    private void TakeDailyInHand(DateOnly? date)
    {
        _dailyDate = date;
        _dailySubLevel = 0;
        _dailyBombCount = 0;
        _dailyLetters = "";
    }

    internal int SubLevelOf(GameMode mode) => mode switch
    {
        GameMode.Arcade => _currentArcadeSubLevel,
        GameMode.Random => _currentRandomSubLevel,
        GameMode.Daily => _dailySubLevel,
        _ => 0,
    };

    internal int BombCountOf(GameMode mode) => mode switch
    {
        GameMode.Arcade => _currentArcadeBombCount,
        GameMode.Random => _currentRandomBombCount,
        GameMode.Daily => _dailyBombCount,
        _ => 0,
    };

    private void LoadDaily()
    {
        var log = (Action<string>)DebugLog.Log;
        Daily.Load(ReadText(DailySolvedKey), ReadNumber(DailyBestKey), ReadText(DailyLastSeenKey), log);
        var date = ReadText(DailyDateKey);
        _dailyDate = null;
        if (date.Length > 0)
        {
            if (DailyRecord.TryParse(date, out var d)) _dailyDate = d;
            else log($"Stored daily in hand \"{LogText.Shorten(date)}\" is not a date; no daily is in hand.");
        }
        _dailySubLevel = _dailyDate == null ? 0 : ReadNumber(DailySubLevelKey);
        _dailyBombCount = _dailyDate == null ? 0 : Math.Max(0, ReadNumber(DailyBombsKey));
        _dailyLetters = _dailyDate == null ? "" : ReadText(DailyLettersKey);
    }

    private void SaveDaily(IPreferenceStore store)
    {
        var record = Daily;
        // Read first: it moves the last-seen date up to the clock's.
        _ = record.Today;
        store.SetString(DailySolvedKey, record.SolvedText);
        store.SetInt(DailyBestKey, record.BestStreak);
        store.SetString(DailyLastSeenKey, DailyRecord.Format(record.LastSeen));
        store.SetString(DailyDateKey, _dailyDate is { } d ? DailyRecord.Format(d) : "");
        store.SetInt(DailySubLevelKey, _dailySubLevel);
        store.SetInt(DailyBombsKey, _dailyBombCount);
        store.SetString(DailyLettersKey, _dailyLetters);
    }

    // A key of the other kind (a hand edit) reads as none, and says so.
    private string ReadText(string key)
    {
        var store = Store;
        if (!store.HasKey(key)) return "";
        const string wrongKind = "\u0001";
        var text = store.GetString(key, wrongKind);
        if (text != wrongKind) return text;
        DebugLog.Log($"Stored \"{key}\" is not a text; it is read as none.");
        return "";
    }

    private int ReadNumber(string key)
    {
        var store = Store;
        if (!store.HasKey(key)) return 0;
        var n = store.GetInt(key, int.MinValue);
        if (n != int.MinValue || store.GetInt(key, 0) == int.MinValue) return n;
        DebugLog.Log($"Stored \"{key}\" is not a whole number; it is read as 0.");
        return 0;
    }

    /// <summary>The daily pool's puzzle for the daily to play, or null when the pool cannot be used.</summary>
    public DailyPuzzle? DailyPuzzleToPlay() => DailyPool.GetSingleton(Engine).PuzzleFor(DailyToPlay());
}
