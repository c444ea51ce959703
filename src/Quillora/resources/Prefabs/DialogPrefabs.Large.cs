using System.Numerics;
using Quillora.Dialogs;
using Quillora.Engine;

namespace Quillora.Resources.Prefabs;

// Dialogs for larger text. The usual size keeps its own templates, drawn as they always were; these
// lay the same pieces out top-down, so a text that needs more room takes more lines, not less size.
internal static partial class DialogPrefabs
{
    private const float RowGap = 16, RowPad = 16;

    private static GameObject LargeBoostersDialog(GameEngine engine, float k)
    {
        var root = Panel(engine, "BoostersDialog", 1320);
        var dialog = root.AddComponent<BoostersDialog>();
        var column = new Column(root);
        column.Gap(95 - 60 * (k - 1));
        dialog.titleText = Title(root, "TitleText", Dialogs.BoostersDialog.BoostersTitle);
        dialog.titleText.Size = new Vector2(dialog.titleText.Size.X, 130 * k);
        dialog.titleText.GetComponent<Text>()!.FontSize = Theme.TitleSize * k;
        column.Add(dialog.titleText, 130 * k);
        column.Gap(30);

        dialog.buttonsLayer = new GameObject("ButtonsLayer", root);
        var layer = dialog.buttonsLayer;
        GameObject Row(string name, string title, string description, Players.BoosterKind kind, Action<VectorIcon> icon, Color badge, Action onClick)
        {
            var row = LargeBoosterButton(layer, name, title, description, Players.Boosters.PriceOf(kind), icon, badge, onClick, k);
            column.Add(row, row.Size.Y);
            column.Gap(RowGap);
            return row;
        }
        dialog.revealButton = Row("RevealButton", "Reveal a letter", "Shows the selected letter", Players.BoosterKind.RevealLetter, Icons.Eye, Theme.Teal, dialog.OnRevealButtonPressed);
        dialog.bombButton = Row("BombButton", "Remove letters", "Removes unneeded letters", Players.BoosterKind.RemoveLetters, Icons.Bomb, Theme.LetterWrong, dialog.OnBombButtonPressed);
        dialog.bombDescription = dialog.bombButton.Find("Description")!;
        dialog.skipButton = Row("SkipButton", "Skip the level", "Solves this level at once", Players.BoosterKind.SkipTheLevel, Icons.Skip, Theme.Accent, dialog.OnSkipButtonPressed);
        dialog.picture1Button = Row("ShowPicture1Button", "Top letter", "Reveals the first letter", Players.BoosterKind.ShowPicture1, Icons.FirstSlot, Theme.Slate, dialog.OnShowPicture1ButtonPressed);
        dialog.picture2Button = Row("ShowPicture2Button", "Second letter", "Reveals the second letter", Players.BoosterKind.ShowPicture2, Icons.SecondSlot, Theme.Slate, dialog.OnShowPicture2ButtonPressed);
        column.Finish(40 - RowGap);
        var top = root.Size.Y / 2;
        // The close button keeps its corner of the taller panel.
        dialog.closeButton = CloseButton(root, dialog.OnCloseButtonPressed);

        dialog.syncText = Body(root, "SyncText", "Please wait...", -40, 50 * k);

        // Over the rows' place when the gold does not cover the chosen booster.
        dialog.noGoldLayer = new GameObject("NoGoldLayer", root);
        var note = dialog.noGoldLayer;
        var y = top - 95 - 130 * k - 60;
        var coins = new GameObject("CoinIcon", note) { LocalPosition = new Vector3(0, y - 150, 0), LocalScale = new Vector3(3f, 3f, 1) };
        Icons.Add(coins, Theme.CoinStar, Icons.Coin);
        y -= 320;
        var text = Theme.SmallestTextSize * k;
        dialog.noGoldDescription = Body(note, "NoGoldDescription", "", 0, text);
        // Its words come later: room for three lines, which the dialog's texts fill with line breaks of their own.
        dialog.noGoldDescription.Size = new Vector2(PanelWidth - 120, text * 4.2f);
        dialog.noGoldDescription.LocalPosition = new Vector3(0, y - text * 2.1f, 0);
        y -= text * 4.2f + 40;
        var wide = WideButton * k;
        dialog.freeCoinsButton = Pill(note, "FreeCoinsButton", "Get free coins", true, wide, new Vector3(0, y - wide.Y / 2, 0), dialog.OnFreeCoinsButtonPressed);
        dialog.freeCoinsButton.Find("Label")!.GetComponent<Text>()!.FontSize = Theme.TitleSize * k;
        y -= wide.Y + 40;
        var half = new Vector2(HalfButton.X * k, HalfButton.Y * k);
        var back = Pill(note, "BackButton", "Back", false, half, new Vector3(0, y - half.Y / 2, 0), dialog.OnBackButtonPressed);
        back.Find("Label")!.GetComponent<Text>()!.FontSize = HalfLabelSize * k;
        return root;
    }

    /// <summary>
    /// One booster for larger text: the badge with the price under it on the left, the name and what
    /// it does beside them, what it does running on to more lines as it needs.
    /// </summary>
    private static GameObject LargeBoosterButton(GameObject parent, string name, string title, string description, int price,
        Action<VectorIcon> icon, Color badge, Action onClick, float k)
    {
        var rowWidth = Inner;
        var tag = PriceTag * k;
        var leftColumn = Math.Max(120, tag.X);
        var textLeft = -rowWidth / 2 + 20 + leftColumn + 24;
        var textWidth = rowWidth / 2 - 24 - textLeft;
        float titleSize = (Theme.SmallestTextSize + 2) * k, size = Theme.SmallestTextSize * k;
        var titleLines = Theme.Wrap(title, titleSize, textWidth, bold: true);
        var lines = Theme.Wrap(description, size, textWidth, bold: false);
        var titleHeight = Theme.TextHeight(titleLines, titleSize) * 0.8f;
        var descriptionHeight = Theme.TextHeight(lines, size) * 0.8f + size * 0.4f;
        var height = 2 * RowPad + Math.Max(120 + 10 + tag.Y, titleHeight + descriptionHeight);

        var o = new GameObject(name, parent) { Size = new Vector2(rowWidth, height) };
        var face = Theme.Card(o, Theme.Surface, 60);
        face.OutlineColor = Theme.SurfaceLine;
        face.OutlineWidth = 5;

        var columnX = -rowWidth / 2 + 20 + leftColumn / 2;
        var badgeY = height / 2 - RowPad - 60;
        BoosterBadge(o, new Vector2(columnX, badgeY), icon, badge);

        var textX = textLeft + textWidth / 2;
        var titleY = height / 2 - RowPad - titleHeight / 2;
        Theme.Label(new GameObject("Title", o) { Size = new Vector2(textWidth, titleHeight), LocalPosition = new Vector3(textX, titleY, 0) },
            titleLines, titleSize, Theme.Ink, align: TextAlign.Left);
        var descriptionY = titleY - titleHeight / 2 - descriptionHeight / 2;
        Theme.Label(new GameObject("Description", o) { Size = new Vector2(textWidth, descriptionHeight), LocalPosition = new Vector3(textX, descriptionY, 0) },
            lines, size, Theme.InkSoft, bold: false, align: TextAlign.Left);

        var priceTag = new GameObject("Price", o) { Size = tag, LocalPosition = new Vector3(columnX, badgeY - 60 - 10 - tag.Y / 2, 0) };
        var tagImage = Theme.Card(priceTag, Theme.AccentSoft, tag.Y / 2, shadow: false);
        tagImage.RaycastTarget = false;
        var coin = new GameObject("Coin", priceTag) { LocalPosition = new Vector3(-tag.X / 2 + 44 * k, 0, 0), LocalScale = new Vector3(0.95f * k, 0.95f * k, 1) };
        Icons.Add(coin, Theme.CoinStar, Icons.Coin);
        Theme.Label(new GameObject("PriceText", priceTag) { Size = new Vector2(tag.X - 80 * k, tag.Y), LocalPosition = new Vector3(34 * k, 0, 0) },
            price.ToString(System.Globalization.CultureInfo.InvariantCulture), size, Theme.Ink);

        o.AddComponent<Button>().Clicked += onClick;
        return o;
    }
}

// The simple dialogs for larger text: built as usual, then grown top-down.
internal static partial class DialogPrefabs
{
    /// <summary>
    /// Grows a dialog built at the usual size for larger text: its texts and buttons by
    /// <paramref name="k"/>, each line of things pushed down by what grew above it, a text that no
    /// longer fits its width broken into lines, and buttons side by side that no longer fit stacked.
    /// The panel takes the height it then needs.
    /// </summary>
    internal static GameObject Grow(GameObject panel, float k)
    {
        var top = panel.Size.Y / 2;
        var close = panel.Find("CloseButton");
        var pieces = panel.Children.Where(c => c != close).OrderByDescending(c => c.LocalPosition.Y).ToList();
        // Lines of pieces that share a height, top first.
        var lines = new List<List<GameObject>>();
        foreach (var p in pieces)
        {
            if (lines.Count > 0 && MathF.Abs(lines[^1][0].LocalPosition.Y - p.LocalPosition.Y) < 1) lines[^1].Add(p);
            else lines.Add([p]);
        }
        var column = new Column(panel);
        var above = top;
        foreach (var line in lines)
        {
            var lineTop = line.Max(o => o.LocalPosition.Y + Height(o) / 2);
            column.Gap(Math.Max(0, above - lineTop));
            above = line.Min(o => o.LocalPosition.Y - Height(o) / 2);
            var span = line.Max(o => o.LocalPosition.X + Width(o) / 2) - line.Min(o => o.LocalPosition.X - Width(o) / 2);
            var stack = line.Count > 1 && span * k > Inner;
            foreach (var o in stack ? line.OrderBy(o => o.LocalPosition.X).ToList() : line)
            {
                GrowPiece(o, k);
                if (stack) o.LocalPosition = o.LocalPosition with { X = 0 };
                else o.LocalPosition = o.LocalPosition with { X = o.LocalPosition.X * k };
                if (stack)
                {
                    column.Add(o, Height(o), 0);
                    column.Gap(24);
                }
            }
            if (!stack) column.AddLine(line, line.Max(Height));
        }
        column.Finish(Math.Max(60, top + above));
        if (close != null) close.LocalPosition = new Vector3(PanelWidth / 2 - 95, panel.Size.Y / 2 - 95, 0);
        return panel;
    }

    private static float Height(GameObject o) => o.Size.Y * o.LocalScale.Y;
    private static float Width(GameObject o) => o.Size.X * o.LocalScale.X;

    private static void GrowPiece(GameObject o, float k)
    {
        if (o.GetComponent<Button>() != null || o.GetComponent<Text>() == null)
        {
            // A button or a picture grows whole, its label with it.
            o.LocalScale = new Vector3(o.LocalScale.X * k, o.LocalScale.Y * k, 1);
            return;
        }
        var text = o.GetComponent<Text>()!;
        // A text the dialog fills in later may take a line more than the box held at the usual size.
        var later = text.Content.Length == 0 ? text.FontSize * k * 1.2f : 0;
        text.FontSize *= k;
        var width = Math.Min(Inner, o.Size.X);
        var wrapped = Theme.WrapLines(text.Content, text.FontSize, width, text.Bold);
        text.Content = wrapped;
        o.Size = new Vector2(width, Math.Max(o.Size.Y * k + later, Theme.TextHeight(wrapped, text.FontSize)));
    }
}
