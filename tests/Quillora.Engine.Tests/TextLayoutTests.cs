/*
 * Checks how DrawMath splits UTF-8 text into lines, stacks them around a centre and shrinks a wide
 * line, and that WebClient refuses addresses other than https. The text calls work on
 * NUL-terminated bytes: NextLine moves a cursor from line to line, and LineCount must agree with
 * the number of lines it yields.
 */
using System.Text;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class TextLayoutTests
{
    private static byte[] Nul(string s) => Encoding.UTF8.GetBytes(s + "\0");

    /// <summary>
    /// Walks the text as a caller would, with the cursor as the only state between calls. Start and
    /// length count bytes, not characters, so "é" has length 2 and must be decoded from its slice.
    /// </summary>
    private static string[] Lines(string s)
    {
        var utf8 = Nul(s);
        var lines = new List<string>();
        var cursor = 0;
        while (DrawMath.NextLine(utf8, ref cursor, out var start, out var length))
            lines.Add(Encoding.UTF8.GetString(utf8, start, length));
        Assert.Equal(lines.Count, DrawMath.LineCount(utf8));
        return lines.ToArray();
    }

    [Theory]
    [InlineData("Play", new[] { "Play" })]
    [InlineData("", new[] { "" })]
    [InlineData("You received 60 coins.\n\nEnjoy", new[] { "You received 60 coins.", "", "Enjoy" })]
    [InlineData("ends with a break\n", new[] { "ends with a break", "" })]
    [InlineData("dos\r\nbreaks", new[] { "dos", "breaks" })]
    [InlineData("é\n×", new[] { "é", "×" })]
    public void TextSplitsAtEachLineBreak(string content, string[] expected) =>
        Assert.Equal(expected, Lines(content));

    [Fact]
    public void NothingPastTheTerminatorIsALine()
    {
        // A reused buffer may hold old bytes after the NUL.
        var utf8 = Encoding.UTF8.GetBytes("one\0two\nthree");
        Assert.Equal(1, DrawMath.LineCount(utf8));
        var cursor = 0;
        Assert.True(DrawMath.NextLine(utf8, ref cursor, out _, out var length));
        Assert.Equal(3, length);
        Assert.False(DrawMath.NextLine(utf8, ref cursor, out _, out _));
    }

    /// <summary>
    /// A block is one text height plus a pitch for each further line: three lines take 40 + 2 * 48
    /// = 136. Half of that above 500 puts the first top at 432, and the next ones follow at 480 and
    /// 528.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 500f - 20f)]
    [InlineData(3, 0, 500f - 68f)]
    [InlineData(3, 1, 500f - 20f)]
    [InlineData(3, 2, 500f + 28f)]
    public void TheBlockOfLinesCentresOnTheBox(int count, int index, float top)
    {
        // 40 px text at a 48 px pitch around a centre at y = 500.
        Assert.Equal(top, DrawMath.LineTop(500, index, count, 40, 48), 3);
    }
}

public sealed class GuardTests
{
    [Theory]
    [InlineData(100, 200, 1f)]     // fits: drawn as it is
    [InlineData(200, 200, 1f)]
    [InlineData(400, 200, 0.5f)]   // twice too wide: half size
    [InlineData(400, 0, 1f)]       // no box to fit
    public void AShrinkToFitLineIsScaledDownToItsBoxAndNeverUp(float textWidth, float boxWidth, float scale) =>
        Assert.Equal(scale, DrawMath.FitScale(textWidth, boxWidth), 4);

    [Theory]
    [InlineData("http://game.example.com/login")]
    [InlineData("ftp://game.example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void TheWebClientSendsNothingButHttps(string url)
    {
        using var client = new WebClient();
        var get = client.Get(url);
        var post = client.PostForm(url, new[] { new KeyValuePair<string, string>("secret", "s") });
        foreach (var request in new[] { get, post })
        {
            // Read right after the calls, with no waiting: the refusal must be settled inside Get
            // and PostForm, and reported through Error, not thrown.
            Assert.True(request.IsDone);
            Assert.StartsWith("not an https address", request.Error);
        }
    }
}
