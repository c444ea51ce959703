using Quillora.Gameplay;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

/// <summary>The board's rules on the plain model: no engine, no screen.</summary>
public class BoardTests
{
    private static string Letters(Board b) => string.Concat(b.Slots.Select(s => s.IsEmpty ? "_" : s.Letter));
    private static string Revealed(Board b) => string.Concat(b.Slots.Select(s => s.Revealed ? '+' : '.'));
    private static string Removed(Board b) => string.Concat(b.Tiles.Where(t => t.Bombed).Select(t => t.Letter));

    /// <summary>Types letters as the keyboard does: the first free tile with each letter into the selected slot.</summary>
    private static void Type(Board b, string letters)
    {
        foreach (var c in letters)
        {
            if (!b.Place(b.FreeTileFor(c))) continue;
            b.UpdateSelection();
        }
    }

    // A tile in a slot already, or one a booster took away, has no letter to give.
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void OnlyAFreeTileCanBePlaced(bool used, bool removed, bool placed)
    {
        var b = Board.For("AB", "ABXYZ");
        b.Tiles[2].Used = used;
        if (removed) b.Tiles[2].Remove();
        Assert.Equal(placed, b.Place(2));
        Assert.Equal(placed ? "X_" : "__", Letters(b));
    }

    [Fact]
    public void ASlotIsClearedFilledAndRevealedByItsOwnRules()
    {
        var slot = new Board.Slot("Q");
        slot.Fill("K");
        slot.Colour = Board.LetterColour.Wrong;
        Assert.Equal(("K", false, Board.LetterColour.Wrong, true), (slot.Letter, slot.Revealed, slot.Colour, slot.HoldsPlayerLetter));
        slot.Fill(null);
        Assert.True(slot.IsEmpty);
        slot.Reveal();
        Assert.Equal(("Q", true, Board.LetterColour.Correct, false), (slot.Letter, slot.Revealed, slot.Colour, slot.HoldsPlayerLetter));
        slot.Clear();
        Assert.Equal(("", false, Board.LetterColour.Normal), (slot.Letter, slot.Revealed, slot.Colour));

        var tile = new Board.Tile("Z") { Used = true };
        tile.Remove();
        tile.Release();
        Assert.Equal((false, true, false), (tile.Used, tile.Bombed, tile.IsFree));
    }

    [Theory]
    [InlineData("____", 0, 0)]
    [InlineData("A___", 0, 1)]
    [InlineData("A_C_", 2, 3)]   // from the selection on
    [InlineData("_BCD", 2, 0)]   // wrapping once
    [InlineData("ABCD", 1, 4)]   // full: nothing selected
    public void TheSelectionMovesToTheNextEmptySlotWrappingOnce(string letters, int from, int selected)
    {
        var b = Board.For("ABCD", "ABCDXYZQWKJVB");
        for (var i = 0; i < letters.Length; i++) b.Slots[i].Letter = letters[i] == '_' ? "" : letters[i].ToString();
        b.Selected = from;
        b.UpdateSelection();
        Assert.Equal(selected, b.Selected);
    }

    [Theory]
    [InlineData('k', 0)]
    [InlineData('S', 1)]
    [InlineData('i', 2)]
    // Letters elsewhere that case-fold to one of the 26: the Kelvin sign, the long s, the dotless i.
    [InlineData('\u212A', -1)]
    [InlineData('\u017F', -1)]
    [InlineData('\u0131', -1)]
    [InlineData('[', -1)]
    public void OnlyTheTwentySixLettersTakeATile(char typed, int tile)
    {
        var b = Board.For("KSI", "KSIXZQW");
        Assert.Equal(tile, b.FreeTileFor(typed));
    }

    [Theory]
    [InlineData("CAT", "CAT", true, "Correct")]
    [InlineData("CTA", "CTA", false, "Wrong")]
    [InlineData("C", "C__", false, "Normal")]
    [InlineData("cat", "CAT", true, "Correct")]  // typed in lower case: the tiles' letters go in
    [InlineData("CW", "C__", false, "Normal")]   // a letter no free tile has is ignored
    public void TypingFillsTheColumnAndTheCheckColoursIt(string typed, string letters, bool solved, string colour)
    {
        var b = Board.For("CAT", "TACXZQC");
        Type(b, typed);
        Assert.Equal(letters, Letters(b));
        Assert.Equal(solved, b.IsSolved);
        b.ApplyColours(won: b.IsSolved);
        Assert.All(b.Slots.Where(s => !s.IsEmpty), s => Assert.Equal(colour, s.Colour.ToString()));
    }

    [Fact]
    public void TakingALetterOutFreesATileWithThatLetter()
    {
        var b = Board.For("CAT", "TACXZQC");
        Type(b, "CTA");
        Assert.True(b.TakeOut(1));
        Assert.Equal("C_A", Letters(b));
        Assert.DoesNotContain(b.Tiles, t => t.Used && t.Letter == "T");
        Assert.Equal(2, b.LastPlayerLetter());
        b.Slots[0].Letter = "Q"; // no used tile holds Q
        Assert.False(b.TakeOut(0));
    }

    // Tray "TACXZQC": the later C is kept for the answer, so decoys in tray order are C X Z Q.
    [Theory]
    [InlineData(0, 0, "", "...", "")]
    [InlineData(0, 1, "", "...", "CXZ")]
    [InlineData(0, 2, "", "...", "CXZQ")]   // min(4, 6): what is left
    [InlineData(2, 0, "", ".+.", "")]
    [InlineData(7, 0, "", "+++", "")]
    [InlineData(0, 1, "C", "...", "CXZ")]   // the player's C came from the removed decoy: another C serves
    [InlineData(0, 1, "X", "...", "CXZ")]   // no other X: the letter leaves the board
    public void ReapplyingRevealsRemovesAndPutsThePlayersLettersBack(int mask, int bombs, string typed, string revealed, string removed)
    {
        var b = Board.For("CAT", "TACXZQC");
        Type(b, typed);
        b.Reapply(mask, bombs);
        Assert.Equal(revealed, Revealed(b));
        Assert.Equal(removed, Removed(b));
        var expected = typed == "X" ? "___" : string.Concat(Enumerable.Range(0, 3).Select(i => (mask & 1 << i) != 0 ? "CAT"[i].ToString() : i < typed.Length ? typed[i].ToString() : "_"));
        Assert.Equal(expected, Letters(b));
        // The same call again changes nothing.
        var before = (Letters(b), Revealed(b), Removed(b), string.Concat(b.Tiles.Select(t => t.Used ? 'u' : '.')));
        b.Reapply(mask, bombs);
        Assert.Equal(before, (Letters(b), Revealed(b), Removed(b), string.Concat(b.Tiles.Select(t => t.Used ? 'u' : '.'))));
    }

    [Theory]
    [InlineData("", 0, 0, 1)]      // the selected top slot
    [InlineData("X", 0, 0, 2)]     // the selection moved to the second slot
    [InlineData("XZQ", 0, 3, 1)]   // full and wrong: the top wrong slot
    [InlineData("CZQ", 0, 3, 2)]   // the top letter is right: the next wrong one
    public void RevealTakesTheSelectedSlotOrTheTopWrongOne(string typed, int mask, int selectedAfterTyping, int bit)
    {
        var b = Board.For("CAT", "TACXZQC");
        Type(b, typed);
        if (typed.Length == 3) Assert.Equal(selectedAfterTyping, b.Selected);
        Assert.Equal(bit, b.RevealBit(mask));
    }

    [Theory]
    [InlineData(13, 0, 3)]   // 13 - 0 - 5 = 8, at most 3
    [InlineData(13, 6, 2)]   // 13 - 6 - 5
    [InlineData(13, 8, 0)]   // 13 - 8 - 5: greyed out
    [InlineData(8, 0, 3)]    // a small tray: 8 - 0 - 5
    [InlineData(8, 3, 0)]    // nothing left to remove, whatever 13 would say
    public void TheRemoveLettersOfferFollowsWhatTheTrayStillHas(int traySize, int removed, int available)
    {
        var tray = "READY" + new string('X', traySize - 5);
        var b = Board.For("READY", tray);
        for (var i = 0; i < removed; i++) b.Tiles[5 + i].Bombed = true;
        Assert.Equal(available, b.AvailableBombs(13));
        Assert.Equal(available > 0, b.WouldChange(BoosterKind.RemoveLetters));
    }

    [Theory]
    [InlineData(0, true, true, true, true)]
    [InlineData(1, true, true, false, true)]
    [InlineData(3, true, true, false, false)]
    [InlineData(7, false, false, false, false)]
    public void ABoosterIsWorthBuyingOnlyWhileItCanChangeTheBoard(int mask, bool reveal, bool skip, bool top, bool second)
    {
        var b = Board.For("CAT", "TACXZQC");
        b.Reapply(mask, 0);
        Assert.Equal((reveal, skip, top, second), (b.WouldChange(BoosterKind.RevealLetter), b.WouldChange(BoosterKind.SkipTheLevel), b.WouldChange(BoosterKind.ShowPicture1), b.WouldChange(BoosterKind.ShowPicture2)));
        Assert.False(b.WouldChange(0));
    }
}
