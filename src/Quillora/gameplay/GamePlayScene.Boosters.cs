using System.Collections;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Screens;

namespace Quillora.Gameplay;

// Boosters on the board: what was bought on a level is applied again whenever its board is built.
public sealed partial class GamePlayScene
{
    public const int RevealLetter = Boosters.RevealLetter;
    public const int RemoveLetters = Boosters.RemoveLetters;
    public const int SkipTheLevel = Boosters.SkipTheLevel;
    public const int ShowPicture1 = Boosters.ShowPicture1;
    public const int ShowPicture2 = Boosters.ShowPicture2;

    /// <summary>Every slot revealed; kept only on screen, since the level is won in the same step.</summary>
    public const int SkippedMask = 65535;

    /// <summary>Each remove-letters use takes this many decoys off the tray.</summary>
    public const int TilesPerBomb = Board.TilesPerBomb;

    private AppDirector? Director => Engine.FindObjectOfType<AppDirector>();

    public void OnHintButtonPressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        AppDirector.PlaySfx("place", 1);
        var availableBombs = Board.AvailableBombs(Levels.LevelRules.TraySize);
        Director?.OpenHintsDialog(availableBombs, (currentSubLevel & 1) == 0, (currentSubLevel & 2) == 0);
    }

    // No clue pictures in this game: their press areas only lay the screen out again.
    public void OnPicture1Pressed() => OnPicturePressed();
    public void OnPicture2Pressed() => OnPicturePressed();

    private void OnPicturePressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        AppDirector.PlaySfx("place", 1);
        UpdateSize();
    }

    /// <summary>The booster dialog's choice: pay if the gold allows, then apply it once the purchase is settled.</summary>
    public void ConfirmUsingBooster(int confirmedBoosterType)
    {
        var player = Player;
        if (player == null)
        {
            DebugLog.Log("Booster " + confirmedBoosterType + " not bought: there is no player object.");
            Director?.CloseDialog();
            return;
        }
        if (won)
        {
            // The level is already solved: a booster now would only take gold.
            DebugLog.Log("Booster " + confirmedBoosterType + " not bought: the level is already won.");
            Director?.CloseDialog();
            return;
        }
        if (!player.CanUseBooster(confirmedBoosterType))
        {
            if (!Boosters.IsKnown(confirmedBoosterType))
                DebugLog.Log("Unknown booster " + confirmedBoosterType + "; nothing is bought.");
            Director?.CloseDialog();
            return;
        }
        if (!Board.WouldChange(confirmedBoosterType))
        {
            DebugLog.Log("Booster " + confirmedBoosterType + " not bought: it would change nothing on this Board.");
            Director?.CloseDialog();
            return;
        }
        switch (confirmedBoosterType)
        {
            case RevealLetter:
                player.BuySubLevel(currentGameMode, currentSubLevel | Board.RevealBit(currentSubLevel));
                break;
            case RemoveLetters:
                player.UseBooster(RemoveLetters, currentGameMode);
                break;
            case SkipTheLevel:
                player.SkipLevel(currentGameMode, answerString.Length);
                break;
            case ShowPicture1:
                player.BuySubLevel(currentGameMode, currentSubLevel | 1);
                break;
            case ShowPicture2:
                player.BuySubLevel(currentGameMode, currentSubLevel | 2);
                break;
        }
        StartRoutine(WaitForUseBooster(player, confirmedBoosterType));
    }

    public IEnumerator WaitForUseBooster(Player player, int confirmedBoosterType)
    {
        while (player.IsSyncing()) yield return WaitSeconds.OneSecond;
        // Paid but not confirmed: the saved mask or bomb count shows it the next time the board is built.
        if (player.GotSyncError()) yield break;
        Director?.CloseDialog();

        var arcade = currentGameMode != 2;
        switch (confirmedBoosterType)
        {
            case RevealLetter:
            case ShowPicture1:
            case ShowPicture2:
                currentSubLevel = arcade ? player.currentArcadeSubLevel : player.currentRandomSubLevel;
                break;
            case RemoveLetters:
                currentBombCount = arcade ? player.currentArcadeBombCount : player.currentRandomBombCount;
                break;
            case SkipTheLevel:
                currentSubLevel = SkippedMask;
                break;
        }

        var analytics = Platform.Analytics;
        if (analytics.IsEnabled)
        {
            var common = Services.Analytics.ScreenCommon(this, player);
            var parameters = new EventParameter[common.Length + 1];
            parameters[0] = EventParameter.Of("usedBooster", confirmedBoosterType);
            common.CopyTo(parameters, 1);
            analytics.SendEvent("useBooster", parameters);
        }

        selectedAnswerSlotIndex = 0;
        UpdateBoosterStates();
    }

    /// <summary>
    /// Rebuilds slots and tiles from the mask and the bomb count, then puts the player's letters back
    /// where a free tile still offers them. Running it twice on an unchanged board changes nothing.
    /// </summary>
    public void UpdateBoosterStates()
    {
        // The board is rebuilt from what was bought; letters in the air land on the new truth.
        Motion?.LandAll();
        Board.Reapply(currentSubLevel, currentBombCount);
        // A board without slots (a level the file or the save gets wrong) has nothing to solve.
        if (Board.Slots.Count > 0) CheckAnswer();
        Board.UpdateSelection();
        ShowBoard();
    }
}
