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

    // Templates are built in the light colours; each engine's theme switch shows them in its own palette.
    private static Palette Current => Palette.Light;

    public static Color BackgroundTop => Current[Tone.BackgroundTop];
    public static Color BackgroundBottom => Current[Tone.BackgroundBottom];
    public static Color WonCover => Current[Tone.WonCover];
    public static Color Ink => Current[Tone.Ink];
    public static Color InkSoft => Current[Tone.InkSoft];
    public static Color ClueInk => Current[Tone.ClueInk];
    public static Color LetterNormal => Current[Tone.LetterNormal];
    public static Color LetterCorrect => Current[Tone.LetterCorrect];
    public static Color LetterWrong => Current[Tone.LetterWrong];
    public static Color Accent => Current[Tone.Accent];
    public static Color AccentInk => Current[Tone.AccentInk];
    public static Color AccentInkOnTint => Current[Tone.AccentInkOnTint];
    public static Color AccentSoft => Current[Tone.AccentSoft];
    public static Color Teal => Current[Tone.Teal];
    /// <summary>Teal for small text on a card: deeper than <see cref="Teal"/> by day, lighter by night.</summary>
    public static Color TealInk => Current[Tone.TealInk];
    /// <summary>Teal for large text, icons and rings on a card: <see cref="Teal"/> by day, lighter by night.</summary>
    public static Color TealMark => Current[Tone.TealMark];
    /// <summary>The dark grey of the slot badges; by day the clue's ink.</summary>
    public static Color Slate => Current[Tone.Slate];
    public static Color Gold => Current[Tone.Gold];
    public static Color GoldDark => Current[Tone.GoldDark];
    public static Color GoldInk => Current[Tone.GoldInk];
    public static Color GreyedRow => Current[Tone.GreyedRow];
    public static Color GreyedInk => Current[Tone.GreyedInk];
    public static Color CoinStar => Current[Tone.CoinStar];
    public static Color Surface => Current[Tone.Surface];
    public static Color SurfaceLine => Current[Tone.SurfaceLine];
    public static Color Well => Current[Tone.Well];
    public static Color Shadow => Current[Tone.Shadow];
    public static Color AccentFaceBottom => Current[Tone.AccentFaceBottom];
    public static Color AccentFaceLine => Current[Tone.AccentFaceLine];
    public static Color FaceBottom => Current[Tone.FaceBottom];
    public static Color FaceLine => Current[Tone.FaceLine];
    public static Color CloseFace => Current[Tone.CloseFace];
    public static Color OnAccent => Current[Tone.OnAccent];
    public static Color IconBadge => Current[Tone.IconBadge];
    public static Color BadgeHalo => Current[Tone.BadgeHalo];
    public static Color Bar => Current[Tone.Bar];
    public static Color BarBottom => Current[Tone.BarBottom];
    public static Color TopStrip => Current[Tone.TopStrip];
    public static Color TopStripBottom => Current[Tone.TopStripBottom];
    public static Color Tray => Current[Tone.Tray];
    public static Color Dim => Current[Tone.Dim];
    public static Color AdCover => Current[Tone.AdCover];
    public static Color TooltipFace => Current[Tone.TooltipFace];
    public static Color TooltipInk => Current[Tone.TooltipInk];
    public static Color Hand => Current[Tone.Hand];
    public static Color HandLine => Current[Tone.HandLine];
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
