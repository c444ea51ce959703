using Quillora.Engine;
using Quillora.Resources;
using Quillora.Screens;

namespace Quillora.Gameplay;

/// <summary>One answer slot: stands in the gap of a clue word and holds one letter of the answer.</summary>
public sealed class AnswerSlot : GameBehaviour
{
    public GameObject emptySlot = null!;
    public GameObject filledSlot = null!;
    public GameObject selectedSlot = null!;
    public GameObject characterText = null!;
    public GameObject rightMark = null!;
    public GameObject wrongMark = null!;

    /// <summary>The screen the slot stands on, which takes its presses; given when the screen makes it.</summary>
    internal GamePlayScene? Scene { get; set; }

    /// <summary>What this slot shows; the board's rules change it, the slot only draws it.</summary>
    public Board.Slot Model { get; private set; } = new("");

    public bool revealed => Model.Revealed;
    public string answerString => Model.Answer;
    /// <summary>The letter the slot holds; empty for an empty slot.</summary>
    public string characterString => Model.Letter;

    /// <summary>Letters flying to this slot; it shows its letter once they have landed.</summary>
    internal int awaitingFlight;
    /// <summary>Whether the last <see cref="Show"/> drew the slot as selected.</summary>
    internal bool isShownSelected;

    private Text Letter => characterText.GetComponent<Text>()!;
    private Image FilledImage => filledSlot.GetComponent<Image>()!;

    public void InitWithAnswerCharacter(string inanswerString) => Bind(new Board.Slot(inanswerString));

    /// <summary>Shows a slot of the board from now on.</summary>
    public void Bind(Board.Slot slot)
    {
        Model = slot;
        ResetAll();
    }

    // The names the rest of the game calls the slot by: the board's slot changes by its own rules,
    // and each draws as it always has.
    public void ResetAll()
    {
        Model.Clear();
        Letter.Content = "";
        ShowFrames(empty: true, filled: false, selected: false);
        FilledImage.RaycastTarget = false;
        Letter.Color = Theme.LetterNormal;
        ShowMark();
    }

    public void EnterCharacter(string enteredCharacterString)
    {
        Model.Fill(enteredCharacterString);
        Letter.Content = Model.Letter;
        ShowMark();
        ShowFrames(empty: false, filled: true, selected: false);
        FilledImage.RaycastTarget = true;
    }

    public void RemoveCharacter()
    {
        Model.Fill("");
        Letter.Content = "";
        ShowMark();
        ShowFrames(empty: true, filled: false, selected: false);
        FilledImage.RaycastTarget = false;
    }

    public void Reveal()
    {
        Model.Reveal();
        Letter.Content = Model.Letter;
        ShowFrames(empty: false, filled: false, selected: false);
        Letter.Color = Theme.LetterCorrect;
        ShowMark();
    }

    public void Select() => ShowFrames(empty: false, filled: false, selected: true);

    public void UnSelect() => ShowFrames(empty: true, filled: false, selected: false);

    public void EnterNormalState() => SetColour(Board.LetterColour.Normal);
    public void EnterCorrectState() => SetColour(Board.LetterColour.Correct);
    public void EnterWrongState() => SetColour(Board.LetterColour.Wrong);

    private void SetColour(Board.LetterColour colour)
    {
        Model.Colour = colour;
        Letter.Color = ColourOf(colour);
        ShowMark();
    }

    // A revealed letter is given, not the player's: it stays unmarked, as it has no frame either.
    private void ShowMark()
    {
        var held = !Model.IsEmpty && !Model.Revealed;
        rightMark.SetActive(held && Model.Colour == Board.LetterColour.Correct);
        wrongMark.SetActive(held && Model.Colour == Board.LetterColour.Wrong);
    }

    private static Color ColourOf(Board.LetterColour colour) => colour switch
    {
        Board.LetterColour.Correct => Theme.LetterCorrect,
        Board.LetterColour.Wrong => Theme.LetterWrong,
        _ => Theme.LetterNormal,
    };

    /// <summary>
    /// Draws the slot as the board has it: a revealed letter without a frame, the selected frame on
    /// the selected empty slot, otherwise the plain frame with whatever letter the slot holds.
    /// </summary>
    public void Show(bool selected)
    {
        isShownSelected = selected;
        Letter.Content = Model.Letter;
        // A letter still in the air shows when it lands; hidden rather than blanked, so the landing changes no text.
        characterText.SetActive(awaitingFlight == 0);
        Letter.Color = ColourOf(Model.Colour);
        ShowMark();
        FilledImage.RaycastTarget = !Model.IsEmpty;
        if (Model.Revealed) ShowFrames(empty: false, filled: false, selected: false);
        else if (selected && Model.IsEmpty) ShowFrames(empty: false, filled: false, selected: true);
        else ShowFrames(empty: true, filled: false, selected: false);
    }

    public void OnButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        Scene?.PressAnswerSlot(this, true);
    }

    private void ShowFrames(bool empty, bool filled, bool selected)
    {
        emptySlot.SetActive(empty);
        filledSlot.SetActive(filled);
        selectedSlot.SetActive(selected);
    }
}
