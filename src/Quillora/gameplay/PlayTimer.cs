using Quillora.Players;

namespace Quillora.Gameplay;

/// <summary>
/// Times play on the level screen: a stretch between two of its frames counts when the window was
/// active at the first of them and no frame went by without the screen (the menu was up between).
/// The time goes to the statistics, and the current level's share of it is kept for its solve time.
/// </summary>
internal sealed class PlayTimer(TimeProvider clock)
{
    // The profile is written at least this often while time piles up, so a kill loses little of it.
    private static readonly TimeSpan SaveEvery = TimeSpan.FromMinutes(1);

    private long _lastStamp;
    private long _lastFrame = long.MinValue;
    private bool _lastActive;
    private TimeSpan _unsaved;
    // Each mode keeps its level's time, so a daily played in between adds nothing to an Arcade level.
    private readonly Dictionary<GameMode, (int Level, TimeSpan Time)> _held = new();
    private GameMode? _mode;

    /// <summary>Play on the current level since it was first entered, across visits to the menu and other modes.</summary>
    public TimeSpan OnLevel => _mode is { } m && _held.TryGetValue(m, out var h) ? h.Time : TimeSpan.Zero;

    /// <summary>A level is entered: its time starts from zero unless it is the one its mode is timing.</summary>
    public void Enter(GameMode mode, int level)
    {
        _mode = mode;
        if (_held.TryGetValue(mode, out var h) && h.Level == level) return;
        _held[mode] = (level, TimeSpan.Zero);
    }

    /// <summary>The level was won: its time is taken, and the next level starts from zero.</summary>
    public TimeSpan TakeSolve()
    {
        var took = OnLevel;
        if (_mode is { } m) _held.Remove(m);
        return took;
    }

    /// <summary>One frame of the level screen; true when the profile should be written for the time piled up.</summary>
    public bool Frame(long frame, bool windowActive, PlayerStatistics statistics)
    {
        var now = clock.GetTimestamp();
        if (_lastActive && frame == _lastFrame + 1)
        {
            var played = clock.GetElapsedTime(_lastStamp, now);
            statistics.AddPlayed(played);
            if (_mode is { } m && _held.TryGetValue(m, out var h)) _held[m] = (h.Level, h.Time + played);
            _unsaved += played;
        }
        (_lastStamp, _lastFrame, _lastActive) = (now, frame, windowActive);
        if (_unsaved < SaveEvery) return false;
        _unsaved = TimeSpan.Zero;
        return true;
    }
}
