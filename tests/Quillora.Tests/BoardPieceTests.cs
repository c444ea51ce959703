/*
 * Drives one answer slot and one tile of a headless game by direct calls, and checks which of
 * their child objects are active and what letter, colour and flags each call leaves. The slot and
 * tile are the first ones the scene holds, and xUnit makes a new instance of the class for each
 * test, so no state passes from one test to the next. The last test goes through the host's hit
 * test instead of the flags, to show that a piece out of play cannot be reached by a press.
 */
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Resources;
using Xunit;

namespace Quillora.Tests;

public class BoardPieceTests
{
    private readonly TestGame _game = new();

    private AnswerSlot Slot() => _game.Scene.answerSlots[0];
    private CharacterButton Tile() => _game.Scene.characterButtons[0];

    /// <summary>
    /// The letters come in the fixed order E, F, S, and an empty string means that no frame is
    /// active, as on a revealed slot.
    /// </summary>
    private static string Frames(AnswerSlot s) =>
        (s.emptySlot.ActiveSelf ? "E" : "") + (s.filledSlot.ActiveSelf ? "F" : "") + (s.selectedSlot.ActiveSelf ? "S" : "");

    private static Color LetterColour(AnswerSlot s) => s.characterText.GetComponent<Text>()!.Color;

    [Fact]
    public void SlotOperationsShowTheirFramesAndLetters()
    {
        var s = Slot();
        s.InitWithAnswerCharacter("Q");
        Assert.Equal(("", "E", false), (s.characterString, Frames(s), s.revealed));

        s.Select();
        Assert.Equal("S", Frames(s));
        // Selecting twice must not toggle the slot back to its empty frame.
        s.Select();
        Assert.Equal("S", Frames(s));

        s.EnterCharacter("K");
        Assert.Equal(("K", "F"), (s.characterString, Frames(s)));
        Assert.True(s.filledSlot.GetComponent<Image>()!.RaycastTarget);
        // UnSelect shows the empty frame even though K is still in the slot: the frame follows the
        // last call, not the letter.
        s.UnSelect();
        Assert.Equal(("K", "E"), (s.characterString, Frames(s)));

        s.EnterWrongState();
        Assert.Equal((Theme.LetterWrong, true), (LetterColour(s), s.wrongMark.ActiveSelf));
        s.RemoveCharacter();
        // An empty slot has no letter to mark.
        Assert.Equal(("", "E", false), (s.characterString, Frames(s), s.wrongMark.ActiveSelf));
        Assert.False(s.filledSlot.GetComponent<Image>()!.RaycastTarget);
        // Removing the letter hides the wrong mark but leaves the colour, which changes with the
        // next state call.
        Assert.Equal(Theme.LetterWrong, LetterColour(s));
        s.EnterCorrectState();
        Assert.Equal(Theme.LetterCorrect, LetterColour(s));
        s.EnterNormalState();
        Assert.Equal(Theme.LetterNormal, LetterColour(s));
    }

    [Fact]
    public void RevealHidesEveryFrameEvenTheSelectedOneAndResetUndoesIt()
    {
        var s = Slot();
        s.InitWithAnswerCharacter("Q");
        s.Select();
        s.Reveal();
        Assert.Equal(("Q", "", true), (s.characterString, Frames(s), s.revealed));
        Assert.Equal(Theme.LetterCorrect, LetterColour(s));

        s.ResetAll();
        Assert.Equal(("", "E", false), (s.characterString, Frames(s), s.revealed));
        Assert.Equal(Theme.LetterNormal, LetterColour(s));
    }

    [Fact]
    public void TileStatesAndTheBombMarkThatStays()
    {
        var t = Tile();
        t.InitWithCharacter("Z");
        t.ResetAll();
        Assert.Equal(("Z", false, false, true), (t.characterText.GetComponent<Text>()!.Content, t.used, t.bombed, t.background.ActiveSelf));

        t.UseCharacter();
        Assert.Equal((true, false, true), (t.used, t.background.ActiveSelf, t.backgroundEmpty.ActiveSelf));
        t.ReleaseCharacter();
        Assert.Equal((false, true, false), (t.used, t.background.ActiveSelf, t.backgroundEmpty.ActiveSelf));

        t.Bomb();
        Assert.Equal((true, false), (t.bombed, t.background.ActiveSelf));
        // ResetAll brings the background back while bombed stays set, so the background alone does
        // not tell whether a tile was removed.
        t.ResetAll();
        Assert.Equal((true, false, true), (t.bombed, t.used, t.background.ActiveSelf));
    }

    [Fact]
    public void UsedAndBombedTilesAndRevealedSlotsCannotBePressed()
    {
        var tile = Tile();
        var slot = Slot();
        var host = _game.Host;
        // Both pieces must be reachable at first, or the nulls further down would prove nothing.
        Assert.NotNull(TargetOf(host, tile.GameObject));
        Assert.NotNull(TargetOf(host, slot.GameObject));

        tile.UseCharacter();
        slot.Reveal();
        host.RunFrames(1);
        Assert.Null(TargetOf(host, tile.GameObject));
        Assert.Null(TargetOf(host, slot.GameObject));

        // The tile is released before it is bombed, so that being used cannot be what blocks this
        // press.
        tile.ReleaseCharacter();
        tile.Bomb();
        Assert.Null(TargetOf(host, tile.GameObject));
    }

    /// <summary>The button that a press at the object's centre would reach, if it is this object's.</summary>
    private static Button? TargetOf(HeadlessHost host, GameObject o)
    {
        var (x, y, w, h) = o.WorldRect;
        var g = host.HitTest(new System.Numerics.Vector2(x + w / 2, y + h / 2));
        // Climbs from the graphic that was hit to the nearest button above it. If that button sits
        // on another object, for example one lying over this one, the result is null.
        for (var p = g?.GameObject; p != null; p = p.Parent)
            if (p.GetComponent<Button>() is { } b) return p == o ? b : null;
        return null;
    }
}
