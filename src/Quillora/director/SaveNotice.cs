using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Director;

/// <summary>
/// The notice about saved progress: shown while saves fail, and once when a profile could not be
/// read. Each frame it follows the preference store, and while saves fail it tries them again.
/// </summary>
public sealed class SaveNotice
{
    public const string CannotSaveHeadline = "Progress cannot be saved";
    public const string LostProfileHeadline = "Saved progress could not be read";
    /// <summary>How long the one-time note about an unreadable profile stays up.</summary>
    public const float LostProfileSeconds = 12;
    /// <summary>While saves fail, how often they are tried again without waiting for the player's next change.</summary>
    public const float SaveRetrySeconds = 3;

    private readonly GameEngine _engine;
    private readonly NoticeBanner _banner;
    private string? _shownSaveProblem;
    private float _lostNoteLeft;
    private float _saveRetryIn = SaveRetrySeconds;
    // Failed saves when the player closed the notice: it comes back at the next one.
    private int _closedAtFailure = -1;

    public SaveNotice(GameEngine engine, NoticeBanner banner)
    {
        _engine = engine;
        _banner = banner;
        banner.Closed += () =>
        {
            _closedAtFailure = Preferences.FailedSaves;
            _lostNoteLeft = 0;
        };
        var lost = Preferences.LostProfileNote;
        if (lost == null) return;
        // The store words it as "... could not be read; it is kept as FILE."
        var cut = lost.IndexOf("; ", StringComparison.Ordinal);
        var detail = cut < 0 ? "" : char.ToUpperInvariant(lost[cut + 2]) + lost[(cut + 3)..];
        banner.Show(LostProfileHeadline, detail);
        _lostNoteLeft = LostProfileSeconds;
    }

    private IPreferenceStore Preferences => _engine.Platform.Preferences;

    /// <summary>Follows the store each frame: a failing save shows why, a save that works again clears it.</summary>
    public void Watch(float deltaTime)
    {
        // A disk that frees up takes the progress at once: a kill before the player's next move loses nothing.
        if (Preferences.SaveProblem == null) _saveRetryIn = SaveRetrySeconds;
        else
        {
            _saveRetryIn -= _engine.Time.UnscaledDeltaTime;
            if (_saveRetryIn <= 0)
            {
                Preferences.RetrySave();
                _saveRetryIn = SaveRetrySeconds;
            }
            // The window sleeps between changes; this wakes it for the next try.
            if (Preferences.SaveProblem != null) _engine.WakeIn(_saveRetryIn);
        }
        var problem = Preferences.SaveProblem;
        var failures = Preferences.FailedSaves;
        var closedThisFailure = _closedAtFailure >= 0 && failures <= _closedAtFailure;
        if (problem != _shownSaveProblem || (problem != null && !closedThisFailure && _closedAtFailure >= 0))
        {
            _shownSaveProblem = problem;
            _closedAtFailure = -1;
            if (problem != null) _banner.Show(CannotSaveHeadline, char.ToUpperInvariant(problem[0]) + problem[1..] + ".");
            else _banner.Hide();
            _lostNoteLeft = 0;
        }
        if (_lostNoteLeft > 0)
        {
            _lostNoteLeft -= deltaTime;
            if (_lostNoteLeft <= 0) _banner.Hide();
            else _engine.WakeIn(_lostNoteLeft);
        }
    }
}
