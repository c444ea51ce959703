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
    private (GameMode Mode, int Level) _level;

    /// <summary>Play on the current level since it was first entered, across visits to the menu.</summary>
    public TimeSpan OnLevel { get; private set; }

    /// <summary>A level is entered: its time starts from zero unless it is the one being timed.</summary>
    public void Enter(GameMode mode, int level)
    {
        if (_level == (mode, level)) return;
        _level = (mode, level);
        OnLevel = TimeSpan.Zero;
    }

    /// <summary>The level was won: its time is taken, and the next level starts from zero.</summary>
    public TimeSpan TakeSolve()
    {
        var took = OnLevel;
        OnLevel = TimeSpan.Zero;
        _level = default;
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
            OnLevel += played;
            _unsaved += played;
        }
        (_lastStamp, _lastFrame, _lastActive) = (now, frame, windowActive);
        if (_unsaved < SaveEvery) return false;
        _unsaved = TimeSpan.Zero;
        return true;
    }
}
