using System.Text;
using Quillora.Players;

namespace Quillora.Gameplay;

/// <summary>
/// The board of one level as plain data: the slots with their letters and reveals, the tray with its
/// used and removed tiles, the selection, and the rules that move letters and check the answer. The
/// gameplay screen, its slots and its tiles only show it; nothing here knows the engine.
/// </summary>
public sealed class Board
{
    public enum LetterColour { Normal, Wrong, Correct }

    /// <summary>One answer slot: the letter it must hold, the letter it holds ("" when empty), whether a booster revealed it.</summary>
    public sealed class Slot(string answer)
    {
        public string Answer { get; } = answer;
        public string Letter { get; set; } = "";
        public bool Revealed { get; set; }
        public LetterColour Colour { get; set; }
        public bool IsEmpty => Letter.Length == 0;
        /// <summary>A letter the player put there (a revealed letter is the board's).</summary>
        public bool HoldsPlayerLetter => !Revealed && Letter.Length != 0;

        /// <summary>Empty, not revealed, in the normal colour: as a level starts.</summary>
        public void Clear()
        {
            Letter = "";
            Revealed = false;
            Colour = LetterColour.Normal;
        }

        /// <summary>Holds this letter (none for null); its colour stays until the board colours it.</summary>
        public void Fill(string? letter) => Letter = letter ?? "";

        /// <summary>Holds its own letter for good, shown as correct.</summary>
        public void Reveal()
        {
            Letter = Answer;
            Revealed = true;
            Colour = LetterColour.Correct;
        }
    }

    /// <summary>One tray tile: its letter, whether it sits in a slot, whether a booster removed it (for good).</summary>
    public sealed class Tile(string letter)
    {
        public string Letter { get; } = letter;
        public bool Used { get; set; }
        public bool Bombed { get; set; }
        public bool IsFree => !Used && !Bombed;

        /// <summary>Back on the tray; a removed tile stays removed.</summary>
        public void Release() => Used = false;

        /// <summary>Taken off the tray for good by the remove-letters booster.</summary>
        public void Remove() => Bombed = true;
    }

    /// <summary>Each remove-letters use takes this many decoys off the tray.</summary>
    public const int TilesPerBomb = 3;

    private readonly StringBuilder _joined = new(16);

    public Board(string answer, IEnumerable<string> slotAnswers, IEnumerable<string> tray)
    {
        Answer = answer;
        foreach (var a in slotAnswers) Slots.Add(new Slot(a));
        foreach (var t in tray) Tiles.Add(new Tile(t));
    }

    /// <summary>A board for an answer and a tray of single letters, as the level file gives them.</summary>
    public static Board For(string answer, string tray) =>
        new(answer, answer.Select(c => c.ToString()), tray.Select(c => c.ToString()));

    public string Answer { get; }
    public List<Slot> Slots { get; } = new();
    /// <summary>In tray order, which a shuffle changes.</summary>
    public List<Tile> Tiles { get; } = new();

    /// <summary>The level is won; set by the play once the column spells the answer, or by a skip.</summary>
    public bool Won { get; set; }

    /// <summary>What was bought on this level: a bit per revealed slot, the remove-letters uses and the reveals.</summary>
    public int SubLevel { get; set; }
    public int BombCount { get; set; }
    public int RevealCount { get; set; }

    /// <summary>The selected empty slot, or the number of slots when every slot holds a letter.</summary>
    public int Selected { get; set; }

    public bool HasSelection => Selected >= 0 && Selected < Slots.Count;

    // ---- the selection ----

    /// <summary>The first empty slot from the selection on, wrapping once; none when the board is full.</summary>
    public void UpdateSelection()
    {
        var n = Slots.Count;
        var s = Selected;
        if (s >= n) return;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = pass == 0 ? Math.Max(s, 0) : 0; i < n; i++)
            {
                if (!Slots[i].IsEmpty) continue;
                Selected = i;
                return;
            }
        }
        Selected = n;
    }

    /// <summary>Selects an empty slot; false when it was selected already.</summary>
    public bool Select(int slot)
    {
        if (slot < 0 || slot >= Slots.Count || slot == Selected) return false;
        Selected = slot;
        return true;
    }

    // ---- letters in and out ----

    /// <summary>The selected slot takes the tile's letter; false when nothing is selected or the tile is not free.</summary>
    public bool Place(int tile)
    {
        if (!HasSelection || tile < 0 || tile >= Tiles.Count || !Tiles[tile].IsFree) return false;
        Slots[Selected].Fill(Tiles[tile].Letter);
        Tiles[tile].Used = true;
        return true;
    }

    /// <summary>
    /// A slot's letter goes back to the tray: any used tile with that letter serves, since letters of
    /// equal value are not told apart. False when no tile can take it back.
    /// </summary>
    public bool TakeOut(int slot) => TakeOut(slot, out _);

    /// <summary>As <see cref="TakeOut(int)"/>, telling which tile took the letter back.</summary>
    public bool TakeOut(int slot, out int tile)
    {
        var s = Slots[slot];
        tile = -1;
        for (var t = 0; t < Tiles.Count; t++)
            if (!Tiles[t].Bombed && Tiles[t].Used && Tiles[t].Letter == s.Letter) { tile = t; break; }
        if (tile < 0) return false;
        s.Fill("");
        Tiles[tile].Release();
        return true;
    }

    /// <summary>The first free tile whose letter is the typed one in either case, or -1.</summary>
    public int FreeTileFor(char typed)
    {
        // Case-folding maps a few letters of other alphabets (the long s, the Kelvin sign) onto these 26.
        if (!char.IsAsciiLetter(typed)) return -1;
        var c = char.ToUpperInvariant(typed);
        for (var t = 0; t < Tiles.Count; t++)
        {
            var tile = Tiles[t];
            if (!tile.IsFree || tile.Letter.Length != 1) continue;
            if (char.ToUpperInvariant(tile.Letter[0]) == c) return t;
        }
        return -1;
    }

    /// <summary>The lowest slot holding a letter of the player's, or -1.</summary>
    public int LastPlayerLetter()
    {
        for (var i = Slots.Count - 1; i >= 0; i--)
            if (Slots[i].HoldsPlayerLetter) return i;
        return -1;
    }

    public bool HasPlayerLetter => LastPlayerLetter() >= 0;

    // ---- the answer check ----

    /// <summary>The slots' letters top to bottom; an empty slot adds nothing.</summary>
    public StringBuilder Joined()
    {
        _joined.Clear();
        foreach (var slot in Slots) _joined.Append(slot.Letter);
        return _joined;
    }

    public bool IsComplete => Joined().Length == Answer.Length;

    /// <summary>The column spells the answer exactly, letter for letter.</summary>
    public bool IsSolved
    {
        get
        {
            var joined = Joined();
            if (joined.Length != Answer.Length) return false;
            for (var i = 0; i < Answer.Length; i++)
                if (joined[i] != Answer[i]) return false;
            return true;
        }
    }

    /// <summary>Colours of the player's letters: correct once won, wrong on a full wrong board, else normal.</summary>
    public void ApplyColours(bool won)
    {
        var complete = IsComplete;
        foreach (var slot in Slots)
        {
            if (slot.Revealed) continue;
            slot.Colour = won ? LetterColour.Correct : complete ? LetterColour.Wrong : LetterColour.Normal;
        }
    }

    // ---- boosters ----

    /// <summary>
    /// Rebuilds the board from what was bought: reveals from the mask, removed decoys from the bomb
    /// count, then the player's letters back where a free tile still offers them. Running it twice on
    /// an unchanged board changes nothing.
    /// </summary>
    public void Reapply() => Reapply(SubLevel, BombCount);

    /// <summary>As <see cref="Reapply()"/>, for what was bought as given, which the board keeps from now on.</summary>
    public void Reapply(int subLevel, int bombCount)
    {
        SubLevel = subLevel;
        BombCount = bombCount;
        var n = Slots.Count;
        var placed = new string[n];
        for (var i = 0; i < n; i++)
        {
            placed[i] = Slots[i].Letter;
            Slots[i].Clear();
        }
        foreach (var tile in Tiles) tile.Release();

        var decoys = new List<Tile>(Tiles);
        // The last matching tile is kept for the answer, so decoys come from the front of the tray.
        // A removed tile is kept only when no other offers the letter: after a shuffle it could
        // otherwise be taken for the answer and a free tile with the same letter removed instead.
        foreach (var letter in Answer)
        {
            var keep = -1;
            for (var k = decoys.Count - 1; k >= 0; k--)
            {
                var c = decoys[k].Letter;
                if (c.Length != 1 || c[0] != letter) continue;
                if (keep < 0) keep = k;
                if (decoys[k].Bombed) continue;
                keep = k;
                break;
            }
            if (keep >= 0) decoys.RemoveAt(keep);
        }

        for (var i = 0; i < n && i < 31; i++)
        {
            if ((subLevel & (1 << i)) == 0) continue;
            var slot = Slots[i];
            slot.Reveal();
            // A letter no tile offers still shows in its slot; then no tile is taken.
            foreach (var tile in Tiles)
            {
                if (tile.Used || tile.Letter != slot.Answer || decoys.Contains(tile)) continue;
                tile.Used = true;
                break;
            }
        }

        // Tiles removed before stay removed and count first, so a shuffle between two purchases never
        // brings a removed tile back to the tray.
        var toRemove = Math.Min(decoys.Count, TilesPerBomb * Math.Max(bombCount, 0));
        foreach (var tile in Tiles)
            if (tile.Bombed && decoys.Contains(tile)) toRemove--;
        foreach (var tile in decoys)
        {
            if (toRemove <= 0) break;
            if (tile.Bombed) continue;
            tile.Remove();
            toRemove--;
        }

        for (var i = 0; i < n; i++)
        {
            var slot = Slots[i];
            if (slot.Revealed || placed[i].Length == 0) continue;
            foreach (var tile in Tiles)
            {
                if (!tile.IsFree || tile.Letter != placed[i]) continue;
                slot.Letter = placed[i];
                tile.Used = true;
                break;
            }
        }
    }

    /// <summary>The selected slot's bit; with every slot filled, the top slot whose letter is wrong.</summary>
    public int RevealBit(int subLevel)
    {
        var s = Selected;
        if (s >= 0 && s < Slots.Count && s < 31) return 1 << s;
        // Revealing a letter the player already has right would buy nothing.
        for (var i = 0; i < Slots.Count && i < 31; i++)
        {
            var slot = Slots[i];
            if (!slot.Revealed && slot.Letter != slot.Answer) return 1 << i;
        }
        var bit = 1;
        while ((subLevel & bit) != 0 && bit < 1 << 30) bit <<= 1;
        return bit;
    }

    public int RemovedCount
    {
        get
        {
            var removed = 0;
            foreach (var tile in Tiles)
                if (tile.Bombed) removed++;
            return removed;
        }
    }

    /// <summary>
    /// Letters the remove-letters booster may take now: the tray's room beside the answer, at most
    /// one use's worth. A smaller tray (a downloaded file may have one) offers only the decoys it has left.
    /// </summary>
    public int AvailableBombs(int traySize) => Math.Min(Math.Min(traySize, Tiles.Count) - RemovedCount - Answer.Length, TilesPerBomb);

    /// <summary>Gold is taken only for a booster that does something to this board.</summary>
    public bool WouldChange(BoosterKind boosterType)
    {
        switch (boosterType)
        {
            case Players.BoosterKind.RevealLetter:
            case Players.BoosterKind.SkipTheLevel:
                foreach (var slot in Slots)
                    if (!slot.Revealed) return true;
                return false;
            case Players.BoosterKind.RemoveLetters:
                return Tiles.Count - RemovedCount - Answer.Length > 0;
            case Players.BoosterKind.ShowPicture1:
                return Slots.Count > 0 && !Slots[0].Revealed;
            case Players.BoosterKind.ShowPicture2:
                return Slots.Count > 1 && !Slots[1].Revealed;
            default:
                return false;
        }
    }

    public void SwapTiles(int i, int j) => (Tiles[i], Tiles[j]) = (Tiles[j], Tiles[i]);
}
