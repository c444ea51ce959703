using System.Globalization;
using System.Text;
using Quillora.Engine;

namespace Quillora.Players;

/// <summary>What the daily puzzle's owner tells the statistics: its solved dates and its streaks.</summary>
public interface IDailyRecord
{
    int DailiesSolved { get; }
    int CurrentStreak { get; }
    int BestStreak { get; }
}

/// <summary>
/// The player's statistics: levels solved, boosters used by kind, time played, and the solve times
/// the median is taken from. Kept in the profile under keys of its own, so a profile from before
/// them reads as all zero and no older key changes meaning.
/// </summary>
/// <remarks>
/// Solve times are kept as a histogram of whole seconds up to <see cref="LongestTimedSolve"/>, with one
/// bucket for anything longer: its size never passes that many counts, however many levels are played.
/// </remarks>
public sealed class PlayerStatistics
{
    public const string LevelsSolvedKey = "statsLevelsSolved";
    public const string SecondsPlayedKey = "statsSecondsPlayed";
    public const string SolveTimesKey = "statsSolveTimes";
    public static string BoosterKey(BoosterKind kind) => "statsBoosters" + kind;

    /// <summary>Solves longer than this (half an hour) share one bucket; a median there reads as "over".</summary>
    public const int LongestTimedSolve = 1800;

    public static readonly BoosterKind[] BoosterKinds =
        [BoosterKind.RevealLetter, BoosterKind.RemoveLetters, BoosterKind.SkipTheLevel, BoosterKind.ShowPicture1, BoosterKind.ShowPicture2];

    /// <summary>Every key this keeps, with the kind it holds, for the profile's table of kinds.</summary>
    public static IEnumerable<(string Key, PreferenceKind Kind)> StoredKinds()
    {
        yield return (LevelsSolvedKey, PreferenceKind.Number);
        yield return (SecondsPlayedKey, PreferenceKind.Number);
        yield return (SolveTimesKey, PreferenceKind.Text);
        foreach (var kind in BoosterKinds) yield return (BoosterKey(kind), PreferenceKind.Number);
    }

    private readonly int[] _boosters = new int[BoosterKinds.Length];
    // Bucket s holds the solves of s whole seconds; the last one, every solve longer.
    private readonly int[] _solveTimes = new int[LongestTimedSolve + 2];
    private double _secondsPlayed;

    public int LevelsSolved { get; private set; }

    /// <summary>Whole seconds played on a level screen with the window active.</summary>
    public long SecondsPlayed => (long)_secondsPlayed;

    /// <summary>The daily puzzle's record, once something keeps one; zeros until then.</summary>
    public IDailyRecord? Daily { get; set; }
    public int DailiesSolved => Daily?.DailiesSolved ?? 0;
    public int CurrentStreak => Daily?.CurrentStreak ?? 0;
    public int BestStreak => Daily?.BestStreak ?? 0;

    public int BoostersUsed(BoosterKind kind) => Array.IndexOf(BoosterKinds, kind) is var i and >= 0 ? _boosters[i] : 0;

    public void CountBooster(BoosterKind kind)
    {
        var i = Array.IndexOf(BoosterKinds, kind);
        if (i >= 0 && _boosters[i] < int.MaxValue) _boosters[i]++;
    }

    public void AddPlayed(TimeSpan played)
    {
        if (played > TimeSpan.Zero) _secondsPlayed = Math.Min(_secondsPlayed + played.TotalSeconds, int.MaxValue);
    }

    /// <summary>A level won after <paramref name="took"/> of play on it.</summary>
    public void CountSolved(TimeSpan took)
    {
        if (LevelsSolved < int.MaxValue) LevelsSolved++;
        var seconds = Math.Clamp(Math.Round(took.TotalSeconds, MidpointRounding.AwayFromZero), 0, LongestTimedSolve + 1);
        ref var bucket = ref _solveTimes[(int)seconds];
        if (bucket < int.MaxValue) bucket++;
    }

    /// <summary>
    /// The median solve in seconds (the mean of the middle two for an even count), null before the
    /// first; <see cref="LongestTimedSolve"/> + 1 stands for "longer than that".
    /// </summary>
    public double? MedianSolveSeconds()
    {
        long total = 0;
        foreach (var n in _solveTimes) total += n;
        if (total == 0) return null;
        // The 0-based ranks of the middle one or two solves.
        var (low, high) = ((total - 1) / 2, total / 2);
        int? lowAt = null;
        long seen = 0;
        for (var s = 0; s < _solveTimes.Length; s++)
        {
            seen += _solveTimes[s];
            if (lowAt == null && seen > low) lowAt = s;
            if (seen > high) return (lowAt!.Value + s) / 2.0;
        }
        return null;
    }

    // ---- the profile ----

    /// <summary>Reads the keys; a missing one is zero, a damaged one is zero with a line in the log.</summary>
    public void Read(IPreferenceStore store, Action<string> log)
    {
        LevelsSolved = Count(store, LevelsSolvedKey, log);
        _secondsPlayed = Count(store, SecondsPlayedKey, log);
        for (var i = 0; i < BoosterKinds.Length; i++) _boosters[i] = Count(store, BoosterKey(BoosterKinds[i]), log);
        Array.Clear(_solveTimes);
        var text = store.GetString(SolveTimesKey);
        if (text.Length > 0 && !TryReadSolveTimes(text, _solveTimes))
        {
            Array.Clear(_solveTimes);
            log($"Stored solve times \"{LogText.Shorten(text)}\" cannot be read; the median starts again from the next level.");
        }
    }

    private static int Count(IPreferenceStore store, string key, Action<string> log)
    {
        var v = store.GetInt(key);
        if (v >= 0) return v;
        log($"Stored {key} {v} is below zero; it is read as 0.");
        return 0;
    }

    public void Write(IPreferenceStore store)
    {
        store.SetInt(LevelsSolvedKey, LevelsSolved);
        store.SetInt(SecondsPlayedKey, (int)SecondsPlayed);
        for (var i = 0; i < BoosterKinds.Length; i++) store.SetInt(BoosterKey(BoosterKinds[i]), _boosters[i]);
        store.SetString(SolveTimesKey, WriteSolveTimes(_solveTimes));
    }

    // "seconds:count" pairs of the buckets that hold any, in order: "41:2 72:1 1801:1".
    private static string WriteSolveTimes(int[] buckets)
    {
        var sb = new StringBuilder();
        for (var s = 0; s < buckets.Length; s++)
        {
            if (buckets[s] == 0) continue;
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(s.ToString(CultureInfo.InvariantCulture)).Append(':').Append(buckets[s].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool TryReadSolveTimes(string text, int[] into)
    {
        foreach (var pair in text.Split(' '))
        {
            var colon = pair.IndexOf(':');
            if (colon < 0
                || !int.TryParse(pair.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var s)
                || !int.TryParse(pair.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                || s >= into.Length || into[s] != 0)
                return false;
            into[s] = n;
        }
        return true;
    }

    // ---- how the panel shows them ----

    /// <summary>"3 h 05 min" from an hour on, else "12 min"; "0 min" before any play.</summary>
    public static string PlayedText(long seconds)
    {
        var minutes = seconds / 60;
        return minutes >= 60
            ? string.Create(CultureInfo.InvariantCulture, $"{minutes / 60} h {minutes % 60:00} min")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes} min");
    }

    /// <summary>"1 min 12 s", "45 s", "over 30 min", or a dash with no level solved.</summary>
    public static string MedianText(double? seconds)
    {
        if (seconds is not { } v) return "—";
        if (v > LongestTimedSolve) return "over " + LongestTimedSolve / 60 + " min";
        var whole = (long)Math.Round(v, MidpointRounding.AwayFromZero);
        return whole >= 60
            ? string.Create(CultureInfo.InvariantCulture, $"{whole / 60} min {whole % 60} s")
            : string.Create(CultureInfo.InvariantCulture, $"{whole} s");
    }
}
