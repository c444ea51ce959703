using System.Globalization;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Resources;
using Quillora.Screens;

namespace Quillora.Dialogs;

/// <summary>
/// A month of the daily's record: solved dates marked, today ringed, the current and best streak under
/// it. The arrows (or Left and Right) turn back to earlier months, as far as the first daily.
/// </summary>
public sealed class CalendarDialog : BasicUI, IWired
{
    public const int Columns = 7, Rows = 6;
    public static readonly string[] WeekdayLetters = { "M", "T", "W", "T", "F", "S", "S" };

    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }

    public GameObject titleText = null!;
    public GameObject previousButton = null!;
    public GameObject nextButton = null!;
    public GameObject streakText = null!;
    /// <summary>Day cells, row by row from Monday; each has a "Mark" image and a "Day" label.</summary>
    public readonly List<GameObject> cells = new();

    /// <summary>The first day of the month shown.</summary>
    public DateOnly Month { get; private set; }

    private DailyRecord? Record => Wiring?.Player.Daily;

    protected override void Start()
    {
        if (Month == default) ShowMonth(Today);
    }

    private DateOnly Today => Record?.Today ?? Levels.DailyPool.FirstDay;

    private static DateOnly MonthOf(DateOnly d) => new(d.Year, d.Month, 1);

    /// <summary>The earliest month that can be shown: the first daily's, or an earlier solved date's.</summary>
    public DateOnly EarliestMonth
    {
        get
        {
            var first = Levels.DailyPool.FirstDay;
            var record = Record;
            if (record != null && record.SolvedDates.Count > 0 && record.SolvedDates.Min() < first) first = record.SolvedDates.Min();
            return MonthOf(first < Today ? first : Today);
        }
    }

    public DateOnly LatestMonth => MonthOf(Today);

    /// <summary>Shows the month holding this date, held between the earliest and the current month.</summary>
    public void ShowMonth(DateOnly shown)
    {
        var month = MonthOf(shown);
        if (month < EarliestMonth) month = EarliestMonth;
        if (month > LatestMonth) month = LatestMonth;
        Month = month;
        titleText.GetComponent<Text>()!.Content = month.ToString("MMMM yyyy", CultureInfo.InvariantCulture);
        previousButton.GetComponent<Button>()!.Interactable = month > EarliestMonth;
        nextButton.GetComponent<Button>()!.Interactable = month < LatestMonth;

        var record = Record;
        var today = Today;
        var lead = ((int)month.DayOfWeek + 6) % 7;
        var days = DateTime.DaysInMonth(month.Year, month.Month);
        for (var i = 0; i < cells.Count; i++)
        {
            var day = i - lead + 1;
            var cell = cells[i];
            var inMonth = day >= 1 && day <= days;
            cell.SetActive(inMonth);
            if (!inMonth) continue;
            var date = new DateOnly(month.Year, month.Month, day);
            var solved = record?.IsSolved(date) == true;
            var mark = cell.Find("Mark")!.GetComponent<Image>()!;
            mark.Color = solved ? Theme.Teal : Theme.Surface.WithAlpha(0);
            mark.OutlineColor = date == today ? Theme.Accent : Theme.Surface.WithAlpha(0);
            var label = cell.Find("Day")!.GetComponent<Text>()!;
            label.Content = day.ToString(CultureInfo.InvariantCulture);
            // Days still to come are greyed, yet read as well as any greyed text.
            label.Color = solved ? Theme.Surface : date > today ? Theme.GreyedInk : Theme.Ink;
        }
        streakText.GetComponent<Text>()!.Content = StreakLine(record);
    }

    public static string StreakLine(DailyRecord? record)
    {
        var current = record?.CurrentStreak ?? 0;
        var best = record?.BestStreak ?? 0;
        return "Streak " + current.ToString(CultureInfo.InvariantCulture) + "  ·  Best " + best.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A month back (negative) or on.</summary>
    public void Turn(int months)
    {
        var target = Month.AddMonths(months);
        if (target < EarliestMonth || target > LatestMonth) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        ShowMonth(target);
    }

    public void OnPreviousButtonPressed() => Turn(-1);

    public void OnNextButtonPressed() => Turn(1);

    public void OnCloseButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Wiring?.Director.CloseDialog();
    }
}
