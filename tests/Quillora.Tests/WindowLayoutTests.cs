using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Quillora.Tests;

/// <summary>
/// With larger text, every screen and dialog as the real window draws it: no text drawn much smaller
/// than asked, none past the window's edge, no text over another or over a button that is not its
/// own, no two buttons over each other; and each text grows with the chosen size against the same
/// screen at the usual size. What already overlaps at the usual size is the usual look, not a fault of
/// the larger text.
/// </summary>
public sealed class WindowLayoutTests(WindowDisplay display) : WindowTest(display), IClassFixture<WindowDisplay>
{
    private sealed record Box(float X, float Y, float W, float H)
    {
        public bool Overlaps(Box o, float margin) =>
            Math.Min(X + W, o.X + o.W) - Math.Max(X, o.X) > margin && Math.Min(Y + H, o.Y + o.H) - Math.Max(Y, o.Y) > margin;
    }

    private sealed record Drawn(float Asked, float Size, Box Box, string Path, string Content)
    {
        // The glyphs' own height, without the air of the line above and below them.
        public Box Glyphs => Box with { Y = Box.Y + 0.1f * Size, H = Box.H - 0.2f * Size };
        public string Words => Content.Replace(" / ", " ", StringComparison.Ordinal);
    }

    private sealed record Layout(List<Drawn> Texts, List<(Box Box, string Path)> Buttons);

    // A text may shrink to fit by this much; and grows by at least this share of the chosen size.
    private const float Bound = 0.9f;

    public static TheoryData<string, int, int, int> Cases()
    {
        var data = new TheoryData<string, int, int, int>();
        string[] screens = ["menu", "level", "boosters", "gold", "won", "settings", "keys", "gift", "rate", "ranking"];
        foreach (var s in screens)
        {
            data.Add(s, 540, 960, 150);
            data.Add(s, 360, 640, 125);
        }
        // A larger upright window; and landscape, where the screens lay out again (its dialogs and won
        // card fit the window's height, which large text fills sooner).
        foreach (var s in screens[..6]) data.Add(s, 720, 1280, 150);
        foreach (var s in screens[..2]) data.Add(s, 1280, 720, 150);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task LargerTextIsNeitherCutNorDrawnOverAnything(string screen, int width, int height, int percent)
    {
        RequireDisplay();
        var usualRun = Run(screen, width, height, 100);
        var large = await Run(screen, width, height, percent);
        var usual = await usualRun;
        var k = percent / 100f;
        var faults = new List<string>();

        foreach (var t in large.Texts)
        {
            if (t.Size < t.Asked * Bound) faults.Add($"\"{t.Content}\" drawn at {t.Size:F1} px of {t.Asked:F1} asked");
            var b = t.Box;
            if (b.X < -1 || b.Y < -1 || b.X + b.W > width + 1 || b.Y + b.H > height + 1) faults.Add($"\"{t.Content}\" runs past the window's edge");
            // The tiles of the game's name are a picture of it, at its size whatever the text's.
            if (t.Path.Contains("/GameLogo/", StringComparison.Ordinal)) continue;
            var before = usual.Texts.FirstOrDefault(u => u.Path == t.Path && u.Words == t.Words);
            if (before != null && t.Size < before.Size * k * Bound)
                faults.Add($"\"{t.Content}\" grew from {before.Size:F1} px only to {t.Size:F1}");
        }
        foreach (var fault in Overlaps(large).Except(Overlaps(usual))) faults.Add(fault);
        Assert.True(faults.Count == 0, $"{screen} at {width}x{height}, {percent} %:\n" + string.Join("\n", faults));
    }

    private static IEnumerable<string> Overlaps(Layout l)
    {
        static bool Within(string path, string owner) => path == owner || path.StartsWith(owner + "/", StringComparison.Ordinal);
        for (var i = 0; i < l.Texts.Count; i++)
        {
            var a = l.Texts[i];
            for (var j = i + 1; j < l.Texts.Count; j++)
                if (a.Glyphs.Overlaps(l.Texts[j].Glyphs, 1.5f)) yield return $"\"{a.Content}\" over \"{l.Texts[j].Content}\"";
            foreach (var (box, path) in l.Buttons)
                if (!Within(a.Path, path) && a.Glyphs.Overlaps(box, 1.5f)) yield return $"\"{a.Content}\" over the button {path}";
        }
        for (var i = 0; i < l.Buttons.Count; i++)
            for (var j = i + 1; j < l.Buttons.Count; j++)
            {
                var (a, b) = (l.Buttons[i], l.Buttons[j]);
                if (Within(a.Path, b.Path) || Within(b.Path, a.Path)) continue;
                if (a.Box.Overlaps(b.Box, 3)) yield return $"the buttons {a.Path} and {b.Path} overlap";
            }
    }

    private async Task<Layout> Run(string screen, int width, int height, int percent)
    {
        var dir = Directory.CreateTempSubdirectory("quillora-layout").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
            // A profile short of gold for the "gold" screen, with enough for everything else.
            var gold = screen == "gold" ? 70 : 400;
            await File.WriteAllTextAsync(Path.Combine(data, "profile.json"),
                """{"format":1,"values":{"dbMode":{"text":"mobile"},"gold":{"int":""" + gold + """},"rateMode":{"int":1},"currentArcadeLevel":{"int":1}}}""");
            var psi = StartInfo($"--size {width}x{height} --data-dir \"{data}\" --screen {screen} --text-size {percent} --report-layout --screenshot \"{Path.Combine(dir, "shot.png")}\" --frames 360");
            using var game = Process.Start(psi)!;
            var output = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            if (!game.WaitForExit(90_000)) game.Kill(entireProcessTree: true);
            Assert.True(game.HasExited && game.ExitCode == 0, $"the game did not take its screenshot: {await output}{await errors}");
            return Parse(await output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Layout Parse(string output)
    {
        var layout = new Layout([], []);
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith("layout ", StringComparison.Ordinal)) continue;
            var parts = line.TrimEnd('\r').Split(" | ");
            var f = parts[0].Split(' ');
            float N(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            if (f[1] == "text") layout.Texts.Add(new Drawn(N(2), N(3), new Box(N(4), N(5), N(6), N(7)), parts[1], string.Join(" | ", parts[2..])));
            else layout.Buttons.Add((new Box(N(2), N(3), N(4), N(5)), parts[1]));
        }
        Assert.NotEmpty(layout.Texts);
        return layout;
    }
}
