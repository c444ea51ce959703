using System.Numerics;
using Quillora.Engine;

namespace Quillora.Resources;

/// <summary>
/// The game's visual language in one place: every template takes its colours, radii, shadows
/// and type sizes from here. Sizes are in design units of the 1242 x 2208 reference screen.
/// </summary>
public static class Theme
{
    /// <summary>The characters beyond printable ASCII that our texts and word definitions use: the fonts carry these.</summary>
    public const string TextGlyphs = "…×•–—‘’“”·°✓é";

    // Calm paper background with a breath of sage towards the bottom.
    public static readonly Color BackgroundTop = new(250, 246, 236);
    public static readonly Color BackgroundBottom = new(226, 236, 224);

    // What the won panel stands on: the backdrop's middle tone, so the white panel still reads as a card.
    public static readonly Color WonCover = new(236, 240, 228);

    public static readonly Color Ink = new(27, 38, 21);
    public static readonly Color InkSoft = new(84, 96, 86);
    public static readonly Color ClueInk = new(52, 64, 58);

    // Letter colours of the answer slots.
    public static readonly Color LetterNormal = new(27, 38, 21);
    public static readonly Color LetterCorrect = new(2, 181, 154);
    public static readonly Color LetterWrong = new(243, 103, 67);

    public static readonly Color Accent = new(242, 166, 62);
    // The accent deep enough to read as text on white.
    public static readonly Color AccentInk = new(212, 118, 22);
    public static readonly Color AccentSoft = new(255, 236, 200);
    public static readonly Color Teal = new(2, 150, 128);
    public static readonly Color Gold = new(246, 190, 48);
    public static readonly Color GoldDark = new(196, 132, 20);

    // A booster row that cannot be taken: a flat pale plate, its texts still well above 4.5:1 on it.
    public static readonly Color GreyedRow = new(241, 243, 239);
    public static readonly Color GreyedInk = new(92, 100, 94);
    // The star and the inner ring of the starred coin.
    public static readonly Color CoinStar = new(255, 236, 160);

    public static readonly Color Surface = new(255, 255, 255);
    public static readonly Color SurfaceLine = new(206, 212, 200);
    public static readonly Color Well = new(92, 110, 96, 40);
    public static readonly Color Shadow = new(40, 52, 40, 46);
    public static readonly Vector2 ShadowOffset = new(0, -8);
    public const float ShadowSpread = 10;

    public const float TileRadius = 30;
    public const float SlotRadius = 24;
    public const float ButtonRadius = 60;

    public const float SlotSize = 106;
    public static readonly Vector2 TileSize = new(150, 160);

    public const float LetterSize = 84;
    public const float TileLetterSize = 96;
    public const float ClueSize = 70;
    public const float ButtonLabelSize = SmallestTextSize;

    /// <summary>
    /// The smallest text, in design units: in the smallest window laid out for (360x640, the scale
    /// below) Roboto's capitals at this size are still 10 px high.
    /// </summary>
    public const float SmallestTextSize = 56, SmallestWindowScale = 360f / 1242;

    /// <summary>The least scale at which a text of this size reads as well as the smallest text does in the smallest window.</summary>
    public static float ReadableScale(float fontSize) => SmallestWindowScale * SmallestTextSize / fontSize;
    public const float TitleSize = 72;

    /// <summary>
    /// A generous estimate of a line's width in Roboto, for laying out before anything is drawn: our
    /// mixed-case texts draw at about 0.45 of their size a letter (bold) and 0.43 (regular).
    /// </summary>
    public static float TextWidth(string text, float size, bool bold) => text.Length * size * (bold ? 0.5f : 0.48f);

    /// <summary>
    /// The text broken into lines at spaces so that each fits the width by the estimate above; a
    /// text that fits already comes back as it was, so the usual size keeps its single lines.
    /// </summary>
    public static string Wrap(string text, float size, float width, bool bold)
    {
        if (TextWidth(text, size, bold) <= width) return text;
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && TextWidth(tried, size, bold) > width) { lines.Add(line); line = word; }
            else line = tried;
        }
        lines.Add(line);
        return string.Join("\n", lines);
    }

    /// <summary>Each line of a text of several lines wrapped as <see cref="Wrap"/> does.</summary>
    public static string WrapLines(string text, float size, float width, bool bold) =>
        string.Join("\n", text.Split('\n').Select(line => Wrap(line, size, width, bold)));

    /// <summary>
    /// Sets a text that comes from code, for larger text broken into lines that fit its box as the
    /// dialog was laid out for; at the usual size it stays as given.
    /// </summary>
    public static void SetFitted(GameObject o, string content, float textScale)
    {
        var t = o.GetComponent<Text>();
        if (t == null) return;
        t.Content = textScale > 1 ? WrapLines(content, t.FontSize, o.Size.X, t.Bold) : content;
    }

    /// <summary>The height a text of so many lines takes, with the air a single line has around it.</summary>
    public static float TextHeight(string text, float size) => text.Contains('\n', StringComparison.Ordinal)
        ? size * (1.3f + 1.2f * text.Count(c => c == '\n'))
        : size * 1.6f;

    /// <summary>The calm full-screen backdrop every screen sits on; it takes no presses.</summary>
    public static Image Backdrop(GameObject o)
    {
        var img = o.AddComponent<Image>();
        img.Color = BackgroundTop;
        img.GradientBottom = BackgroundBottom;
        img.RaycastTarget = false;
        return img;
    }

    public static Image Card(GameObject o, Color fill, float radius, bool shadow = true)
    {
        var img = o.AddComponent<Image>();
        img.Shape = ShapeKind.RoundedRectangle;
        img.CornerRadius = radius;
        img.Color = fill;
        if (shadow)
        {
            img.ShadowColor = Shadow;
            img.ShadowOffset = ShadowOffset;
            img.ShadowSpread = ShadowSpread;
        }
        return img;
    }

    public static Text Label(GameObject o, string content, float size, Color colour, bool bold = true, TextAlign align = TextAlign.Center)
    {
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = colour;
        t.Bold = bold;
        t.Alignment = align;
        // A long name or a big number gets smaller rather than running into its neighbour.
        t.ShrinkToFit = true;
        return t;
    }
}
