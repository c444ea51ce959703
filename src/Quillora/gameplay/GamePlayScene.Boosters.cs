using System.Collections;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Screens;

namespace Quillora.Gameplay;

// Boosters on the board: what was bought on a level is applied again whenever its board is built.
public sealed partial class GamePlayScene
{
    public const int RevealLetter = 1;
    public const int RemoveLetters = 2;
    public const int SkipTheLevel = 3;
    public const int ShowPicture1 = 4;
    public const int ShowPicture2 = 5;

    /// <summary>Every slot revealed; kept only on screen, since the level is won in the same step.</summary>
    public const int SkippedMask = 65535;

    /// <summary>Each remove-letters use takes this many decoys off the tray.</summary>
    public const int TilesPerBomb = 3;

    private AppDirector? Director => Engine.FindObjectOfType<AppDirector>();

    public void OnHintButtonPressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        AppDirector.PlaySfx("place", 1);
        var bombed = 0;
        foreach (var tile in characterButtons)
            if (tile.bombed) bombed++;
        // Thirteen tiles at most leave room for the answer; the booster never takes more than three at a time.
        // A smaller tray (a downloaded file may have one) offers only the decoys it really has left.
        var availableBombs = Math.Min(Math.Min(Levels.LevelRules.TraySize, characterButtons.Count) - bombed - answerString.Length, TilesPerBomb);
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
            if (confirmedBoosterType is < RevealLetter or > ShowPicture2)
                DebugLog.Log("Unknown booster " + confirmedBoosterType + "; nothing is bought.");
            Director?.CloseDialog();
            return;
        }
        if (!WouldChangeBoard(confirmedBoosterType))
        {
            DebugLog.Log("Booster " + confirmedBoosterType + " not bought: it would change nothing on this board.");
            Director?.CloseDialog();
            return;
        }
        switch (confirmedBoosterType)
        {
            case RevealLetter:
                player.BuySubLevel(currentGameMode, currentSubLevel | RevealBit());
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

    /// <summary>Gold is taken only for a booster that does something to the board on screen.</summary>
    private bool WouldChangeBoard(int boosterType)
    {
        var n = answerSlots.Count;
        switch (boosterType)
        {
            case RevealLetter:
            case SkipTheLevel:
                foreach (var slot in answerSlots)
                    if (!slot.revealed) return true;
                return false;
            case RemoveLetters:
                var bombed = 0;
                foreach (var tile in characterButtons)
                    if (tile.bombed) bombed++;
                return characterButtons.Count - bombed - answerString.Length > 0;
            case ShowPicture1:
                return n > 0 && !answerSlots[0].revealed;
            case ShowPicture2:
                return n > 1 && !answerSlots[1].revealed;
            default:
                return false;
        }
    }

    /// <summary>The selected slot's bit; with every slot filled, the top slot whose letter is wrong.</summary>
    private int RevealBit()
    {
        var s = selectedAnswerSlotIndex;
        if (s >= 0 && s < answerSlots.Count && s < 31) return 1 << s;
        // Revealing a letter the player already has right would buy nothing.
        for (var i = 0; i < answerSlots.Count && i < 31; i++)
        {
            var slot = answerSlots[i];
            if (!slot.revealed && slot.characterString != slot.answerString) return 1 << i;
        }
        var bit = 1;
        while ((currentSubLevel & bit) != 0 && bit < 1 << 30) bit <<= 1;
        return bit;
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
        var n = answerSlots.Count;
        var placed = new string[n];
        for (var i = 0; i < n; i++) placed[i] = answerSlots[i].characterString;
        foreach (var slot in answerSlots) slot.ResetAll();

        foreach (var tile in characterButtons) tile.ResetAll();
        var decoys = new List<CharacterButton>(characterButtons);
        // The last matching tile is kept for the answer, so decoys come from the front of the tray.
        // A removed tile is kept only when no other offers the letter: after a shuffle it could
        // otherwise be taken for the answer and a free tile with the same letter removed instead.
        foreach (var letter in answerString)
        {
            var keep = -1;
            for (var k = decoys.Count - 1; k >= 0; k--)
            {
                var c = decoys[k].characterString;
                if (c.Length != 1 || c[0] != letter) continue;
                if (keep < 0) keep = k;
                if (decoys[k].bombed) continue;
                keep = k;
                break;
            }
            if (keep >= 0) decoys.RemoveAt(keep);
        }

        for (var i = 0; i < n && i < 31; i++)
        {
            if ((currentSubLevel & (1 << i)) == 0) continue;
            var slot = answerSlots[i];
            slot.Reveal();
            // A letter no tile offers still shows in its slot; then no tile is taken.
            foreach (var tile in characterButtons)
            {
                if (tile.used || tile.characterString != slot.answerString || decoys.Contains(tile)) continue;
                tile.UseCharacter();
                break;
            }
        }

        // Tiles removed before stay removed (ResetAll showed them again) and count first, so a
        // shuffle between two purchases never brings a removed tile back to the tray.
        var toRemove = Math.Min(decoys.Count, TilesPerBomb * Math.Max(currentBombCount, 0));
        foreach (var tile in characterButtons)
        {
            if (!tile.bombed) continue;
            tile.Bomb();
            if (decoys.Contains(tile)) toRemove--;
        }
        foreach (var tile in decoys)
        {
            if (toRemove <= 0) break;
            if (tile.bombed) continue;
            tile.Bomb();
            toRemove--;
        }

        for (var i = 0; i < n; i++)
        {
            var slot = answerSlots[i];
            if (slot.revealed || placed[i].Length == 0) continue;
            foreach (var tile in characterButtons)
            {
                if (tile.bombed || tile.used || tile.characterString != placed[i]) continue;
                slot.EnterCharacter(placed[i]);
                // The frame a letter from a tile press shows; only revealed letters may look revealed.
                slot.UnSelect();
                tile.UseCharacter();
                UpdateClearButton();
                break;
            }
        }

        // Also when no letter came back: a letter the booster took off the board leaves nothing to clear.
        UpdateClearButton();
        // A board without slots (a level the file or the save gets wrong) has nothing to solve.
        if (n > 0) CheckAnswer();
        UpdateSelectedAnswerSlot();
    }
}
