using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Gameplay;

/// <summary>One letter tile of the tray. It takes presses through its face, or its empty place while its letter flies home.</summary>
public sealed class CharacterButton : GameBehaviour
{
    public GameObject characterText = null!;
    public GameObject background = null!;
    public GameObject backgroundEmpty = null!;

    /// <summary>The screen the tile stands on, which takes its presses; given when the screen makes it.</summary>
    internal GamePlayScene? Scene { get; set; }

    /// <summary>What this tile shows; the board's rules change it, the tile only draws it.</summary>
    public Board.Tile Model { get; private set; } = new("");

    public string characterString => Model.Letter;
    public bool used => Model.Used;
    public bool bombed => Model.Bombed;

    /// <summary>Letters flying back to this tile.</summary>
    internal int awaitingFlight;

    private Text Letter => characterText.GetComponent<Text>()!;

    public void InitWithCharacter(string incharacterString) => Model = new Board.Tile(incharacterString ?? "");

    /// <summary>Shows a tile of the board from now on.</summary>
    public void Bind(Board.Tile tile)
    {
        Model = tile;
        Show();
    }

    // The names the rest of the game calls the tile by: the board's tile changes by its own rules,
    // and each draws as it always has.
    public void ResetAll()
    {
        Letter.Content = Model.Letter;
        Model.Release();
        ShowFace(true);
    }

    public void UseCharacter()
    {
        Model.Used = true;
        ShowFace(false);
    }

    public void ReleaseCharacter()
    {
        Model.Release();
        ShowFace(true);
    }

    public void Bomb()
    {
        Model.Remove();
        ShowFace(false);
    }

    /// <summary>Draws the tile as the board has it: its face only while it is free.</summary>
    public void Show()
    {
        Letter.Content = Model.Letter;
        // A letter on its way back shows its face when it lands.
        ShowFace(Model.IsFree && awaitingFlight == 0);
    }

    public void OnButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        Scene?.PressCharacterButton(this);
    }

    private void ShowFace(bool face)
    {
        background.SetActive(face);
        backgroundEmpty.SetActive(!face);
        // A free tile whose letter is still flying home takes a press on its empty place at once.
        if (backgroundEmpty.GetComponent<Image>() is { } well) well.RaycastTarget = !face && Model.IsFree;
    }
}
