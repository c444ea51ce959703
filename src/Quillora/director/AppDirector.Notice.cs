using Quillora.Engine;
using Quillora.Resources.Prefabs;
using Quillora.Screens;

namespace Quillora.Director;

// The notice about saved progress: shown while saves fail, and once when a profile could not be read.
public sealed partial class AppDirector
{
    public const string CannotSaveHeadline = "Progress cannot be saved";
    public const string LostProfileHeadline = "Saved progress could not be read";
    /// <summary>How long the one-time note about an unreadable profile stays up.</summary>
    public const float LostProfileSeconds = 12;
    /// <summary>While saves fail, how often they are tried again without waiting for the player's next change.</summary>
    public const float SaveRetrySeconds = 3;

    public NoticeBanner notice = null!;

    private string? shownSaveProblem;
    private float lostNoteLeft;
    private float saveRetryIn = SaveRetrySeconds;
    // Failed saves when the player closed the notice: it comes back at the next one.
    private int closedAtFailure = -1;
    private readonly GameObject?[] noticeRoots = new GameObject?[3];

    private void MakeNotice()
    {
        notice = Templates.Instantiate<NoticeBanner>(NoticePrefab.Path, GameObject);
        notice.GameObject.SetActive(false);
        notice.ControlRoots = () =>
        {
            noticeRoots[0] = topBar?.GameObject;
            noticeRoots[1] = currentScene?.GameObject;
            noticeRoots[2] = currentDialog;
            return noticeRoots;
        };
        notice.Closed += () =>
        {
            closedAtFailure = Platform.Preferences.FailedSaves;
            lostNoteLeft = 0;
        };
        var lost = Platform.Preferences.LostProfileNote;
        if (lost == null) return;
        // The store words it as "... could not be read; it is kept as FILE."
        var cut = lost.IndexOf("; ", StringComparison.Ordinal);
        var detail = cut < 0 ? "" : char.ToUpperInvariant(lost[cut + 2]) + lost[(cut + 3)..];
        ShowNotice(LostProfileHeadline, detail);
        lostNoteLeft = LostProfileSeconds;
    }

    public void ShowNotice(string headline, string detail = "") => notice.Show(headline, detail);

    public void HideNotice() => notice.Hide();

    /// <summary>Follows the store each frame: a failing save shows why, a save that works again clears it.</summary>
    private void WatchSaves(float deltaTime)
    {
        // A disk that frees up takes the progress at once: a kill before the player's next move loses nothing.
        if (Platform.Preferences.SaveProblem == null) saveRetryIn = SaveRetrySeconds;
        else
        {
            saveRetryIn -= Engine.Time.UnscaledDeltaTime;
            if (saveRetryIn <= 0)
            {
                Platform.Preferences.RetrySave();
                saveRetryIn = SaveRetrySeconds;
            }
            // The window sleeps between changes; this wakes it for the next try.
            if (Platform.Preferences.SaveProblem != null) Engine.WakeIn(saveRetryIn);
        }
        var problem = Platform.Preferences.SaveProblem;
        var failures = Platform.Preferences.FailedSaves;
        var closedThisFailure = closedAtFailure >= 0 && failures <= closedAtFailure;
        if (problem != shownSaveProblem || (problem != null && !closedThisFailure && closedAtFailure >= 0))
        {
            shownSaveProblem = problem;
            closedAtFailure = -1;
            if (problem != null) ShowNotice(CannotSaveHeadline, char.ToUpperInvariant(problem[0]) + problem[1..] + ".");
            else HideNotice();
            lostNoteLeft = 0;
        }
        if (lostNoteLeft > 0)
        {
            lostNoteLeft -= deltaTime;
            if (lostNoteLeft <= 0) HideNotice();
            else Engine.WakeIn(lostNoteLeft);
        }
    }
}
