using Quillora.Engine;

namespace Quillora.Levels;

/// <summary>One day's puzzle: its date, its entry in the pool, and what the board is built from.</summary>
public sealed record DailyPuzzle(DateOnly Date, int Entry, string Answer, string Tray, IReadOnlyList<string> Words);

/// <summary>
/// The daily puzzles, a level file of their own shipped with the game. Read on first use, not at the
/// start; a pool that cannot be used is logged once and every day then has no puzzle.
/// </summary>
public sealed class DailyPool
{
    /// <summary>Day 0 of the pool, the first entry after the placeholder.</summary>
    public static readonly DateOnly FirstDay = new(2027, 1, 1);

    private readonly PlatformServices _platform;
    private LevelFile? _file;

    private DailyPool(PlatformServices platform)
    {
        _platform = platform;
        _source = ReadShipped;
    }

    public static DailyPool GetSingleton(GameEngine engine) => engine.Shared(static e => new DailyPool(e.Platform));

    /// <summary>The pool was read and holds nothing usable; false while it is unread.</summary>
    public bool KnownUnavailable => _file is { Count: <= 1 };


    private LevelFile File => _file ??= Load(_source());

    // Where the pool's text comes from when it is first needed: the shipped file, or one a test gives.
    private Func<string?> _source;

    // Unlike the main levels, a pool that is gone costs only the daily, so it is not fatal.
    private string? ReadShipped()
    {
        var path = _platform.Resources.FindFile("Jsons/daily");
        if (path == null) return null;
        try
        {
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _platform.Log.Log($"The daily puzzle pool cannot be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>A pool given as text in place of the shipped one (tests), read on first use as that one is.</summary>
    internal void UsePool(string? text)
    {
        _file = null;
        _source = () => text;
    }

    private LevelFile Load(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            _platform.Log.Log("The daily puzzle pool is missing; the daily is not available.");
            return LevelFile.None;
        }
        // Every entry is checked as a download is, so no day can bring a board that cannot be won.
        if (!LevelFile.TryCheck(text, out var file, out var problem))
        {
            _platform.Log.Log($"The daily puzzle pool is not used: {problem}.");
            return LevelFile.None;
        }
        return file;
    }

    /// <summary>The entry for a date: day d from the first day is entry d + 1, wrapping round after the last.</summary>
    public static int EntryFor(DateOnly date, int puzzles)
    {
        var day = date.DayNumber - FirstDay.DayNumber;
        var m = day % puzzles;
        return (m < 0 ? m + puzzles : m) + 1;
    }

    /// <summary>The puzzle of a local calendar date, or null when the pool cannot be used.</summary>
    public DailyPuzzle? PuzzleFor(DateOnly date)
    {
        var file = File;
        var puzzles = file.Count - 1;
        if (puzzles < 1) return null;
        var id = EntryFor(date, puzzles);
        var entry = file.Entry(id);
        try
        {
            var words = new string[entry["words"].Count];
            for (var i = 0; i < words.Length; i++) words[i] = entry["words"][i].AsString;
            return new DailyPuzzle(date, id, LevelRules.StripSeparators(entry["ans"].AsString), entry["avc"].AsString, words);
        }
        catch (Exception e) when (Json.IsReadFault(e))
        {
            _platform.Log.Log($"Daily puzzle {id} could not be read ({e.Message}); the daily is not available today.");
            return null;
        }
    }
}
