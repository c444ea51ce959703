using Quillora.LevelTool;

namespace Quillora.LevelTool.Tests;

/// <summary>Loading the lists and indexing clue words takes a moment; do it once per run.</summary>
static class Shared
{
    static readonly Lazy<WordLists> words = new(() => WordLists.Load(WordLists.DefaultFolder));
    static readonly Lazy<Generator> generator = new(() => new Generator(Words));

    public static WordLists Words => words.Value;
    public static Generator Generator => generator.Value;

    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Quillora.sln"))) return dir.FullName;
            throw new InvalidOperationException("Quillora.sln not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A level file from (ans, avc, words) triples, level 1 first.</summary>
    public static string LevelFile(params (string Ans, string Avc, string[] Words)[] levels) =>
        LevelFileWriter.Write(levels.Select(l => new GeneratedLevel(l.Ans, l.Avc, l.Words)).ToList());

    /// <summary>A tutorial level that satisfies every rule, to put in front of fixtures.</summary>
    public static (string, string, string[]) Tutorial => (Difficulty.TutorialAnswer, TutorialTray, TutorialWords);

    static string TutorialTray => Shipped.Value.Avc;
    static string[] TutorialWords => [.. Shipped.Value.Words];

    static readonly Lazy<GeneratedLevel> Shipped = new(() => Generator.Generate(1, 1).Levels[0]);
}
