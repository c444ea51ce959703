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

    /// <summary>Beyond this size level a word is no longer "common".</summary>
    public const int CommonSize = 50;

    /// <summary>Spoken commonness every answer and every clue word must reach (Zipf scale).</summary>
    public const double MinAnswerZipf = 3.0;
    public const double MinClueZipf = 2.7;

    static readonly (int Min, int Max)[] answerLengths =
        [(4, 5), (4, 5), (5, 6), (5, 6), (6, 7), (6, 7), (7, 8), (7, 8), (8, 9), (9, 10)];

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

    public static (int Min, int Max) AnswerLengths(int band) => answerLengths[band];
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
