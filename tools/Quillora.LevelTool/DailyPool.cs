using System.Text.Json;

namespace Quillora.LevelTool;

/// <summary>
/// The daily puzzles: a pool of its own, one puzzle a day from a fixed first day, started again
/// after its last. Every day is held to one set of limits, those of the main file's middle band,
/// so a player's day is neither a tutorial nor a last-band slog.
/// </summary>
public static class DailyPool
{
    /// <summary>Ten years of days.</summary>
    public const int DefaultCount = 3660;
    public const int DefaultSeed = 1;

    /// <summary>Entry 1 (day 0) is this date's puzzle; the game counts from it too.</summary>
    public static readonly DateOnly FirstDay = new(2027, 1, 1);

    public const int MinLength = 6;
    public const int MaxLength = 8;

    /// <summary>A clue word rests this many days before it comes back, counted round the pool's end.</summary>
    public const int ClueRestDays = 365;

    /// <summary>The top-level member that tells the validator a file is a daily pool.</summary>
    public const string MarkerKey = "pool";
    public const string MarkerValue = "daily";

    public const string FileName = "daily.json";
    public const string MainFileName = "levels.json";

    public readonly record struct DayLimits(int AnswerSize, double AnswerZipf, int ClueSize, int ClueLength, double ClueZipf);

    /// <summary>The main file's sixth band: answers of SCOWL 35, clue words of SCOWL 40 and 7 letters at most.</summary>
    public static DayLimits Limits { get; } = new(
        Difficulty.MaxAnswerSize(5), 3.0, Difficulty.MaxClueSize(5), Difficulty.MaxClueLength(5), 2.9);

    /// <summary>Days between two days of a pool of <paramref name="count"/>, the short way round.</summary>
    public static int Distance(int a, int b, int count)
    {
        int d = Math.Abs(a - b);
        return Math.Min(d, count - d);
    }

    /// <summary>Whether a level file's text carries the daily marker; text that does not parse is no pool.</summary>
    public static bool IsDaily(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                   doc.RootElement.TryGetProperty(MarkerKey, out var v) &&
                   v.ValueKind == JsonValueKind.String && v.GetString() == MarkerValue;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return false;
        }
    }
}
