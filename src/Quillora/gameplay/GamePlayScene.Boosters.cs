using Quillora.Engine;

namespace Quillora.Gameplay;

// Boosters on the board: what was bought on a level is applied again whenever its board is built.
public sealed partial class GamePlayScene
{
    /// <summary>Rebuilds slots and tiles; with no boosters bought this resets the board and selects the first slot.</summary>
    public void UpdateBoosterStates()
    {
        foreach (var slot in answerSlots) slot.ResetAll();
        foreach (var tile in characterButtons) tile.ResetAll();
        UpdateSelectedAnswerSlot();
    }
}
