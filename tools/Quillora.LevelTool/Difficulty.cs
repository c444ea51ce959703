namespace Quillora.LevelTool;

/// <summary>
/// How hard a level may be, by where it sits in the file. The file is cut into ten bands
/// (bands of 100 levels for 1,000); answers lengthen and clue words may get rarer band by band.
/// </summary>
public static class Difficulty
{
    public const int BandCount = 10;

    public const string TutorialAnswer = "READY";
    /// <summary>The tutorial's clue words come from the most common words only.</summary>
    public const int TutorialClueSize = 10;
    public const int TutorialClueLength = 5;

    /// <summary>Beyond this size level a word is no longer "common".</summary>
    public const int CommonSize = 50;

    static readonly (int Min, int Max)[] answerLengths =
        [(4, 5), (4, 5), (5, 6), (5, 6), (6, 7), (6, 7), (7, 8), (7, 8), (8, 9), (9, 10)];

    static readonly int[] clueSize = [20, 20, 35, 35, 35, 40, 40, 50, 50, 50];
    static readonly int[] clueLength = [5, 5, 6, 6, 7, 7, 8, 8, 9, 9];
    static readonly int[] answerSize = [20, 20, 35, 35, 35, 35, 35, 35, 35, 35];

    /// <summary>Band of level <paramref name="id"/> (1-based) in a file of <paramref name="count"/> levels.</summary>
    /// <remarks>Spread over count - 1 so the last level always lands in the last band, even in a short file.</remarks>
    public static int Band(int id, int count) =>
        count <= 1 ? 0 : Math.Clamp((int)((long)(id - 1) * BandCount / (count - 1)), 0, BandCount - 1);

    public static (int Min, int Max) AnswerLengths(int band) => answerLengths[band];
    public static int MaxClueSize(int band) => clueSize[band];
    public static int MaxAnswerSize(int band) => answerSize[band];
    /// <summary>Short clue words are easier to read at a glance.</summary>
    public static int MaxClueLength(int band) => clueLength[band];

    /// <summary>Rarest size level and longest clue word allowed for one level.</summary>
    public static (int Size, int Length) ClueLimits(int id, int count) => id == 1
        ? (TutorialClueSize, TutorialClueLength)
        : (clueSize[Band(id, count)], clueLength[Band(id, count)]);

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
