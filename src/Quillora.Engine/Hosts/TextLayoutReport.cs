using System.Globalization;

namespace Quillora.Engine;

/// <summary>
/// Where each text and button in front stands on screen, as the run ends: what lies under a cover is
/// left out, since the player reads what is above it. A text's line is
/// <c>text ASKED DRAWN X Y W H | path | content</c> (sizes in pixels as asked and as drawn after any shrink
/// to fit; the box its glyphs take, y down); a button's is <c>button X Y W H | path</c>. Tests read
/// it to find text cut short or drawn over other text.
/// </summary>
public static class TextLayoutReport
{
    /// <summary>One line of a text as drawn: its width in pixels at a size.</summary>
    public delegate float Measure(Text text, ReadOnlySpan<byte> line, float sizePx);

    public static void Print(GameEngine engine, Measure measure, TextWriter to)
    {
        var lines = new List<string>();
        Walk(engine.Root, CoverLayer.Find(engine.Root), engine.ScreenWidth, engine.ScreenHeight, measure, lines);
        foreach (var l in lines) to.WriteLine(l);
        to.Flush();
    }

    private static void Walk(GameObject o, GameObject? cover, int screenW, int screenH, Measure measure, List<string> lines)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        // What was drawn before the cover lies under it.
        if (o == cover) lines.Clear();
        foreach (var c in o.Components)
        {
            if (c is Text t) Add(o, t, screenW, screenH, measure, lines);
            else if (c is Button { Interactable: true } && o.Size is { X: > 0, Y: > 0 })
            {
                var r = o.WorldRect;
                lines.Add(Line($"button {screenW / 2f + r.X:F1} {screenH / 2f - r.Y - r.H:F1} {r.W:F1} {r.H:F1} | {Path(o)}"));
            }
        }
        foreach (var child in o.Children) Walk(child, cover, screenW, screenH, measure, lines);
    }

    private static void Add(GameObject o, Text text, int screenW, int screenH, Measure measure, List<string> lines)
    {
        var utf8 = text.Utf8;
        if (utf8.Length <= 1 || text.Color.A == 0 || text.FontSize <= 0) return;
        var asked = text.FontSize * MathF.Abs(o.WorldScale.Y);
        if (asked < 1f) return;
        var count = DrawMath.LineCount(utf8);
        float widest = 0;
        int cursor = 0;
        while (DrawMath.NextLine(utf8, ref cursor, out var start, out var length))
            widest = Math.Max(widest, measure(text, utf8.Slice(start, length), asked));
        var world = o.WorldRect;
        var drawn = asked;
        // Only a single line shrinks to fit, as the renderer draws it.
        if (count == 1 && text.ShrinkToFit && DrawMath.FitScale(widest, world.W) is var fit and < 1f)
        {
            drawn *= fit;
            widest *= fit;
        }
        var left = DrawMath.AlignLeft(text.Alignment, world.X, world.W, o.WorldPosition.X, widest);
        var centreY = world.H > 0 ? world.Y + world.H / 2f : o.WorldPosition.Y;
        var height = count == 1 ? drawn : (count - 1) * DrawMath.LinePitch(drawn) + drawn;
        var top = screenH / 2f - centreY - height / 2f;
        lines.Add(Line($"text {asked:F1} {drawn:F1} {screenW / 2f + left:F1} {top:F1} {widest:F1} {height:F1} | {Path(o)} | {text.Content.ReplaceLineEndings(" / ")}"));
    }

    private static string Path(GameObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;

    private static string Line(FormattableString s) => "layout " + s.ToString(CultureInfo.InvariantCulture);
}
