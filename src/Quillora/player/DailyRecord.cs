using System.Globalization;

namespace Quillora.Players;

/// <summary>How today's daily stands for the menu's button.</summary>
public enum DailyState { New, Started, Solved }

/// <summary>
/// What solving a daily earned: the gold paid (0 when nothing is due), the streak it leaves, whether it
/// counted, and whether its day had passed.
/// </summary>
public readonly record struct DailyWin(DateOnly Date, int Gold, int Streak, bool Counted, bool Late);

/// <summary>
/// The daily puzzle's record: which local calendar dates were solved on their day, the best streak, and
/// the latest date the clock has shown. It owns the rules of the streak and the reward; the clock comes in
/// as a <see cref="TimeProvider"/>, so a date is always the player's local calendar date.
/// </summary>
public sealed class DailyRecord : IDailyRecord
{
    public const int BaseReward = 20;
    public const int RewardPerStreakDay = 2;
    public const int MaxReward = 40;
    public const string DateFormat = "yyyy-MM-dd";

    private readonly TimeProvider _time;
    private readonly SortedSet<DateOnly> _solved = new();
    private int _storedBest;

    public DailyRecord(TimeProvider time) => _time = time;

    /// <summary>The latest local date the clock has shown. A clock set back, or a trip west, never moves it back.</summary>
    public DateOnly LastSeen { get; private set; } = DateOnly.MinValue;

    /// <summary>The day the daily is for: the clock's local date, never earlier than one already seen.</summary>
    public DateOnly Today
    {
        get
        {
            var now = DateOnly.FromDateTime(_time.GetLocalNow().DateTime);
            if (now > LastSeen) LastSeen = now;
            return LastSeen;
        }
    }

    /// <summary>Seconds until the clock's next local midnight, near enough for waking a still screen (a daylight-saving day is an hour off).</summary>
    public double SecondsToNextDay()
    {
        var local = _time.GetLocalNow().DateTime;
        return (local.Date.AddDays(1) - local).TotalSeconds;
    }

    public IReadOnlyCollection<DateOnly> SolvedDates => _solved;
    public int DailiesSolved => _solved.Count;
    public bool IsSolved(DateOnly date) => _solved.Contains(date);

    /// <summary>Consecutive solved dates ending today or yesterday; a missed date ends it.</summary>
    public int CurrentStreak
    {
        get
        {
            var today = Today;
            var end = _solved.Contains(today) ? today : today.AddDays(-1);
            return RunEndingAt(end);
        }
    }

    /// <summary>The longest run ever, kept even if the dates it was made of were lost.</summary>
    public int BestStreak => Math.Max(_storedBest, LongestRun());

    /// <summary>The gold a daily solved with this streak (counting itself) pays.</summary>
    public static int RewardFor(int streak) => Math.Min(MaxReward, BaseReward + RewardPerStreakDay * Math.Max(0, streak));

    public DailyState StateOf(DateOnly date, DateOnly? started) =>
        _solved.Contains(date) ? DailyState.Solved : started == date ? DailyState.Started : DailyState.New;

    /// <summary>A date whose day has passed: its daily is yesterday's left-over.</summary>
    public bool IsLate(DateOnly date) => date < Today;

    /// <summary>
    /// Records a solved daily. Only today's counts and pays, once; a date already solved or one whose day
    /// has passed ("yesterday's", finished late) earns nothing and changes nothing.
    /// </summary>
    public DailyWin Solve(DateOnly date)
    {
        if (date != Today || !_solved.Add(date)) return new DailyWin(date, 0, CurrentStreak, false, IsLate(date));
        var streak = CurrentStreak;
        _storedBest = Math.Max(_storedBest, streak);
        return new DailyWin(date, RewardFor(streak), streak, true, false);
    }

    private int RunEndingAt(DateOnly end)
    {
        var n = 0;
        for (var d = end; _solved.Contains(d); d = d.AddDays(-1)) n++;
        return n;
    }

    private int LongestRun()
    {
        int best = 0, run = 0;
        DateOnly? last = null;
        foreach (var d in _solved)
        {
            run = last is { } l && l.AddDays(1) == d ? run + 1 : 1;
            best = Math.Max(best, run);
            last = d;
        }
        return best;
    }

    // ---- the profile's text ----

    public static string Format(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The solved dates as the profile keeps them: ISO dates, comma-separated, oldest first.</summary>
    public string SolvedText => string.Join(",", _solved.Select(Format));

    /// <summary>
    /// Takes what the profile holds. A date that does not read is left out and reported; the rest stands.
    /// </summary>
    public void Load(string solved, int best, string lastSeen, Action<string> log)
    {
        _solved.Clear();
        foreach (var part in solved.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (TryParse(part, out var d)) _solved.Add(d);
            else log($"Stored daily date \"{LogText.Shorten(part)}\" is not a date; it is left out.");
        }
        if (best < 0)
        {
            log($"Stored best daily streak {best} is below zero; it is read as 0.");
            best = 0;
        }
        _storedBest = best;
        LastSeen = DateOnly.MinValue;
        if (lastSeen.Length > 0)
        {
            if (TryParse(lastSeen, out var seen)) LastSeen = seen;
            else log($"Stored daily last-seen date \"{LogText.Shorten(lastSeen)}\" is not a date; the clock's is used.");
        }
    }

}
