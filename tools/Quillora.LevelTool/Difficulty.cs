namespace Quillora.LevelTool;

/// <summary>
/// How hard a level may be, by where it sits in the file. The file is cut into ten bands
/// (bands of 200 levels for 2,000); answers lengthen and words may get rarer band by band.
/// </summary>
public static class Difficulty
{
    public const int BandCount = 10;
    public const int DefaultLevelCount = 2000;

    public const string TutorialAnswer = "READY";
    /// <summary>The tutorial's clue words come from the most common words only.</summary>
    public const int TutorialClueSize = 10;
    public const int TutorialClueLength = 5;

    /// <summary>
    /// The tutorial as players have always met it. Its clue word TYING sits just under the first
    /// band's commonness floor (Zipf 3.49), so level 1 is held to the file-wide floors instead.
    /// </summary>
    public const string TutorialTray = "YYFEGADKARASM";
    public static readonly string[] TutorialWords = ["AREAS", "ELSE", "REACT", "IDEA", "TYING"];

    /// <summary>A clue word comes back at most once, and not within this many levels of its first use.</summary>
    public const int MostClueUses = 2;
    public const int ClueReuseGap = 200;

    /// <summary>Beyond this size level a word is no longer "common".</summary>
    public const int CommonSize = 50;

    /// <summary>Spoken commonness every answer and every clue word must reach (Zipf scale).</summary>
    public const double MinAnswerZipf = 3.0;
    public const double MinClueZipf = 2.7;

    /// <summary>
    /// Answer lengths by level of a 2,000-level file (a file of another size is stretched to it): from
    /// each listed level on, answers take these lengths. A new longest length first comes at a set
    /// level, so the first hour climbs: a 6-letter answer by level 40, 7 by 120, 8 by 300.
    /// </summary>
    static readonly (int From, int Min, int Max)[] lengthSteps =
        [(2, 4, 5), (21, 4, 6), (41, 5, 7), (121, 5, 8), (301, 6, 8), (601, 6, 9), (1001, 7, 9), (1401, 8, 10), (1801, 9, 10)];

    /// <summary>Where the longest length of a step is first asked for, it is the only one allowed.</summary>
    static readonly (int At, int Length)[] firstOfLength = [(30, 6), (100, 7), (250, 8)];

    /// <summary>The levels by which the first answer of each length must have come.</summary>
    public static readonly (int Length, int ByLevel)[] LengthMilestones = [(6, 40), (7, 120), (8, 300)];

    /// <summary>
    /// The climb (first long answers by their levels, each band harder than the last) is checked in
    /// files long enough to have a first hour; in a short one a single breather can sway a band.
    /// </summary>
    public const int ClimbFrom = 300;

    /// <summary>Every so often a short, easy level between longer ones: a breather.</summary>
    public const int BreatherEvery = 12;

    static readonly int[] clueSize = [20, 20, 35, 35, 35, 40, 40, 50, 50, 50];
    static readonly int[] clueLength = [5, 5, 6, 6, 7, 7, 8, 8, 9, 9];
    static readonly int[] answerSize = [20, 20, 35, 35, 35, 35, 35, 35, 35, 35];
    // The first band keeps to words everybody says; the floors then step down to the file-wide ones.
    static readonly double[] answerZipf = [3.5, 3.4, 3.3, 3.2, 3.1, 3.0, 3.0, 3.0, 3.0, 3.0];
    static readonly double[] clueZipf = [3.5, 3.3, 3.2, 3.1, 3.0, 2.9, 2.8, 2.7, 2.7, 2.7];

    /// <summary>Band of level <paramref name="id"/> (1-based) in a file of <paramref name="count"/> levels.</summary>
    /// <remarks>Spread over count - 1 so the last level always lands in the last band, even in a short file.</remarks>
    public static int Band(int id, int count) =>
        count <= 1 ? 0 : Math.Clamp((int)((long)(id - 1) * BandCount / (count - 1)), 0, BandCount - 1);

    /// <summary>The level in a 2,000-level file that level <paramref name="id"/> of a file of <paramref name="count"/> stands for.</summary>
    public static int Equivalent(int id, int count) =>
        count <= 1 ? 1 : (int)Math.Round(1 + (double)(id - 1) * (DefaultLevelCount - 1) / (count - 1));

    /// <summary>Answer lengths allowed for level <paramref name="id"/> of a file of <paramref name="count"/> levels.</summary>
    public static (int Min, int Max) AnswerLengths(int id, int count)
    {
        int at = Equivalent(id, count);
        if (at == 1) return (TutorialAnswer.Length, TutorialAnswer.Length);
        foreach (var (level, length) in firstOfLength)
            if (at == level) return (length, length);
        if (at > lengthSteps[2].From && at % BreatherEvery == 0) return (4, 5);
        var (min, max) = (0, 0);
        foreach (var (from, lo, hi) in lengthSteps)
            if (at >= from) (min, max) = (lo, hi);
        return (min, max);
    }
    public static int MaxClueSize(int band) => clueSize[band];
    public static int MaxAnswerSize(int band) => answerSize[band];
    /// <summary>Short clue words are easier to read at a glance.</summary>
    public static int MaxClueLength(int band) => clueLength[band];

    /// <summary>Lowest Zipf value an answer of level <paramref name="id"/> may have.</summary>
    public static double AnswerZipfFloor(int id, int count) => id == 1 ? MinAnswerZipf : answerZipf[Band(id, count)];

    /// <summary>Rarest size level, longest clue word and lowest Zipf value allowed for one level's clue words.</summary>
    public static (int Size, int Length, double Zipf) ClueLimits(int id, int count) => id == 1
        ? (TutorialClueSize, TutorialClueLength, MinClueZipf)
        : (clueSize[Band(id, count)], clueLength[Band(id, count)], clueZipf[Band(id, count)]);

    /// <summary>
    /// How hard a level is to solve, in one figure: a letter for each slot, two for each step of
    /// Zipf its rarest clue word lies under 4 (a word said less than ten times in a million), and half
    /// a letter for each letter its clue words are longer than four on average.
    /// </summary>
    public static double Figure(string answer, IReadOnlyList<string> clues, Func<string, double> zipf)
    {
        if (clues.Count == 0) return answer.Length;
        double rarest = clues.Min(zipf);
        return answer.Length + 2 * Math.Max(0, 4 - rarest) + Math.Max(0, clues.Average(c => c.Length) - 4) / 2;
    }

    /// <summary>Level ids of a band, for reports.</summary>
    public static (int First, int Last) BandRange(int band, int count)
    {
        int first = 0, last = 0;
        for (int id = 1; id <= count; id++)
        {
            if (Band(id, count) != band) continue;
            if (first == 0) first = id;
            last = id;
        }
        return (first, last);
    }
}
