using System.Text;
using Quillora.Engine;

namespace Quillora.Gameplay;

/// <summary>
/// The first Arcade level's guide: a hand that points at the next letter of READY, fading as the word
/// grows, and a line saying what to do until the first letter is placed. It reads the board and draws.
/// </summary>
internal sealed class TutorialGuide(GameObject finger, GameObject hint)
{
    /// <summary>How far the hand reaches from the centre of its ring, in design units.</summary>
    public const float HandReach = 215;

    private static readonly string[] Prefixes = { "", "R", "RE", "REA", "READ" };
    private const string Letters = "READY";

    private bool _hintDone;

    /// <summary>A level starts: the line shows again.</summary>
    public void Begin() => _hintDone = false;

    /// <summary>The player placed a letter: the line has done its work.</summary>
    public void LetterPlaced() => _hintDone = true;

    /// <summary>Places the hand and the line for this board; both hide outside the first Arcade level.</summary>
    public void Show(bool firstLevel, Board board, IReadOnlyDictionary<Board.Tile, CharacterButton> viewOf, float screenHeight)
    {
        if (!firstLevel)
        {
            finger.SetActive(false);
            hint.SetActive(false);
            return;
        }
        var (next, opacity) = Step(board.Joined());
        CharacterButton? target = null;
        var trayIndex = -1;
        if (next != '\0')
        {
            for (var i = 0; i < board.Tiles.Count; i++)
            {
                var t = board.Tiles[i];
                if (!t.IsFree || t.Letter.Length != 1 || t.Letter[0] != next) continue;
                (target, trayIndex) = (viewOf[t], i);
                break;
            }
        }
        hint.SetActive(target != null && !_hintDone);
        if (target == null)
        {
            finger.SetActive(false);
            return;
        }
        finger.WorldPosition = target.GameObject.WorldPosition;
        // Rows count from the bottom: the hand comes from the side with no tiles beyond it, unless the
        // window's edge would cut it off there (a portrait tray sits low): then over the row above.
        var bottomRow = trayIndex < GamePlayScene.TilesPerRow
            && target.GameObject.WorldPosition.Y - HandReach * finger.LocalScale.Y >= -screenHeight / 2f;
        var colour = Resources.Theme.Hand.WithAlpha(opacity);
        foreach (var hand in finger.Children)
        {
            hand.SetActive(bottomRow == (hand.Name == "FromBelow"));
            if (hand.GetComponent<Graphic>() is { } image) image.Color = colour;
        }
        finger.SetActive(true);
    }

    private static (char Next, float Opacity) Step(StringBuilder joined)
    {
        for (var i = 0; i < Prefixes.Length; i++)
        {
            var prefix = Prefixes[i];
            if (joined.Length != prefix.Length) continue;
            var same = true;
            for (var k = 0; k < prefix.Length; k++)
                if (joined[k] != prefix[k]) { same = false; break; }
            if (same) return (Letters[i], 1f - 0.2f * i);
        }
        return ('\0', 0);
    }
}
