/*
 * Plays the shipped arcade levels in one running game by typing their answers, checking the win,
 * the step to the next level and the coins earned, then reads the daily puzzle file and checks its
 * size and answer lengths. Problems in the level run are gathered in a list, so one run names all
 * the broken levels.
 */
using Quillora.Levels;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

/// <summary>Every level that ships can be won by typing its answer, and each win leads to the next level.</summary>
public class ShippedLevelsTests
{
    [Fact]
    public void EveryShippedLevelPlaysToTheWin()
    {
        var g = new TestGame();
        var store = g.LevelStore;
        var count = store.getNumberOfAvailableLevels();
        Assert.True(count >= 2000, $"only {count} levels ship");
        var failures = new List<string>();

        for (var id = 1; id <= count; id++)
        {
            // Progress, input and the won flag are set by hand, so a level that failed cannot
            // spoil the next one's start.
            g.Player._currentArcadeLevel = id;
            g.State.allowUserInput = true;
            g.Scene.won = false;
            if (!g.Scene.EnterGame(GameMode.Arcade)) { failures.Add($"level {id}: not entered"); continue; }
            var answer = store.getAnswerOfLevel(id);
            // Type it the way a player would, letter by letter, with decoys in the tray.
            foreach (var c in answer) g.Scene.EnterCharacter(char.ToLowerInvariant(c).ToString());
            if (!g.Scene.won) failures.Add($"level {id}: \"{answer}\" typed but not solved");
            else if (g.Player.currentArcadeLevel != id + 1) failures.Add($"level {id}: progress is {g.Player.currentArcadeLevel}");
            g.Host.RunFrames(1);
        }
        Assert.Empty(failures);
        // Four coins a win on top of the starting 400: 2000 levels would give 8400.
        Assert.Equal(400 + 4 * count, g.Player.gold);
    }

    [Fact]
    public void TheDailyPoolReadsAsALevelFileOneEntryADay()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Jsons", "daily.json"));
        Assert.Equal(LevelFileRead.Read, LevelFile.Read(text, out var file, out var error));
        // Puzzle ids start at 1, so a count of 3661 means 3660 puzzles.
        Assert.True(file.Count >= 3661, $"{file.Count - 1} daily puzzles ({error})");
        for (var id = 1; id < file.Count; id++)
            Assert.InRange(file.Entry(id)["ans"].AsString.Length, 6, 8);
    }
}
