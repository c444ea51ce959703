using System.Collections;
using Quillora.Engine;
using Quillora.Players;

namespace Quillora.Gameplay;

/// <summary>
/// Buying a booster for the level on screen: refuse what the gold does not cover or what would change
/// nothing, pay through the player, and once the purchase is settled apply it to the board.
/// </summary>
internal sealed class BoosterShop(GamePlayScene s, PlatformServices platform)
{
    private PlatformServices Platform => platform;
    private DebugLog DebugLog => platform.Log;

    /// <summary>The booster dialog's choice: pay if the gold allows, then apply it once the purchase is settled.</summary>
    public void Confirm(BoosterKind confirmedBoosterType)
    {
        var player = s.CurrentPlayer;
        if (player == null)
        {
            DebugLog.Log("Booster " + confirmedBoosterType + " not bought: there is no player object.");
            s.Director?.CloseDialog();
            return;
        }
        if (s.won)
        {
            // The level is already solved: a booster now would only take gold.
            DebugLog.Log("Booster " + confirmedBoosterType + " not bought: the level is already won.");
            s.Director?.CloseDialog();
            return;
        }
        if (!player.CanUseBooster(confirmedBoosterType))
        {
            if (!Boosters.IsKnown(confirmedBoosterType))
                DebugLog.Log("Unknown booster " + confirmedBoosterType + "; nothing is bought.");
            s.Director?.CloseDialog();
            return;
        }
        if (!s.Board.WouldChange(confirmedBoosterType))
        {
            DebugLog.Log("Booster " + confirmedBoosterType + " not bought: it would change nothing on this board.");
            s.Director?.CloseDialog();
            return;
        }
        // Counted before the purchase, whose save writes it too.
        player.Statistics.CountBooster(confirmedBoosterType);
        switch (confirmedBoosterType)
        {
            case BoosterKind.RevealLetter:
                player.BuySubLevel(s.currentGameMode, s.currentSubLevel | s.Board.RevealBit(s.currentSubLevel));
                break;
            case BoosterKind.RemoveLetters:
                player.UseBooster(BoosterKind.RemoveLetters, s.currentGameMode);
                break;
            case BoosterKind.SkipTheLevel:
                player.SkipLevel(s.currentGameMode, s.answerString.Length);
                break;
            case BoosterKind.ShowPicture1:
                player.BuySubLevel(s.currentGameMode, s.currentSubLevel | 1);
                break;
            case BoosterKind.ShowPicture2:
                player.BuySubLevel(s.currentGameMode, s.currentSubLevel | 2);
                break;
        }
        s.StartRoutine(WaitForUse(player, confirmedBoosterType));
    }

    public IEnumerator WaitForUse(Player player, BoosterKind confirmedBoosterType)
    {
        while (player.IsSyncing()) yield return WaitSeconds.OneSecond;
        // Paid but not confirmed: the saved mask or bomb count shows it the next time the board is built.
        if (player.GotSyncError()) yield break;
        s.Director?.CloseDialog();

        switch (confirmedBoosterType)
        {
            case BoosterKind.RevealLetter:
            case BoosterKind.ShowPicture1:
            case BoosterKind.ShowPicture2:
                s.currentSubLevel = player.SubLevelOf(s.currentGameMode);
                break;
            case BoosterKind.RemoveLetters:
                s.currentBombCount = player.BombCountOf(s.currentGameMode);
                break;
            case BoosterKind.SkipTheLevel:
                s.currentSubLevel = GamePlayScene.SkippedMask;
                break;
        }

        var analytics = Platform.Analytics;
        if (analytics.IsEnabled)
        {
            var common = Services.Analytics.ScreenCommon(s, player);
            var parameters = new EventParameter[common.Length + 1];
            parameters[0] = EventParameter.Of("usedBooster", (int)confirmedBoosterType);
            common.CopyTo(parameters, 1);
            analytics.SendEvent("useBooster", parameters);
        }

        s.selectedAnswerSlotIndex = 0;
        s.UpdateBoosterStates();
    }

}
