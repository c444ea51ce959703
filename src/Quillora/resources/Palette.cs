using Quillora.Engine;

namespace Quillora.Resources;

/// <summary>What a colour is for. Each names one entry of every palette; the number is kept in the colour (its swatch, with the palette's).</summary>
public enum Tone : byte
{
    None,
    BackgroundTop,
    BackgroundBottom,
    WonCover,
    Ink,
    InkSoft,
    ClueInk,
    LetterNormal,
    LetterCorrect,
    LetterWrong,
    Accent,
    AccentInk,
    AccentInkOnTint,
    AccentSoft,
    AccentFaceBottom,
    AccentFaceLine,
    Teal,
    TealInk,
    TealMark,
    Slate,
    Gold,
    GoldDark,
    GoldInk,
    GreyedRow,
    GreyedInk,
    CoinStar,
    Surface,
    SurfaceLine,
    FaceBottom,
    FaceLine,
    CloseFace,
    Well,
    Shadow,
    OnAccent,
    IconBadge,
    BadgeHalo,
    Bar,
    BarBottom,
    TopStrip,
    TopStripBottom,
    Tray,
    Dim,
    AdCover,
    TooltipFace,
    TooltipInk,
    Hand,
    HandLine,
}

/// <summary>One full set of the game's colours, one for each <see cref="Tone"/>.</summary>
public sealed class Palette
{
    // A swatch is the tone in its low six bits and the palette above them, so a colour says both what it
    // is for and which palette it was taken from.
    private const int ToneBits = 6, ToneMask = (1 << ToneBits) - 1;
    private static readonly List<Palette> All = new();

    private readonly Color[] _colours;
    private readonly int _index;

    private Palette(string name, Dictionary<Tone, Color> colours)
    {
        Name = name;
        _index = All.Count + 1;
        All.Add(this);
        _colours = new Color[Enum.GetValues<Tone>().Length];
        foreach (var tone in Enum.GetValues<Tone>())
        {
            if (tone == Tone.None) continue;
            // A palette that misses a tone is a mistake in this file, found by the first test that builds it.
            if (!colours.TryGetValue(tone, out var c)) throw new InvalidOperationException($"The {name} palette has no {tone}.");
            _colours[(int)tone] = c with { Swatch = (byte)((int)tone | (_index << ToneBits)) };
        }
    }

    public string Name { get; }

    public Color this[Tone tone] => _colours[(int)tone];

    /// <summary>The tone a colour was taken for; None for a plain colour.</summary>
    public static Tone ToneOf(Color c) => (Tone)(c.Swatch & ToneMask);

    private static Palette? Of(Color c) => c.Swatch >> ToneBits is var i and > 0 && i <= All.Count ? All[i - 1] : null;

    public static readonly Palette Light = new("light", new()
    {
        // Calm paper background with a breath of sage towards the bottom.
        [Tone.BackgroundTop] = new(250, 246, 236),
        [Tone.BackgroundBottom] = new(226, 236, 224),
        // What the won panel stands on: the backdrop's middle tone, so the white panel still reads as a card.
        [Tone.WonCover] = new(236, 240, 228),
        [Tone.Ink] = new(27, 38, 21),
        [Tone.InkSoft] = new(84, 96, 86),
        [Tone.ClueInk] = new(52, 64, 58),
        [Tone.LetterNormal] = new(27, 38, 21),
        // Deep enough for 3:1 on the backdrop (it was 2, 181, 154).
        [Tone.LetterCorrect] = new(0, 146, 124),
        [Tone.LetterWrong] = new(243, 103, 67),
        [Tone.Accent] = new(242, 166, 62),
        // The accent deep enough to read as text on white.
        [Tone.AccentInk] = new(212, 118, 22),
        // And deeper still on its own pale tint (the sponsor's tag, the notice, the definition card): 3.8:1.
        [Tone.AccentInkOnTint] = new(184, 96, 8),
        [Tone.AccentSoft] = new(255, 236, 200),
        [Tone.AccentFaceBottom] = new(228, 140, 40),
        [Tone.AccentFaceLine] = new(214, 132, 36),
        [Tone.Teal] = new(2, 150, 128),
        // Teal deep enough for small text on white: 4.9:1.
        [Tone.TealInk] = new(0, 128, 108),
        [Tone.TealMark] = new(2, 150, 128),
        [Tone.Slate] = new(52, 64, 58),
        [Tone.Gold] = new(246, 190, 48),
        [Tone.GoldDark] = new(196, 132, 20),
        // Gold as text: the coins won, 3.7:1 on the won card's ground.
        [Tone.GoldInk] = new(168, 110, 0),
        // A booster row that cannot be taken: a flat pale plate, its texts still well above 4.5:1 on it.
        [Tone.GreyedRow] = new(241, 243, 239),
        [Tone.GreyedInk] = new(92, 100, 94),
        // The star and the inner ring of the starred coin.
        [Tone.CoinStar] = new(255, 236, 160),
        [Tone.Surface] = new(255, 255, 255),
        [Tone.SurfaceLine] = new(206, 212, 200),
        [Tone.FaceBottom] = new(244, 242, 234),
        [Tone.FaceLine] = new(222, 226, 214),
        [Tone.CloseFace] = new(241, 239, 231),
        [Tone.Well] = new(92, 110, 96, 40),
        [Tone.Shadow] = new(40, 52, 40, 46),
        [Tone.OnAccent] = new(255, 255, 255),
        [Tone.IconBadge] = new(2, 150, 128, 26),
        // The halo between white figures on the teal badge: the badge's own tint of teal.
        [Tone.BadgeHalo] = new(58, 173, 156),
        // Nearly opaque: the rows that scroll beneath must not show through as ghost text.
        [Tone.Bar] = new(255, 255, 255, 250),
        [Tone.BarBottom] = new(253, 253, 250, 242),
        [Tone.TopStrip] = new(255, 255, 255, 170),
        [Tone.TopStripBottom] = new(255, 255, 255, 90),
        [Tone.Tray] = new(255, 255, 255, 110),
        [Tone.Dim] = new(20, 28, 22, 140),
        [Tone.AdCover] = new(20, 28, 22, 240),
        [Tone.TooltipFace] = new(34, 40, 36),
        [Tone.TooltipInk] = new(255, 255, 255),
        [Tone.Hand] = new(255, 255, 255),
        [Tone.HandLine] = new(27, 38, 21),
    });

    // Evening: deep green-grey paper, soft light ink, the same teal and amber a little brighter so they
    // keep their weight on the dark. Cards sit a step lighter than the backdrop, as the white ones do by day.
    public static readonly Palette Dark = new("dark", new()
    {
        [Tone.BackgroundTop] = new(30, 36, 33),
        [Tone.BackgroundBottom] = new(20, 28, 25),
        [Tone.WonCover] = new(24, 31, 28),
        [Tone.Ink] = new(232, 236, 226),
        [Tone.InkSoft] = new(172, 184, 174),
        [Tone.ClueInk] = new(208, 216, 208),
        [Tone.LetterNormal] = new(232, 236, 226),
        [Tone.LetterCorrect] = new(64, 214, 186),
        [Tone.LetterWrong] = new(255, 140, 110),
        [Tone.Accent] = new(242, 166, 62),
        [Tone.AccentInk] = new(248, 178, 86),
        [Tone.AccentInkOnTint] = new(248, 178, 86),
        [Tone.AccentSoft] = new(74, 58, 34),
        [Tone.AccentFaceBottom] = new(228, 140, 40),
        [Tone.AccentFaceLine] = new(214, 132, 36),
        [Tone.Teal] = new(2, 150, 128),
        // Teal as text or a line on the dark cards: lighter than the teal buttons' face.
        [Tone.TealInk] = new(72, 204, 180),
        [Tone.TealMark] = new(72, 204, 180),
        [Tone.Slate] = new(92, 108, 100),
        [Tone.Gold] = new(246, 190, 48),
        [Tone.GoldDark] = new(226, 164, 44),
        [Tone.GoldInk] = new(246, 190, 48),
        [Tone.GreyedRow] = new(40, 46, 43),
        [Tone.GreyedInk] = new(164, 172, 166),
        [Tone.CoinStar] = new(255, 236, 160),
        [Tone.Surface] = new(44, 52, 48),
        [Tone.SurfaceLine] = new(74, 86, 79),
        [Tone.FaceBottom] = new(38, 45, 41),
        [Tone.FaceLine] = new(70, 82, 75),
        [Tone.CloseFace] = new(56, 65, 60),
        [Tone.Well] = new(200, 220, 205, 22),
        [Tone.Shadow] = new(0, 0, 0, 90),
        [Tone.OnAccent] = new(255, 255, 255),
        [Tone.IconBadge] = new(64, 214, 186, 34),
        [Tone.BadgeHalo] = new(58, 173, 156),
        [Tone.Bar] = new(44, 52, 48, 250),
        [Tone.BarBottom] = new(40, 48, 44, 242),
        [Tone.TopStrip] = new(44, 52, 48, 170),
        [Tone.TopStripBottom] = new(44, 52, 48, 90),
        [Tone.Tray] = new(255, 255, 255, 14),
        [Tone.Dim] = new(0, 0, 0, 150),
        [Tone.AdCover] = new(6, 10, 8, 240),
        [Tone.TooltipFace] = new(226, 232, 224),
        [Tone.TooltipInk] = new(27, 38, 21),
        [Tone.Hand] = new(255, 255, 255),
        [Tone.HandLine] = new(27, 38, 21),
    });

    /// <summary>
    /// The same colour in this palette: a colour taken from another becomes this one's entry of the same
    /// tone, keeping any fade it was given; one of this palette's, or a plain colour, stays as it is.
    /// </summary>
    public Color Adopt(Color c)
    {
        if (Of(c) is not { } from || from == this) return c;
        var tone = ToneOf(c);
        if (tone == Tone.None || (int)tone >= _colours.Length) return c;
        var was = from[tone];
        var now = this[tone];
        var alpha = was.A == 0 ? c.A : (byte)Math.Clamp(MathF.Round(c.A * (float)now.A / was.A), 0, 255);
        return now with { A = alpha };
    }
}
