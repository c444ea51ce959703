using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Gameplay;

/// <summary>One letter tile of the tray. It takes presses only through its visible face.</summary>
public sealed class CharacterButton : Behaviour
{
    public GameObject characterText = null!;
    public GameObject background = null!;
    public GameObject backgroundEmpty = null!;

    private string _characterString = "";
    private bool _used;
    private bool _bombed;

    public string characterString => _characterString;
    public bool used => _used;
    public bool bombed => _bombed;

    private Text Letter => characterText.GetComponent<Text>()!;

    public void InitWithCharacter(string incharacterString) => _characterString = incharacterString;

    public void ResetAll()
    {
        Letter.Content = _characterString;
        ShowFace(true);
        _used = false;
    }

    public void UseCharacter()
    {
        ShowFace(false);
        _used = true;
    }

    public void ReleaseCharacter()
    {
        ShowFace(true);
        _used = false;
    }

    public void Bomb()
    {
        ShowFace(false);
        _bombed = true;
    }

    public void OnButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        Engine.FindObjectOfType<GamePlayScene>()?.PressCharacterButton(this);
    }

    private void ShowFace(bool face)
    {
        background.SetActive(face);
        backgroundEmpty.SetActive(!face);
    }
}
