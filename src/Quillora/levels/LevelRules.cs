using System.Text.Json;

namespace Quillora.Levels;

/// <summary>One problem found in a level file; Level is 0 when it concerns the whole file.</summary>
public readonly record struct LevelProblem(int Level, string Message)
{
    public override string ToString() => Level > 0 ? $"level {Level}: {Message}" : Message;
}

/// <summary>A level entry whose members have the right JSON types; its content may still break rules.</summary>
public sealed record LevelEntry(int Id, string Ans, string Avc, IReadOnlyList<string> Words);

/// <summary>
/// Shape rules for levels that need no word list. The game runs them on a downloaded
/// level file before trusting it; the content tool runs them on what it generates.
/// Kept free of anything but the BCL so the tool can compile this file in directly.
/// </summary>
public static class LevelRules
{
    public const int TraySize = 13;
    public const int MinAnswerLength = 4;
    public const int MaxAnswerLength = 10;
    public const int MinClueLength = 3;
    public const int MaxClueLength = 9;

    /// <summary>Hand-made answers may group words with these; the game ignores them.</summary>
    public static readonly char[] Separators = ['|', '-', ' '];

    public static string StripSeparators(string ans)
    {
        if (ans.IndexOfAny(Separators) < 0) return ans;
        var chars = new List<char>(ans.Length);
        foreach (var ch in ans)
            if (Array.IndexOf(Separators, ch) < 0) chars.Add(ch);
        return new string(chars.ToArray());
    }

    /// <summary>The slot fills the first occurrence of its answer letter in the clue word.</summary>
    public static int GapIndex(string clue, char answerLetter) => clue.IndexOf(answerLetter);

    public static bool IsUpperAtoZ(string s)
    {
        foreach (var ch in s)
            if (ch < 'A' || ch > 'Z') return false;
        return s.Length > 0;
    }

    /// <summary>Human-readable problems with one level; empty when its shape is fine.</summary>
    public static IReadOnlyList<string> Check(string ans, string avc, IReadOnlyList<string> words)
    {
        var problems = new List<string>();
        var answer = StripSeparators(ans ?? "");

        if (answer.Length == 0)
        {
            problems.Add("answer is empty");
            return problems;
        }
        bool answerOk = IsUpperAtoZ(answer);
        if (!answerOk)
            problems.Add($"answer \"{ans}\" must be upper-case A-Z");
        if (answer.Length < MinAnswerLength || answer.Length > MaxAnswerLength)
            problems.Add($"answer \"{answer}\" has {answer.Length} letters, expected {MinAnswerLength} to {MaxAnswerLength}");

        avc ??= "";
        if (avc.Length != TraySize)
            problems.Add($"tray \"{avc}\" has {avc.Length} tiles, expected {TraySize}");
        if (!IsUpperAtoZ(avc))
            problems.Add($"tray \"{avc}\" must be upper-case A-Z");
        foreach (var (letter, need) in Counts(answer))
        {
            int have = avc.Count(c => c == letter);
            if (have < need)
                problems.Add($"tray \"{avc}\" has {have} of letter {letter}, the answer needs {need}");
        }

        words ??= [];
        if (words.Count != answer.Length)
            problems.Add($"{words.Count} clue words for a {answer.Length}-letter answer");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < words.Count; i++)
        {
            var w = words[i] ?? "";
            if (!IsUpperAtoZ(w))
                problems.Add($"clue word {i + 1} \"{w}\" must be upper-case A-Z");
            if (w.Length < MinClueLength || w.Length > MaxClueLength)
                problems.Add($"clue word {i + 1} \"{w}\" has {w.Length} letters, expected {MinClueLength} to {MaxClueLength}");
            if (i < answer.Length && GapIndex(w, answer[i]) < 0)
                problems.Add($"clue word {i + 1} \"{w}\" does not contain answer letter {answer[i]}");
            if (!seen.Add(w))
                problems.Add($"clue word {i + 1} \"{w}\" is used twice");
            if (w == answer)
                problems.Add($"clue word {i + 1} \"{w}\" is the answer itself");
        }
        return problems;
    }

    /// <summary>
    /// True exactly when <see cref="Check"/> finds nothing, without building its messages: a file of many
    /// levels is checked level by level, and only a failing level needs the words for why.
    /// </summary>
    public static bool Passes(string ans, string avc, IReadOnlyList<string> words)
    {
        ans ??= "";
        avc ??= "";
        if (words is null) return false;
        Span<int> have = stackalloc int[26];
        Span<char> answer = stackalloc char[MaxAnswerLength];
        var length = 0;
        foreach (var ch in ans)
        {
            if (Array.IndexOf(Separators, ch) >= 0) continue;
            if (ch < 'A' || ch > 'Z' || length == MaxAnswerLength) return false;
            answer[length++] = ch;
        }
        if (length < MinAnswerLength || avc.Length != TraySize || words.Count != length) return false;
        foreach (var ch in avc)
        {
            if (ch < 'A' || ch > 'Z') return false;
            have[ch - 'A']++;
        }
        for (var i = 0; i < length; i++)
            if (--have[answer[i] - 'A'] < 0) return false;
        for (var i = 0; i < length; i++)
        {
            var w = words[i];
            if (w is null || w.Length < MinClueLength || w.Length > MaxClueLength || !IsUpperAtoZ(w) || w.IndexOf(answer[i]) < 0) return false;
            if (w.AsSpan().SequenceEqual(answer[..length])) return false;
            for (var k = 0; k < i; k++)
                if (string.Equals(words[k], w, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>
    /// Tray letters that, put in the blank at <paramref name="gap"/>, turn the clue into a word.
    /// The player sees one blank at that spot, so every such letter is a plausible move,
    /// wherever else it may occur in the word.
    /// </summary>
    public static IReadOnlyList<char> CompletingLetters(string clue, int gap, string avc, Func<string, bool> isWord)
    {
        var found = new List<char>();
        if (gap < 0 || gap >= clue.Length) return found;
        var buf = clue.ToCharArray();
        foreach (var letter in avc.Distinct().OrderBy(c => c))
        {
            buf[gap] = letter;
            if (isWord(new string(buf))) found.Add(letter);
        }
        return found;
    }

    /// <summary>Problems where a slot can be completed by no tray letter or by more than one.</summary>
    public static IReadOnlyList<string> CheckUniqueDeduction(string ans, string avc, IReadOnlyList<string> words, Func<string, bool> isWord)
    {
        var problems = new List<string>();
        var answer = StripSeparators(ans ?? "");
        for (int i = 0; i < Math.Min(answer.Length, words.Count); i++)
        {
            var w = words[i] ?? "";
            int gap = GapIndex(w, answer[i]);
            if (gap < 0) continue; // reported by Check
            var fits = CompletingLetters(w, gap, avc ?? "", isWord);
            if (fits.Count == 1 && fits[0] == answer[i]) continue;
            var shown = w[..gap] + "_" + w[(gap + 1)..];
            if (fits.Count == 0)
                problems.Add($"slot {i + 1}: no tray letter completes {shown}");
            else if (!fits.Contains(answer[i]))
                problems.Add($"slot {i + 1}: {shown} is completed by {string.Join(",", fits)} but not by the answer letter {answer[i]}");
            else
                problems.Add($"slot {i + 1}: {shown} is completed by {string.Join(",", fits)}, not only by {answer[i]}");
        }
        return problems;
    }

    /// <summary>
    /// Reads a level file and applies the shape rules to every level. Element 0 of "levels"
    /// is a placeholder, so level ids run 1..N. Never throws on bad input.
    /// </summary>
    public static IReadOnlyList<LevelProblem> CheckFile(string json, out IReadOnlyList<LevelEntry> levels) =>
        CheckFile(json, out levels, out _);

    /// <param name="levelCount">N, the number of level ids in the file, well-formed or not.</param>
    public static IReadOnlyList<LevelProblem> CheckFile(string json, out IReadOnlyList<LevelEntry> levels, out int levelCount)
    {
        var problems = new List<LevelProblem>();
        var entries = new List<LevelEntry>();
        levels = entries;
        levelCount = 0;

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        // A lone surrogate in the text cannot be made UTF-8 and is refused as an argument.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            problems.Add(new(0, $"not valid JSON: {e.Message}"));
            return problems;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new(0, "the root must be an object with a \"levels\" array"));
                return problems;
            }
            int count = list.GetArrayLength();
            levelCount = Math.Max(0, count - 1);
            if (count < 2)
            {
                problems.Add(new(0, "\"levels\" holds no level (element 0 is only a placeholder)"));
                return problems;
            }

            var answers = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int id = 1; id < count; id++)
            {
                var e = list[id];
                if (e.ValueKind != JsonValueKind.Object)
                {
                    problems.Add(new(id, "entry is not an object"));
                    continue;
                }
                var ans = ReadString(e, "ans", id, problems);
                var avc = ReadString(e, "avc", id, problems);
                var words = ReadStrings(e, "words", id, problems);
                if (ans is null || avc is null || words is null) continue;

                foreach (var p in Check(ans, avc, words)) problems.Add(new(id, p));
                var answer = StripSeparators(ans);
                if (answer.Length > 0)
                {
                    if (answers.TryGetValue(answer, out int first))
                        problems.Add(new(id, $"answer \"{answer}\" repeats level {first}"));
                    else
                        answers[answer] = id;
                }
                entries.Add(new LevelEntry(id, ans, avc, words));
            }
        }
        return problems;
    }

    static string? ReadString(JsonElement e, string name, int id, List<LevelProblem> problems)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String) return Text(v, name, id, problems);
        problems.Add(new(id, $"\"{name}\" is missing or not a string"));
        return null;
    }

    // An escaped half of a surrogate pair parses, then cannot be read as text.
    static string? Text(JsonElement v, string name, int id, List<LevelProblem> problems)
    {
        try
        {
            return v.GetString();
        }
        catch (InvalidOperationException)
        {
            problems.Add(new(id, $"\"{name}\" holds half of a surrogate pair, which is no text"));
            return null;
        }
    }

    static List<string>? ReadStrings(JsonElement e, string name, int id, List<LevelProblem> problems)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array)
        {
            var items = new List<string>();
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    problems.Add(new(id, $"\"{name}\" holds a non-string item"));
                    return null;
                }
                if (Text(item, name, id, problems) is not { } text) return null;
                items.Add(text);
            }
            return items;
        }
        problems.Add(new(id, $"\"{name}\" is missing or not an array"));
        return null;
    }

    static IEnumerable<(char Letter, int Count)> Counts(string s) =>
        s.GroupBy(c => c).OrderBy(g => g.Key).Select(g => (g.Key, g.Count()));
}
