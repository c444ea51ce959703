using System.Globalization;

namespace Quillora.Engine;

/// <summary>
/// Every text line of the latest whole frame, where it was drawn and in what colour, printed when the run
/// ends as tab-separated lines: "drawn-text x y width height size-px bold r g b a object-path content". With the frame's
/// screenshot it tells what each text stands on (contrast checks).
/// </summary>
public sealed class DrawnTextReport
{
    public readonly record struct Line(string Content, float X, float Y, float Width, float Height, float SizePx, bool Bold, Color Colour, string Path = "");

    private readonly List<Line> _lines = new();

    public IReadOnlyList<Line> Lines => _lines;

    public void Clear() => _lines.Clear();

    public void Drawn(Text text, string content, float x, float y, float width, float height, float sizePx, Color colour) =>
        _lines.Add(new Line(content, x, y, width, height, sizePx, text.Bold, colour, text.GameObject.Path));

    public void Print(TextWriter to)
    {
        foreach (var l in _lines)
            to.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"drawn-text\t{l.X:F1}\t{l.Y:F1}\t{l.Width:F1}\t{l.Height:F1}\t{l.SizePx:F1}\t{(l.Bold ? 1 : 0)}\t{l.Colour.R}\t{l.Colour.G}\t{l.Colour.B}\t{l.Colour.A}\t{l.Path}\t{l.Content.ReplaceLineEndings(" ")}"));
        to.Flush();
    }

    /// <summary>Reads back what <see cref="Print"/> wrote; other lines are passed over.</summary>
    public static List<Line> Parse(IEnumerable<string> output)
    {
        var lines = new List<Line>();
        foreach (var raw in output)
        {
            var f = raw.TrimEnd('\r').Split('\t');
            if (f.Length < 13 || f[0] != "drawn-text") continue;
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            byte B(int i) => byte.Parse(f[i], CultureInfo.InvariantCulture);
            lines.Add(new Line(string.Join('\t', f[12..]), F(1), F(2), F(3), F(4), F(5), f[6] == "1", new Color(B(7), B(8), B(9), B(10)), f[11]));
        }
        return lines;
    }
}
