using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quillora.Engine;
using Raylib_cs;
using Xunit;
using static Quillora.Tests.Seeing;

namespace Quillora.Tests;

/// <summary>
/// Every text of every screen and dialog, as drawn at 540x960 in both themes, stands out from what lies
/// behind it: 4.5:1 at least, 3:1 for large text (24 px and up, or 19 px bold), greyed rows included.
/// A text's colour is the one it was drawn in; what lies behind is read from the screenshot around it.
/// </summary>
public sealed class WindowContrastTests(WindowDisplay display, ITestOutputHelper output) : WindowTest(display), IClassFixture<WindowDisplay>
{
    /// <summary>A screen the game is sent to (none: the menu), on a profile with this much gold at this level, with any further options.</summary>
    public readonly record struct Screen(string Name, string? Go, int Gold = 400, int Level = 1, string Options = "", int Frames = 300);

    public static readonly Screen[] Screens =
    [
        new("menu", "menu"), new("level", "level"), new("marks", "marks"), new("boosters", "boosters"),
        // Too little gold for most rows: greyed rows with their padlocks.
        new("boosters-70", "boosters", Gold: 70),
        // And the skip pressed on it: "Not enough gold".
        new("gold", "gold", Gold: 70),
        new("gift", "gift"), new("rate", "rate"), new("won", "won"), new("settings", "settings"),
        new("reset", "reset"), new("lastlevel", "lastlevel"), new("ranking", "ranking"),
        new("notice", "notice"), new("tooltip", "tooltip"), new("definition", "definition", Frames: 600),
        new("random", "random", Level: 12), new("randomwon", "randomwon", Level: 12),
        new("house-ad", null, Options: "--show-house-ad rewarded"),
        new("statistics", "statistics"), new("daily", "daily"), new("dailywon", "dailywon", Frames: 600), new("calendar", "calendar"),
    ];

    // Letters that make up a game's logo, ours or the advertised one's: a logotype has no contrast
    // requirement, and its white-on-amber first tile is the brand.
    private static bool IsLogo(DrawnTextReport.Line line) =>
        line.Path.Contains("/GameLogo/LogoTile", StringComparison.Ordinal) || line.Path.Contains("/Hero/Tile", StringComparison.Ordinal);

    public readonly record struct Measured(DrawnTextReport.Line Line, double Ratio, double Needed);

    [Fact]
    public async Task EveryTextOfEveryScreenReadsInBothThemes()
    {
        RequireDisplay();
        var runs = (from theme in new[] { "light", "dark" } from screen in Screens select (screen, theme)).ToList();
        // A few games at once: each waits mostly on its own frames.
        using var gate = new SemaphoreSlim(4);
        var results = await Task.WhenAll(runs.Select(async run =>
        {
            await gate.WaitAsync(TestContext.Current.CancellationToken);
            try { return (run.screen, run.theme, texts: await Task.Run(() => Measure(run.screen, run.theme))); }
            finally { gate.Release(); }
        }));

        var table = new StringBuilder("screen       theme  texts  lowest  needed  text\n");
        var failures = new List<string>();
        foreach (var (screen, theme, texts) in results)
        {
            Assert.NotEmpty(texts);
            var worst = texts.MinBy(t => t.Ratio / t.Needed);
            table.AppendLine(CultureInfo.InvariantCulture, $"{screen.Name,-12} {theme,-6} {texts.Count,5}  {worst.Ratio,5:F2}:1  {worst.Needed,3:F1}:1  \"{worst.Line.Content}\" ({worst.Line.SizePx:F0} px{(worst.Line.Bold ? " bold" : "")})");
            failures.AddRange(texts.Where(t => t.Ratio < t.Needed)
                .Select(t => $"{screen.Name} {theme}: \"{t.Line.Content}\" {t.Ratio:F2}:1 < {t.Needed:F1}:1 (drawn {t.Line.Colour})"));
        }
        output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n\n" + table);
    }

    private List<Measured> Measure(Screen screen, string theme)
    {
        var dir = Directory.CreateTempSubdirectory("quillora-contrast").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
            File.WriteAllText(Path.Combine(data, "profile.json"),
                """{"format":1,"values":{"dbMode":{"text":"mobile"},"gold":{"int":""" + screen.Gold + """},"rateMode":{"int":1},"currentArcadeLevel":{"int":""" + screen.Level + "}}}");
            var shot = Path.Combine(dir, "shot.png");
            var go = screen.Go == null ? "" : $"--screen {screen.Go}";
            var psi = StartInfo($"--size {Width}x{Height} --data-dir \"{data}\" {go} {screen.Options} --theme {theme} --screenshot \"{shot}\" --frames {screen.Frames} --report-texts");
            using var game = Process.Start(psi)!;
            var said = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(90_000)) game.Kill(entireProcessTree: true);
            Assert.True(game.HasExited && game.ExitCode == 0, $"{screen.Name} {theme}: no screenshot: {said.Result}{errors.Result}");
            var lines = DrawnTextReport.Parse(said.Result.Split('\n'));
            var image = Raylib.LoadImage(shot);
            try
            {
                return lines.Where(l => !IsLogo(l)).Select(l => Against(image, l)).OfType<Measured>().ToList();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The text's colour against the ground around its box (the median, by luminance, of a ring of pixels
    /// just outside it). A text whose colour shows nowhere in its box is under something else (a dialog's
    /// dim, the won card) and is not read there: it is left out.
    /// </summary>
    internal static Measured? Against(Raylib_cs.Image image, DrawnTextReport.Line line)
    {
        if (string.IsNullOrWhiteSpace(line.Content)) return null;
        int x0 = (int)MathF.Floor(line.X) - 2, y0 = (int)MathF.Floor(line.Y) - 2;
        int x1 = (int)MathF.Ceiling(line.X + line.Width) + 1, y1 = (int)MathF.Ceiling(line.Y + line.Height) + 1;
        if (x1 < 0 || y1 < 0 || x0 >= image.Width || y0 >= image.Height) return null;
        Rgb At(int x, int y)
        {
            var c = Raylib.GetImageColor(image, Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
            return Rgb.Of(c.R, c.G, c.B);
        }
        var ring = new List<Rgb>();
        for (var x = x0; x <= x1; x++) { ring.Add(At(x, y0)); ring.Add(At(x, y1)); }
        for (var y = y0 + 1; y < y1; y++) { ring.Add(At(x0, y)); ring.Add(At(x1, y)); }
        var ground = ring.OrderBy(Luminance).ElementAt(ring.Count / 2);
        var c = line.Colour;
        var ink = Over(Rgb.Of(c.R, c.G, c.B), c.A / 255.0, ground);
        var shows = 0;
        for (var y = y0 + 2; y < y1 - 1 && shows < 3; y++)
        for (var x = x0 + 2; x < x1 - 1 && shows < 3; x++)
        {
            var p = At(x, y);
            if (Math.Abs(p.R - ink.R) + Math.Abs(p.G - ink.G) + Math.Abs(p.B - ink.B) < 45 / 255.0) shows++;
        }
        if (shows < 3) return null;
        var large = line.SizePx >= 24 || (line.Bold && line.SizePx >= 19);
        return new Measured(line, Contrast(ink, ground), large ? 3 : 4.5);
    }
}
