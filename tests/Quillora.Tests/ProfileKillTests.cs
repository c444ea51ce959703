/*
 * Tests how the saved profile and the data folder's lock stand up to killed processes, damaged
 * files and a second copy of the game. The kill test starts a stress program again and again on
 * one folder, follows the states it prints, kills it and compares the profile on disk with the
 * last states reported. The damage tests write broken files, start a game on them and check what
 * was kept. The lock tests hold the lock in one process and try for it from another. All of them
 * work in temporary folders that are deleted in a finally block.
 */
using System.Diagnostics;
using System.Reflection;
using Quillora.Engine;
using Quillora.Players;
using Xunit;

namespace Quillora.Tests;

/// <summary>
/// The game saves its profile after every operation (wins, boosters, skips on the board, free coins);
/// killing it at any moment must leave the profile from before or after the operation in flight.
/// </summary>
public class ProfileKillTests
{
    /// <summary>
    /// Its text is compared directly with what the stress program prints, so the order of the keys
    /// and the single spaces must match on both sides.
    /// </summary>
    private static string Read(FilePreferences p) =>
        $"{p.GetInt("gold")} {p.GetInt("currentArcadeLevel")} {p.GetInt("score")} {p.GetInt("currentArcadeBombCount")} {p.GetInt("currentArcadeSubLevel")} {p.GetInt("adsCounter")}";

    [Fact]
    public async Task KilledAtRandomMomentsTheProfileIsAlwaysOneThatAnOperationWrote()
    {
        // The program's path is stored in this assembly's metadata at build time; Single throws if
        // the key is missing or given twice.
        var dll = typeof(ProfileKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "ProfileStressDll").Value!;
        Assert.True(File.Exists(dll), $"build the stress program first: {dll}");
        var folder = Directory.CreateTempSubdirectory("quillora-kill").FullName;
        // An unset or empty variable falls back to the dotnet found on the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        // The fixed seed repeats the same series of delays in every run, though where in its work
        // the child is hit still varies.
        var random = new Random(7);
        var token = TestContext.Current.CancellationToken;
        var operations = 0;
        try
        {
            // The folder is shared by the runs, so a child starts from whatever profile the kill
            // before it left behind.
            for (var kill = 0; kill < 100; kill++)
            {
                var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(dll);
                psi.ArgumentList.Add(folder);
                using var child = Process.Start(psi)!;
                // Reading errors from the start keeps a full pipe from blocking the child; the
                // text is judged after the kill.
                var errors = child.StandardError.ReadToEndAsync(token);
                // Waiting for this line keeps start-up time out of the random delay. It also gives
                // the state to expect if the kill comes before any operation, hence the value for
                // both lastDone and doing.
                var first = await child.StandardOutput.ReadLineAsync(token);
                Assert.NotNull(first);
                Assert.StartsWith("started ", first);
                string lastDone = first["started ".Length..], doing = lastDone;
                // The loop ends when the output closes. It alone writes these variables while it
                // runs, and the test reads them after awaiting it, so they need no lock.
                var reader = Task.Run(async () =>
                {
                    while (await child.StandardOutput.ReadLineAsync(token) is { } line)
                    {
                        if (line.StartsWith("doing ", StringComparison.Ordinal)) doing = line["doing ".Length..];
                        else if (line.StartsWith("done ", StringComparison.Ordinal)) { lastDone = line["done ".Length..]; operations++; }
                    }
                }, token);

                await Task.Delay(random.Next(5, 120), token);
                child.Kill();
                await child.WaitForExitAsync(token);
                // Lines printed just before the kill can still be waiting in the pipe; judging
                // before they are read would compare the profile with an outdated state.
                await reader.WaitAsync(token);

                var loaded = Read(new FilePreferences(folder));
                // If A was done and B announced, the disk may hold A, or B when the save landed
                // before "done" was printed. A mixture of the two matches neither and fails.
                Assert.True(loaded == lastDone || loaded == doing, $"kill {kill}: loaded \"{loaded}\", last completed \"{lastDone}\", in flight \"{doing}\"");
                Assert.Equal("", await errors);
            }
            // Guards against a run in which the kills land before any real work, which would pass
            // without testing a save.
            Assert.True(operations > 100, $"only {operations} operations completed over 100 runs");
            TestContext.Current.SendDiagnosticMessage($"100 kills, {operations} operations completed");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

public class DamagedProfileTests
{
    /// <summary>
    /// 777 and 12 differ from the starting values 400 and 1 and from the numbers in the damaged
    /// files, so the result shows which source was used.
    /// </summary>
    private const string Good = """{"format":1,"values":{"dbMode":{"text":"mobile"},"hasAdsCounter":{"text":"has"},"gold":{"int":777},"currentArcadeLevel":{"int":12},"freeGoldRegenCounter":{"text":"5"}}}""";

    /// <summary>
    /// Unreadable files without a backup give the starting values. One value of the wrong kind,
    /// such as gold as text, gives up the whole main file for the backup: 777 and 12, never a
    /// mixture. In the last row the kinds are right and just the counter's text "soon" is unusable,
    /// so gold 55 and level 3 are kept.
    /// </summary>
    [Theory]
    [InlineData("", null, 400, 1)]
    [InlineData("{\"format\":1,\"values\":{\"gold\":{\"int\":9", null, 400, 1)]       // cut short
    [InlineData("\u0001\u0002garbage\u00ff", null, 400, 1)]
    [InlineData("[1,2,3]", null, 400, 1)]
    [InlineData("{\"format\":1,\"values\":{\"gold\":{\"int\":9", Good, 777, 12)]      // the backup saves the day
    [InlineData("""{"format":1,"values":{"dbMode":{"int":5},"hasAdsCounter":{"text":"has"},"gold":{"int":55}}}""", Good, 777, 12)]
    [InlineData("""{"format":1,"values":{"dbMode":{"text":"mobile"},"hasAdsCounter":{"text":"has"},"gold":{"text":"55"}}}""", Good, 777, 12)]
    [InlineData("""{"format":1,"values":{"dbMode":{"text":"mobile"},"hasAdsCounter":{"text":"has"},"currentArcadeLevel":{"text":"3"}}}""", Good, 777, 12)]
    [InlineData("""{"format":1,"values":{"dbMode":{"text":"mobile"},"hasAdsCounter":{"text":"has"},"gold":{"int":55},"currentArcadeLevel":{"int":3},"freeGoldRegenCounter":{"text":"soon"}}}""", null, 55, 3)]
    public void TheGameStartsOnADamagedProfileWithoutLosingWhatCanBeSaved(string main, string? backup, int gold, int level)
    {
        var folder = Directory.CreateTempSubdirectory("quillora-damaged").FullName;
        var lines = new List<string>();
        var log = new DebugLog { ToStandardError = false };
        log.Written += lines.Add;
        try
        {
            File.WriteAllText(Path.Combine(folder, "profile.json"), main);
            if (backup != null) File.WriteAllText(Path.Combine(folder, "profile.json.bak"), backup);
            var g = new TestGame(store: new FilePreferences(folder, kinds: Player.StoredKinds, log: log));
            Assert.Equal(gold, g.Player.gold);
            Assert.Equal(level, g.Player.currentArcadeLevel);
            // The damage must be reported, but either the store's log or the game's own may do it.
            Assert.NotEmpty(lines.Concat(g.Logged));
            // Playing on writes a sound profile again.
            g.Player.ClaimFreeCoins();
            // Read through a new FilePreferences, so the sum comes from disk: 777 becomes 837
            // after the 60 free coins.
            Assert.Equal(gold + 60, new FilePreferences(folder).GetInt("gold"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>A second copy of the game on the same data folder refuses to start; a copy that died holds nothing.</summary>
public class SecondCopyTests
{
    /// <summary>Puts something other than a lock file at the lock file's name, as a player or a tool might.</summary>
    internal static void PlantAtLockName(string folder, string obstacle)
    {
        var path = Path.Combine(folder, Program.LockFileName);
        // "nothing" matches neither branch and plants nothing. The link points into a folder that
        // does not exist, so opening it cannot simply create the target.
        if (obstacle == "folder") Directory.CreateDirectory(path);
        else if (obstacle == "dangling link") File.CreateSymbolicLink(path, Path.Combine(folder, "gone", "lock"));
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("folder")]
    [InlineData("dangling link")]
    public void ASecondCopyOnTheSameFolderRefusesToStartWithAClearMessage(string atLockName)
    {
        var folder = Directory.CreateTempSubdirectory("quillora-second").FullName;
        try
        {
            PlantAtLockName(folder, atLockName);
            // This process plays the first copy, so the child has to run inside the block, before
            // the lock is released.
            using (FolderLock.TryAcquire(folder, Program.LockFileName))
            {
                // No display either: the folder is looked at first, so the test proves the lock anywhere.
                var (code, output) = WindowTest.RunGame($"--data-dir \"{folder}\"", environment: new() { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
                Assert.Equal(Program.AlreadyRunningExitCode, code);
                Assert.Contains("Quillora is already running with the data folder", output);
                // The refusal has to come before any save, so the folder must still have no
                // profile.
                Assert.False(File.Exists(Path.Combine(folder, "profile.json")));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task TheLockOfAKilledCopyDoesNotCount()
    {
        var dll = typeof(SecondCopyTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "ProfileStressDll").Value!;
        var folder = Directory.CreateTempSubdirectory("quillora-stale").FullName;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var token = TestContext.Current.CancellationToken;
        try
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(folder);
            using var child = Process.Start(psi)!;
            // Once "started" is printed the child holds the lock, so the null on the next line
            // means refused and not merely early.
            Assert.StartsWith("started ", await child.StandardOutput.ReadLineAsync(token));
            Assert.Null(FolderLock.TryAcquire(folder, Program.LockFileName));

            child.Kill();
            // The system frees a dead process's lock when the process has ended, so trying before
            // the exit could still fail.
            await child.WaitForExitAsync(token);
            // Declared inside the try block, so the lock is released before the finally block
            // deletes the folder that holds its file.
            using var mine = FolderLock.TryAcquire(folder, Program.LockFileName);
            Assert.NotNull(mine);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
