using System.Globalization;

namespace Quillora.Engine;

/// <summary>
/// Collects every text drawn smaller than a limit, at its smallest, and prints them when the run ends:
/// "small-text 7.3 px: Boosters". Size is the height of a capital letter in pixels as drawn, after any
/// shrink to fit: what a player reads as the size of the text.
/// Each whole frame starts it afresh, so a screenshot's report is what that frame shows, not a pop-in on the way.
/// </summary>
public sealed class SmallTextReport(float limitPx)
{
    private readonly Dictionary<string, float> _smallest = new();

    public void Clear() => _smallest.Clear();

    public void Drawn(Text text, float sizePx)
    {
        if (sizePx >= limitPx) return;
        var key = text.Content.ReplaceLineEndings(" / ");
        if (!_smallest.TryGetValue(key, out var was) || sizePx < was) _smallest[key] = sizePx;
    }

    public void Print(TextWriter to)
    {
        foreach (var (content, size) in _smallest.OrderBy(p => p.Value))
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"small-text {size:F1} px: {content}"));
        to.Flush();
    }
}
