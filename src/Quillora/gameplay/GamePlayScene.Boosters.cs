using System.Collections;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Screens;
using Quillora.Resources;

namespace Quillora.Gameplay;

// Boosters on the board: what was bought on a level is applied again whenever its board is built.
public sealed partial class GamePlayScene
{
    /// <summary>Every slot revealed; kept only on screen, since the level is won in the same step.</summary>
    public const int SkippedMask = 65535;

    /// <summary>Each remove-letters use takes this many decoys off the tray.</summary>
    public const int TilesPerBomb = Board.TilesPerBomb;

    internal AppDirector? Director => Wiring?.Director;

    public void OnHintButtonPressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        var availableBombs = Board.AvailableBombs(Levels.LevelRules.TraySize);
        Director?.OpenHintsDialog(availableBombs, (currentSubLevel & 1) == 0, (currentSubLevel & 2) == 0);
    }

    // No clue pictures in this game: their press areas only lay the screen out again.
    public void OnPicture1Pressed() => OnPicturePressed();
    public void OnPicture2Pressed() => OnPicturePressed();

    private void OnPicturePressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        UpdateSize();
    }

    private BoosterShop? _shop;
    private BoosterShop Shop => _shop ??= new BoosterShop(this, Platform);

    /// <summary>The booster dialog's choice: pay if the gold allows, then apply it once the purchase is settled.</summary>
    public void ConfirmUsingBooster(BoosterKind confirmedBoosterType) => Shop.Confirm(confirmedBoosterType);

    public IEnumerator WaitForUseBooster(Player player, BoosterKind confirmedBoosterType) => Shop.WaitForUse(player, confirmedBoosterType);

    /// <summary>
    /// Rebuilds slots and tiles from the mask and the bomb count, then puts the player's letters back
    /// where a free tile still offers them. Running it twice on an unchanged board changes nothing.
    /// </summary>
    public void UpdateBoosterStates()
    {
        // The board is rebuilt from what was bought; letters in the air land on the new truth.
        Motion?.LandAll();
        Board.Reapply();
        // A board without slots (a level the file or the save gets wrong) has nothing to solve.
        if (Board.Slots.Count > 0) CheckAnswer();
        Board.UpdateSelection();
        ShowBoard();
        // A revealed letter moves the first level's hand on, as a placed one does.
        UpdateTutorialFinger();
    }
}
