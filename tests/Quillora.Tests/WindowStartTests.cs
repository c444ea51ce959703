using System.Diagnostics;
using Xunit;

namespace Quillora.Tests;

// How the game starts when the start is contested: two copies on one folder, an X server that turns the window away.
public sealed class WindowStartTests(WindowDisplay display) : WindowTest(display), IClassFixture<WindowDisplay>
{
    [Theory]
    [InlineData("folder")]
    [InlineData("dangling link")]
    public async Task TwoCopiesStartedTogetherOnOneFolderOneRunsAndTheOtherExits3(string atLockName)
    {
        RequireDisplay();
        var token = TestContext.Current.CancellationToken;
        // A few rounds: the two race for the lock, and each round may go either way.
        for (var round = 0; round < 3; round++)
        {
            var folder = Directory.CreateTempSubdirectory("quillora-two").FullName;
            SecondCopyTests.PlantAtLockName(folder, atLockName);
            var copies = new[] { Start(folder), Start(folder) };
            try
            {
                var outputs = copies.Select(c => (Out: c.StandardOutput.ReadToEndAsync(token), Err: c.StandardError.ReadToEndAsync(token))).ToArray();
                var exited = Task.WhenAny(copies.Select(c => c.WaitForExitAsync(token)));
                Assert.True(await Task.WhenAny(exited, Task.Delay(60_000, token)) == exited, $"round {round}: both copies run on one folder");
                var refused = Array.FindIndex(copies, c => c.HasExited);
                var running = copies[1 - refused];
                var said = await outputs[refused].Out + await outputs[refused].Err;
                Assert.True(copies[refused].ExitCode == Program.AlreadyRunningExitCode, $"round {round}: a copy exited with {copies[refused].ExitCode}: {said}");
                Assert.Contains("Quillora is already running with the data folder", said);

                // The other plays on: it writes its profile and is still there a moment later.
                var profile = Path.Combine(folder, "profile.json");
                for (var waited = 0; waited < 300 && !File.Exists(profile) && !running.HasExited; waited++) await Task.Delay(100, token);
                await Task.Delay(500, token);
                Assert.False(running.HasExited, $"round {round}: the copy with the lock stopped with {(running.HasExited ? running.ExitCode : 0)}: {(running.HasExited ? await outputs[1 - refused].Err : "")}");
                Assert.True(File.Exists(profile), $"round {round}: the running copy wrote no profile");
                running.Kill(entireProcessTree: true);
                await running.WaitForExitAsync(token);
                Assert.DoesNotContain("without the lock", await outputs[1 - refused].Out + await outputs[1 - refused].Err);
            }
            finally
            {
                foreach (var c in copies)
                {
                    if (!c.HasExited) c.Kill(entireProcessTree: true);
                    c.WaitForExit(10_000);
                    c.Dispose();
                }
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private Process Start(string folder) => Process.Start(StartInfo($"--data-dir \"{folder}\""))!;

    // Connections in the order the game makes them: the display probe's, the window library's, then the window's watcher.
    private const string NoDisplay = "no display: Quillora needs a graphical desktop; set DISPLAY or run under xvfb-run";

    public static TheoryData<string, int, int, int, string> Refusals => new()
    {
        // what is turned away, the first connection refused and the last (0: all after it), the status, what the game says
        { "every connection after the probe's", 2, 0, 1, NoDisplay },
        { "the window library's start and its one more try", 2, 3, 1, NoDisplay },
        { "the window library's start only", 2, 2, 0, "The display turned the window away; trying once more" },
        { "the window's watcher", 3, 3, 0, "the game polls instead" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ADisplayThatTurnsTheWindowAwayIsSaidAsNoDisplayNeverACrash(string what, int from, int to, int status, string says)
    {
        RequireDisplay();
        // A few rounds: each run must end the same way.
        for (var round = 0; round < 3; round++)
        {
            using var refusing = RefusingDisplay.Before(Display!, n => n >= from && (to == 0 || n <= to));
            if (refusing == null) Assert.Skip($"{Display} is not a local display to stand before");
            var folder = Directory.CreateTempSubdirectory("quillora-refused").FullName;
            try
            {
                var psi = StartInfo($"--data-dir \"{folder}\" --screenshot \"{Path.Combine(folder, "shot.png")}\"");
                psi.Environment["DISPLAY"] = refusing.Name;
                using var game = Process.Start(psi)!;
                var output = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
                var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
                if (!game.WaitForExit(60_000)) game.Kill(entireProcessTree: true);
                var said = await output + await errors;
                Assert.True(game.ExitCode == status, $"{what}, round {round}: exited with {game.ExitCode} after {refusing.Connections} connections: {said}");
                Assert.Contains(says, said);
                // A run that got its window drew it.
                Assert.Equal(status == 0, File.Exists(Path.Combine(folder, "shot.png")));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
