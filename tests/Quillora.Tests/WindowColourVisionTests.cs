using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;
using Xunit;
using static Quillora.Tests.Seeing;

namespace Quillora.Tests;

/// <summary>
/// The five looks of an answer slot (a plain letter, a wrong one, a right one, a revealed one, the selected
/// empty slot) stay apart for people who see colours differently. Each pair of slots, as drawn, is put through
/// the deuteranopia, protanopia and tritanopia simulations; the pair differs when at least
/// <see cref="Pixels"/> pixels of one slot (its frame, fill and mark; the letter itself is left out, as
/// the letters differ by which letter it is) are at least <see cref="Threshold"/> apart in CIE76 ΔE from every
/// pixel within one pixel of the same place in the other: slots sit at fractions of a pixel, so their
/// edges may fall one pixel apart.
/// </summary>
public sealed class WindowColourVisionTests(WindowDisplay display, ITestOutputHelper output) : WindowTest(display), IClassFixture<WindowDisplay>
{
    public const double Threshold = 10;
    public const int Pixels = 20;

    // The order the marks screen sets the top five slots in.
    private static readonly string[] Looks = ["right", "wrong", "revealed", "selected", "normal"];

    [Theory]
    [InlineData("light")]
    [InlineData("dark")]
    public async Task EachPairOfSlotLooksDiffersUnderEachSimulation(string theme)
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quillora-vision").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var psi = StartInfo($"--size {Width}x{Height} --data-dir \"{Path.Combine(dir, "data")}\" --screen marks --theme {theme} --screenshot \"{shot}\" --frames 150");
            using (var game = Process.Start(psi)!)
            {
                var said = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
                var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
                if (!game.WaitForExit(60_000)) game.Kill(entireProcessTree: true);
                Assert.True(game.HasExited && game.ExitCode == 0, $"no screenshot: {await said}{await errors}");
            }

            // The same level headless, laid out at the same size, says where each slot is.
            var g = new TestGame(Width, Height);
            g.Host.RunFrames(120);
            var boxes = g.Scene.answerSlots.Take(Looks.Length).Select(s => ScreenBox(g.Engine, s.GameObject, 0.5f)).ToList();

            var image = Raylib.LoadImage(shot);
            List<Rgb[]> patches;
            int w, h;
            try
            {
                // Each slot's own square: a margin would take in the neighbours' looks, a pixel or two away.
                w = (int)MathF.Round(boxes[0].X1 - boxes[0].X0);
                h = (int)MathF.Round(boxes[0].Y1 - boxes[0].Y0);
                patches = boxes.Select(b => Patch(image, (int)MathF.Round(b.X0), (int)MathF.Round(b.Y0), w, h)).ToList();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            var visions = Enum.GetValues<Vision>();
            var seen = new Dictionary<(int, Vision), (double, double, double)[]>();
            for (var k = 0; k < patches.Count; k++)
                foreach (var v in visions)
                    seen[(k, v)] = patches[k].Select(p => Lab(Simulate(p, v))).ToArray();
            var table = new StringBuilder($"{theme}: pixels at least ΔE76 {Threshold} apart (of {w * h - LetterArea(w, h)}), needed {Pixels}\n");
            table.AppendLine("pair                 " + string.Join("", visions.Select(v => $"{v,14}")));
            var alike = new List<string>();
            for (var a = 0; a < Looks.Length; a++)
            for (var b = a + 1; b < Looks.Length; b++)
            {
                var row = new StringBuilder($"{Looks[a] + " / " + Looks[b],-21}");
                foreach (var v in visions)
                {
                    var n = Math.Max(Differing(seen[(a, v)], seen[(b, v)], w, h), Differing(seen[(b, v)], seen[(a, v)], w, h));
                    row.Append(CultureInfo.InvariantCulture, $"{n,14}");
                    if (n < Pixels) alike.Add($"{Looks[a]} and {Looks[b]} under {v}: {n} pixels");
                }
                table.AppendLine(row.ToString());
            }
            output.WriteLine(table.ToString());
            Assert.True(alike.Count == 0, string.Join("\n", alike) + "\n" + table);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Rgb[] Patch(Raylib_cs.Image image, int x0, int y0, int w, int h)
    {
        var p = new Rgb[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var c = Raylib.GetImageColor(image, Math.Clamp(x0 + x, 0, image.Width - 1), Math.Clamp(y0 + y, 0, image.Height - 1));
            p[y * w + x] = Rgb.Of(c.R, c.G, c.B);
        }
        return p;
    }

    // Where the letter stands: the middle of the slot, clear of its frame and of the mark's corner.
    private static bool InLetter(int x, int y, int w, int h) =>
        Math.Abs(x - w / 2.0) < w * 0.3 && Math.Abs(y - h / 2.0) < h * 0.36;

    private static int LetterArea(int w, int h)
    {
        var n = 0;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            if (InLetter(x, y, w, h)) n++;
        return n;
    }

    // Pixels of a (as seen) with nothing within the threshold near the same place in b.
    private static int Differing((double L, double A, double B)[] a, (double L, double A, double B)[] b, int w, int h)
    {
        var n = 0;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            if (InLetter(x, y, w, h)) continue;
            var p = a[y * w + x];
            var near = false;
            for (var dy = -1; dy <= 1 && !near; dy++)
            for (var dx = -1; dx <= 1 && !near; dx++)
            {
                int qx = x + dx, qy = y + dy;
                if (qx < 0 || qy < 0 || qx >= w || qy >= h) continue;
                near = DeltaE76(p, b[qy * w + qx]) < Threshold;
            }
            if (!near) n++;
        }
        return n;
    }
}
