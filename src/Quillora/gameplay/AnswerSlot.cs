using Quillora.Engine;
using Quillora.Resources;
using Quillora.Screens;

namespace Quillora.Gameplay;

/// <summary>One answer slot: stands in the gap of a clue word and holds one letter of the answer.</summary>
public sealed class AnswerSlot : Behaviour
{
    public GameObject emptySlot = null!;
    public GameObject filledSlot = null!;
    public GameObject selectedSlot = null!;
    public GameObject characterText = null!;

    private bool _revealed;
    private string _answerString = "";

    public bool revealed => _revealed;
    public string answerString => _answerString;
    /// <summary>The letter the slot holds; empty for an empty slot.</summary>
    public string characterString => Letter.Content;

    private Text Letter => characterText.GetComponent<Text>()!;
    private Image FilledImage => filledSlot.GetComponent<Image>()!;

    public void InitWithAnswerCharacter(string inanswerString)
    {
        _answerString = inanswerString;
        ResetAll();
    }

    public void ResetAll()
    {
        Letter.Content = "";
        ShowFrames(empty: true, filled: false, selected: false);
        FilledImage.RaycastTarget = false;
        Letter.Color = Theme.LetterNormal;
        _revealed = false;
    }

    public void EnterCharacter(string enteredCharacterString)
    {
        Letter.Content = enteredCharacterString;
        ShowFrames(empty: false, filled: true, selected: false);
        FilledImage.RaycastTarget = true;
    }

    public void RemoveCharacter()
    {
        Letter.Content = "";
        ShowFrames(empty: true, filled: false, selected: false);
        FilledImage.RaycastTarget = false;
    }

    public void Reveal()
    {
        Letter.Content = _answerString;
        ShowFrames(empty: false, filled: false, selected: false);
        Letter.Color = Theme.LetterCorrect;
        _revealed = true;
    }

    public void Select() => ShowFrames(empty: false, filled: false, selected: true);

    public void UnSelect() => ShowFrames(empty: true, filled: false, selected: false);

    public void EnterNormalState() => Letter.Color = Theme.LetterNormal;
    public void EnterCorrectState() => Letter.Color = Theme.LetterCorrect;
    public void EnterWrongState() => Letter.Color = Theme.LetterWrong;

    public void OnButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        Engine.FindObjectOfType<GamePlayScene>()?.PressAnswerSlot(this, true);
    }

    private void ShowFrames(bool empty, bool filled, bool selected)
    {
        emptySlot.SetActive(empty);
        filledSlot.SetActive(filled);
        selectedSlot.SetActive(selected);
    }
}
