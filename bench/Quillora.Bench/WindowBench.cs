using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillora.Bench;

/// <summary>
/// Start-up time and idle CPU of the game's window against a bare Raylib window, as separate
/// processes. Needs a display: run under xvfb-run -a, after a Release build of the solution.
/// </summary>
internal static class WindowBench
{
    private const string Usage = "usage: window [--runs N]   (under xvfb-run -a, after dotnet build -c Release Quillora.sln)";
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var runs = 10;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n >= 1) runs = n;
            else { Console.Error.WriteLine(Usage); return 2; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run this under xvfb-run -a.");
            return 2;
        }
        var root = FindRepoRoot();
        if (root == null) { Console.Error.WriteLine("Could not find Quillora.sln above " + AppContext.BaseDirectory); return 2; }
        var game = Path.Combine(root, "src", "Quillora", "bin", "Release", "net10.0", "Quillora.dll");
        var bare = Path.Combine(root, "bench", "Quillora.BareWindow", "bin", "Release", "net10.0", "Quillora.BareWindow.dll");
        foreach (var dll in new[] { game, bare })
        {
            if (File.Exists(dll)) continue;
            Console.Error.WriteLine($"Missing {dll}: build first with dotnet build -c Release Quillora.sln");
            return 2;
        }

        try
        {
            StartUp(game, bare, runs);
            IdleCpu(game, bare);
            return 0;
        }
        catch (BenchFailure e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static void StartUp(string game, string bare, int runs)
    {
        // One untimed launch of each, so neither pays for a cold disk cache alone.
        FirstFrame(game, "--report-first-frame");
        FirstFrame(bare, "--once");

        var gameMs = new List<long>();
        var bareMs = new List<long>();
        for (var i = 0; i < runs; i++)
        {
            gameMs.Add(FirstFrame(game, "--report-first-frame"));
            bareMs.Add(FirstFrame(bare, "--once"));
        }
        var g = Median(gameMs);
        var b = Median(bareMs);
        Console.WriteLine($"first-frame-ms game  median {g:F0}  runs {string.Join(' ', gameMs)}");
        Console.WriteLine($"first-frame-ms bare  median {b:F0}  runs {string.Join(' ', bareMs)}");
        Console.WriteLine($"first-frame ratio game/bare {g / b:F2}  (target <= 1.25)");
    }

    private static void IdleCpu(string game, string bare)
    {
        var g = CoresWhileIdle(game, "--report-first-frame");
        var b = CoresWhileIdle(bare, "--loop");
        Console.WriteLine($"idle-cpu cores game {g:F4}  (3 s to 8 s after the first frame)");
        Console.WriteLine($"idle-cpu cores bare {b:F4}  (--loop, redrawing at 60 FPS)");
        Console.WriteLine(b > 0
            ? $"idle-cpu ratio game/bare {g / b:F3}  (target <= 0.1)"
            : "idle-cpu ratio game/bare n/a (the bare window used no measurable CPU)");
    }

    /// <summary>Milliseconds from process start to the first frame, as the process reports it; the process is then ended.</summary>
    private static long FirstFrame(string dll, string arg)
    {
        using var run = Launched.Start(dll, arg);
        var ms = run.WaitFirstFrame();
        run.Stop();
        return ms;
    }

    /// <summary>CPU time used between 3 s and 8 s after the first frame, in cores (1.0 = one core busy).</summary>
    private static double CoresWhileIdle(string dll, string arg)
    {
        using var run = Launched.Start(dll, arg);
        run.WaitFirstFrame();
        var shown = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(3));
        var (ticks0, at0) = (run.CpuTicks(), shown.Elapsed.TotalSeconds);
        Thread.Sleep(TimeSpan.FromSeconds(5));
        var (ticks1, at1) = (run.CpuTicks(), shown.Elapsed.TotalSeconds);
        run.Stop();
        return (ticks1 - ticks0) / (double)ClockTicksPerSecond() / (at1 - at0);
    }

    private static double Median(List<long> values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2.0;
    }

    private static string? FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillora.sln"))) return dir.FullName;
        return null;
    }

    [DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    private static long ClockTicksPerSecond()
    {
        const int ScClkTck = 2; // _SC_CLK_TCK on Linux
        try { var t = SysConf(ScClkTck); return t > 0 ? t : 100; }
        catch (Exception) { return 100; }
    }

    private sealed class BenchFailure(string message) : Exception(message);

    /// <summary>A started window process whose output is read for its first-frame line.</summary>
    private sealed class Launched : IDisposable
    {
        private readonly Process _process;
        private readonly string _name;
        private readonly TaskCompletionSource<long> _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly System.Text.StringBuilder _errors = new();

        private Launched(Process process, string name)
        {
            _process = process;
            _name = name;
        }

        public static Launched Start(string dll, string arg)
        {
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(dll)!,
            };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(arg);
            var p = new Process { StartInfo = info, EnableRaisingEvents = true };
            var run = new Launched(p, Path.GetFileNameWithoutExtension(dll));
            p.OutputDataReceived += (_, e) => run.OnLine(e.Data);
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (run._errors) run._errors.AppendLine(e.Data); };
            p.Exited += (_, _) =>
            {
                // The last lines may still be in flight when the exit is seen; let them land first.
                p.WaitForExit();
                run._firstFrame.TrySetException(new BenchFailure($"{run._name} exited (code {p.ExitCode}) before its first frame: {run.Errors}"));
            };
            if (!p.Start()) throw new BenchFailure($"Could not start {dll}");
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return run;
        }

        private string Errors { get { lock (_errors) return _errors.ToString().Trim(); } }

        private void OnLine(string? line)
        {
            const string prefix = "first-frame-ms ";
            if (line == null || !line.StartsWith(prefix, StringComparison.Ordinal)) return;
            if (long.TryParse(line.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms))
                _firstFrame.TrySetResult(ms);
            else
                _firstFrame.TrySetException(new BenchFailure($"{_name} printed an unreadable line: \"{line}\""));
        }

        public long WaitFirstFrame()
        {
            var task = _firstFrame.Task;
            if (!task.Wait(LineTimeout)) throw new BenchFailure($"{_name} showed no first frame within {LineTimeout.TotalSeconds:F0} s.");
            return task.GetAwaiter().GetResult();
        }

        /// <summary>User plus system CPU time of the process so far, in clock ticks.</summary>
        public long CpuTicks()
        {
            var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
            // The command name in parentheses may hold spaces; the numbered fields follow its closing one.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }

        public void Stop()
        {
            if (!_process.HasExited)
            {
                try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            }
            _process.WaitForExit(10_000);
        }

        public void Dispose()
        {
            Stop();
            _process.Dispose();
        }
    }
}
