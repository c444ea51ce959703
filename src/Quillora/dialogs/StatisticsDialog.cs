/*
 * Fills the labels from the player's statistics when the dialog starts, formatting counts and days
 * here and leaving the time texts to PlayerStatistics. The labels are a snapshot: later changes to
 * the statistics appear only when Show is called again.
 */
using System.Globalization;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Resources;
using Quillora.Screens;

namespace Quillora.Dialogs;

/// <summary>The player's statistics, as the profile keeps them; this only shows them.</summary>
public sealed class StatisticsDialog : BasicUI, IWired
{
    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }

    public Text levelsSolved = null!;
    public Text dailiesSolved = null!;
    public Text currentStreak = null!;
    public Text bestStreak = null!;
    public Text timePlayed = null!;
    public Text medianSolve = null!;
    /// <summary>One value for each of <see cref="PlayerStatistics.BoosterKinds"/>, in that order.</summary>
    public Text[] boosters = [];

    /// <summary>
    /// With no wiring or no player, a fresh PlayerStatistics is shown instead of failing.
    /// </summary>
    protected override void Start() => Show(Wiring?.Player?.Statistics ?? new PlayerStatistics());

    public void Show(PlayerStatistics stats)
    {
        levelsSolved.Content = Number(stats.LevelsSolved);
        dailiesSolved.Content = Number(stats.DailiesSolved);
        currentStreak.Content = Days(stats.CurrentStreak);
        bestStreak.Content = Days(stats.BestStreak);
        timePlayed.Content = PlayerStatistics.PlayedText(stats.SecondsPlayed);
        medianSolve.Content = PlayerStatistics.MedianText(stats.MedianSolveSeconds());
        // Labels and kinds pair up by index; the loop stops at the shorter array, so surplus
        // labels keep the text they had.
        for (var i = 0; i < boosters.Length && i < PlayerStatistics.BoosterKinds.Length; i++)
            boosters[i].Content = Number(stats.BoostersUsed(PlayerStatistics.BoosterKinds[i]));
    }

    private static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Only exactly 1 is singular: 0 gives "0 days" and 1200 gives "1,200 days".
    /// </summary>
    private static string Days(int n) => n == 1 ? "1 day" : Number(n) + " days";

    public void OnCloseButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Wiring?.Director.CloseDialog();
    }
}
