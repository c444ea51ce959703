using System.Diagnostics;
using Xunit;

namespace Quillora.Tests;

/// <summary>
/// In the smallest window the game is laid out for, every text as drawn (after any shrink to fit) has
/// capitals at least 10 px high; the top bar's gold keeps its own size rule.
/// </summary>
public sealed class WindowTextSizeTests(WindowDisplay display) : WindowTest(display), IClassFixture<WindowDisplay>
{
    [Theory]
    [InlineData("menu", 400)]
    [InlineData("level", 400)]
    [InlineData("boosters", 400)]
    // Too little gold for the skip: the dialog says "Not enough gold" and offers the free coins.
    [InlineData("gold", 70)]
    [InlineData("gift", 400)]
    [InlineData("rate", 400)]
    [InlineData("won", 400)]
    [InlineData("settings", 400)]
    [InlineData("ranking", 400)]
    public async Task NothingReadsSmallerThanTenPixelsAt360x640(string screen, int gold)
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quillora-text").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
            File.WriteAllText(Path.Combine(data, "profile.json"),
                """{"format":1,"values":{"dbMode":{"text":"mobile"},"gold":{"int":""" + gold + """},"rateMode":{"int":1},"currentArcadeLevel":{"int":1}}}""");
            var psi = StartInfo($"--size 360x640 --data-dir \"{data}\" --screen {screen} --screenshot \"{Path.Combine(dir, "shot.png")}\" --frames 300 --report-small-text 10");
            using var game = Process.Start(psi)!;
            var output = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            if (!game.WaitForExit(60_000)) game.Kill(entireProcessTree: true);
            Assert.True(game.HasExited && game.ExitCode == 0, $"the game did not take its screenshot: {await output}{await errors}");
            var small = (await output).Split('\n').Where(l => l.StartsWith("small-text ", StringComparison.Ordinal)).ToList();
            var goldText = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(small.All(l => l.EndsWith(": " + goldText, StringComparison.Ordinal)), string.Join("\n", small));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
