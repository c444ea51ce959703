using System.Globalization;
using Quillora.Levels;
using Quillora.Players;

namespace Quillora.Gameplay;

// The daily on the board: built from the pool's puzzle instead of the level file, the player's letters
// kept as they are placed, and the record told when it is solved.
public sealed partial class GamePlayScene
{
    /// <summary>The daily on the board, while the mode is the daily.</summary>
    public DailyPuzzle? DailyOnBoard { get; private set; }

    /// <summary>What the last solved daily earned, for its won card.</summary>
    public DailyWin? LastDailyWin { get; private set; }

    // Putting the saved letters back must not write them again one by one.
    private bool _restoringDaily;

    /// <summary>Enters a daily: what was bought and placed on it before comes back.</summary>
    public bool EnterDaily(DailyPuzzle puzzle)
    {
        currentGameMode = GameMode.Daily;
        DailyOnBoard = puzzle;
        LastDailyWin = null;
        var player = Player;
        player?.StartDaily(puzzle.Date);
        var (subLevel, bombs, letters) = player != null ? (player.DailySubLevel, player.DailyBombCount, player.DailyLetters) : (0, 0, "");
        // A shared link names a level of the level file; the daily has none.
        BeginBoard(GameMode.Daily, puzzle.Entry, shareable: false);
        currentLevel = puzzle.Entry;
        BuildBoard(puzzle.Answer, puzzle.Tray, puzzle.Words);
        (currentSubLevel, currentBombCount, currentRevealCount) = (subLevel, bombs, 0);
        var topBar = TopBar;
        if (topBar != null)
        {
            topBar.SetDisplayingTitle(DailyTitle(puzzle.Date, player?.DailyIsLate(puzzle.Date) == true));
            topBar.GoToGamePlayState();
        }
        _restoringDaily = true;
        UpdateBoosterStates();
        PutBackLetters(letters);
        _restoringDaily = false;
        CheckAnswer();
        UpdateClearButton();
        UpdateSize();
        return true;
    }

    /// <summary>The bar's title: the day's date, or that it is yesterday's left over.</summary>
    public static string DailyTitle(DateOnly date, bool late) =>
        late ? "Yesterday's daily" : "Daily " + date.ToString("MMM d", CultureInfo.InvariantCulture);

    // Each saved letter goes back into its slot from a free tile, as if typed there; one the tray no
    // longer offers (a damaged save) is left out.
    private void PutBackLetters(string letters)
    {
        for (var i = 0; i < letters.Length && i < Board.Slots.Count; i++)
        {
            var c = letters[i];
            if (c == Player.NoLetter || !Board.Slots[i].IsEmpty) continue;
            var t = Board.FreeTileFor(c);
            if (t < 0) continue;
            Board.Select(i);
            if (Board.Selected == i) Board.Place(t);
        }
        Board.UpdateSelection();
        ShowBoard();
    }

    /// <summary>The player's letters on the board, one a slot, as the profile keeps them.</summary>
    public string PlayerLetters()
    {
        var chars = new char[Board.Slots.Count];
        for (var i = 0; i < chars.Length; i++)
        {
            var slot = Board.Slots[i];
            chars[i] = slot.HoldsPlayerLetter ? slot.Letter[0] : Player.NoLetter;
        }
        return new string(chars);
    }

    // After every change of the daily's board.
    private void KeepDailyLetters()
    {
        if (currentGameMode != GameMode.Daily || _restoringDaily || won) return;
        Player?.SaveDailyLetters(PlayerLetters());
    }

    private void DailyWon() => LastDailyWin = Player?.WonDaily(skipped: currentSubLevel == SkippedMask);
}
