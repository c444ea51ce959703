using System.Diagnostics;
using System.Globalization;

namespace Quillora.Bench;

/// <summary>
/// The still main menu of the Windows build under wine against the bare window run natively on the same
/// display: CPU of the game's process and of its wineserver (and of wine's helper programs, apart), and
/// the wake-ups of the game's main thread, counted as the loop's own turns and as the thread's context
/// switches (each call into wineserver is one, so these count more than wake-ups).
/// </summary>
internal static class WineIdle
{
    public static void Menu(string exe, string bare, Func<string[]> gameStart)
    {
        var b = WindowBench.BareCores(bare);
        Console.WriteLine($"idle bare --loop (native) cores {b:F4}");
        var prefix = Directory.CreateTempSubdirectory("quillora-bench-wine").FullName;
        try
        {
            var env = new Dictionary<string, string> { ["WINEPREFIX"] = prefix, ["WINEDEBUG"] = "-all" };
            // The Windows build picks no thread count of its own: it draws with the bare window's.
            if (WindowBench.Threads > 0) env["LP_NUM_THREADS"] = WindowBench.Threads.ToString(System.Globalization.CultureInfo.InvariantCulture);
            using (var boot = WindowBench.Launched.StartProgram("wineboot", new[] { "-i" }, env))
                boot.WaitExit(TimeSpan.FromMinutes(2));
            var args = new List<string> { exe };
            args.AddRange(gameStart());
            args.AddRange(new[] { "--screen", "menu", "--report-frames" });
            using var run = WindowBench.Launched.StartProgram("wine", args.ToArray(), env);
            run.WaitFirstFrame();
            Thread.Sleep(TimeSpan.FromSeconds(7));
            var game = run.Pid;
            var server = WithPrefix(prefix, "wineserver").FirstOrDefault();
            if (server == 0) throw new WindowBench.BenchFailure("No wineserver found for the prefix.");
            var helpers = WithPrefix(prefix, null).Where(p => p != game && p != server).ToArray();

            var clock = Stopwatch.StartNew();
            var (g0, s0, h0, c0) = (Ticks(game), Ticks(server), helpers.Sum(Ticks), Switches(game));
            run.Frames.Start();
            Thread.Sleep(TimeSpan.FromSeconds(20));
            var frames = run.Frames.Stop();
            var (g1, s1, h1, c1) = (Ticks(game), Ticks(server), helpers.Sum(Ticks), Switches(game));
            var seconds = clock.Elapsed.TotalSeconds;
            run.Stop();

            double Cores(long ticks) => ticks / (double)WindowBench.ClockTicksPerSecond() / seconds;
            var own = Cores(g1 - g0 + s1 - s0);
            var all = own + Cores(h1 - h0);
            var ci = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(ci, $"idle wine menu  cores {own:F4} (game + wineserver)  ratio {own / b:F3} (goal <= 0.1)  with wine's helpers {all:F4} ratio {all / b:F3}"));
            var turns = frames.TurnSeconds > 0 ? frames.Turns / frames.TurnSeconds : 0;
            Console.WriteLine(string.Create(ci, $"idle wine menu  main thread: loop turns {turns:F1}/s (goal <= 30)  context switches {(c1 - c0) / seconds:F0}/s  frames drawn {frames.Count} in 20 s"));
        }
        finally
        {
            using (var kill = WindowBench.Launched.StartProgram("wineserver", new[] { "-k" }, new Dictionary<string, string> { ["WINEPREFIX"] = prefix }))
                kill.WaitExit(TimeSpan.FromSeconds(20));
            try { Directory.Delete(prefix, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // Processes started for this prefix (wine's own and the game), or just those of one command name.
    private static IEnumerable<int> WithPrefix(string prefix, string? command)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            string environ, comm;
            try
            {
                environ = File.ReadAllText(Path.Combine(dir, "environ"));
                comm = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
            }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            if (!environ.Split('\0').Contains("WINEPREFIX=" + prefix)) continue;
            if (command == null || comm.StartsWith(command, StringComparison.Ordinal)) yield return pid;
        }
    }

    private static long Ticks(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
        }
        catch (IOException) { return 0; }
    }

    // The main thread's voluntary and forced context switches so far.
    private static long Switches(int pid)
    {
        long n = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/task/{pid}/status"))
            if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal) || line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal))
                n += long.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        return n;
    }
}
