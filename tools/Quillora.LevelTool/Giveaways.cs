namespace Quillora.LevelTool;

/// <summary>
/// A clue word that gives its level's answer away: one holds the other (RAIN in BRAIN, STUDENT in
/// STUDENTS), or both are forms of one stem (EXAMINE and EXAMINING, HAPPY and HAPPILY).
/// </summary>
public static class Giveaways
{
    // Endings of the forms a word takes, longest first; each may leave a stem that lost an E or a Y.
    static readonly string[] endings =
        ["INGS", "IEST", "NESS", "MENT", "IER", "IES", "IED", "ILY", "ING", "ERS", "EST", "ED", "ER", "ES", "LY", "S", "Y", "E"];

    public static bool GivesAway(string answer, string clue) =>
        answer.Contains(clue, StringComparison.Ordinal) || clue.Contains(answer, StringComparison.Ordinal) ||
        Stem(answer) == Stem(clue);

    /// <summary>The word with one form ending taken off and a doubled last consonant made single (RUNNING, RUN).</summary>
    public static string Stem(string word)
    {
        foreach (var e in endings)
        {
            // Keep at least three letters of stem: BED is not B plus -ED.
            if (!word.EndsWith(e, StringComparison.Ordinal) || word.Length - e.Length < 3) continue;
            var stem = word[..^e.Length];
            if (stem.Length >= 4 && stem[^1] == stem[^2] && !"AEIOUSL".Contains(stem[^1], StringComparison.Ordinal)) stem = stem[..^1];
            return stem;
        }
        return word;
    }
}
