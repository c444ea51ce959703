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
    private const string Usage = "usage: window [--runs N] [--cores LIST] | window draw [--size WxH] [--runs N] [--screens LIST] | window idle [--wine Quillora.exe] [--screens LIST] | window damage [--size WxH] | window play [--cores LIST]; any of them [--threads N] [--root DIR | --game Quillora.dll]   (under xvfb-run -a, after dotnet build -c Release Quillora.sln)";
    private static readonly string[] DrawScreens = { "menu", "level", "boosters", "won" };
    // A house ad over a level: its countdown ends within the settling time, so the card is still.
    private static readonly string[] IdleScreens = { "menu", "level", "boosters", "won", "ranking", "rewarded", "interstitial" };
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var runs = 10;
        var runsGiven = false;
        var mode = args.Length > 0 && args[0] is "draw" or "idle" or "damage" or "play" ? args[0] : "startup";
        if (mode != "startup") args = args[1..];
        var size = "540x960";
        string? cores = mode == "play" ? "0,1" : null;
        string? wineExe = null;
        string? root = null;
        var threads = 0;
        string? otherGame = null;
        var idleScreens = IdleScreens;
        for (var i = 0; i < args.Length; i++)
        {
            if (mode == "idle" && args[i] == "--wine" && i + 1 < args.Length) { wineExe = Path.GetFullPath(args[++i]); continue; }
            if (mode is "idle" or "draw" && args[i] == "--screens" && i + 1 < args.Length) { idleScreens = args[++i].Split(','); continue; }
            if (args[i] == "--game" && i + 1 < args.Length) { otherGame = Path.GetFullPath(args[++i]); continue; }
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n >= 1) (runs, runsGiven) = (n, true);
            else if (args[i] == "--size" && i + 1 < args.Length) size = args[++i];
            else if (args[i] == "--cores" && i + 1 < args.Length && mode is "play" or "startup") cores = args[++i];
            else if (args[i] == "--threads" && i + 1 < args.Length && int.TryParse(args[++i], out var t) && t >= 1) threads = t;
            else if (args[i] == "--root" && i + 1 < args.Length) root = Path.GetFullPath(args[++i]);
            else { Console.Error.WriteLine(Usage); return 2; }
        }
        if (size.Split('x') is not [var sw, var sh] || !int.TryParse(sw, out var width) || !int.TryParse(sh, out var height))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Like for like: the bare window draws with as many rasteriser threads as the game picks for
        // itself at this size on these cores, so the game runs as a player's would and only the floor moves.
        var coreCount = cores == null ? Environment.ProcessorCount : CoreCount(cores);
        Threads = threads > 0 ? threads : Quillora.Engine.SoftwareRasteriser.ThreadsFor(mode == "draw" ? width : 540, mode == "draw" ? height : 960, coreCount);
        Console.WriteLine($"rasteriser threads {Threads} for game and bare window (LP_NUM_THREADS){(cores == null ? "" : $", pinned to cores {cores}")}");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run this under xvfb-run -a.");
            return 2;
        }
        var here = FindRepoRoot();
        if (here == null) { Console.Error.WriteLine("Could not find Quillora.sln above " + AppContext.BaseDirectory); return 2; }
        // --root times the game built in another checkout (the commit before a change, say) against this bare
        // window; --game names another build of the game outright.
        var game = otherGame ?? Path.Combine(root ?? here, "src", "Quillora", "bin", "Release", "net10.0", "Quillora.dll");
        var bare = Path.Combine(here, "bench", "Quillora.BareWindow", "bin", "Release", "net10.0", "Quillora.BareWindow.dll");
        foreach (var dll in new[] { game, bare })
        {
            if (File.Exists(dll)) continue;
            Console.Error.WriteLine($"Missing {dll}: build first with dotnet build -c Release Quillora.sln");
            return 2;
        }

        try
        {
            switch (mode)
            {
                case "draw": ForcedRedraw(game, bare, size, runsGiven ? runs : 1, idleScreens == IdleScreens ? DrawScreens : idleScreens); break;
                case "idle" when wineExe != null: WineIdle.Menu(wineExe, bare, GameStart); break;
                case "idle": IdleEveryScreen(game, bare, idleScreens); break;
                case "damage": Damage(game, bare, size); break;
                case "play": ScriptedPlay(game, bare, cores!); break;
                default:
                    StartUp(game, bare, runs, cores);
                    IdleCpu(game, bare);
                    break;
            }
            return 0;
        }
        catch (BenchFailure e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            foreach (var dir in DataDirs)
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void StartUp(string game, string bare, int runs, string? pin)
    {
        using var watch = new ScreenWatch();
        // One untimed launch of each, so neither pays for a cold disk cache alone.
        Outside(game, GameStart(), watch, pin);
        Outside(bare, new[] { "--loop" }, watch, pin);

        var gameMs = new List<long>();
        var bareMs = new List<long>();
        var gameOwn = new List<long>();
        var bareOwn = new List<long>();
        var gameKb = new List<long>();
        var bareKb = new List<long>();
        for (var i = 0; i < runs; i++)
        {
            var g1 = Outside(game, GameStart(), watch, pin);
            gameMs.Add(g1.Ms); gameOwn.Add(g1.OwnMs); gameKb.Add(g1.PeakKb);
            var b1 = Outside(bare, new[] { "--loop" }, watch, pin);
            bareMs.Add(b1.Ms); bareOwn.Add(b1.OwnMs); bareKb.Add(b1.PeakKb);
        }
        var g = Median(gameMs);
        var b = Median(bareMs);
        Console.WriteLine($"first-frame-ms (seen on screen) game  median {g:F0}  runs {string.Join(' ', gameMs)}");
        Console.WriteLine($"first-frame-ms (seen on screen) bare  median {b:F0}  runs {string.Join(' ', bareMs)}");
        // Two cores are held to a tighter goal than the machine's whole: the window must not wait on the start's other work.
        Console.WriteLine($"first-frame ratio game/bare {g / b:F2}  (goal <= {(pin != null && CoreCount(pin) <= 2 ? "1.05" : "1.1")})");
        // Each game run and the bare run after it are a pair a few seconds apart: the machine's drift
        // over the whole benchmark cancels within a pair, so this median moves less from run to run.
        var pairs = gameMs.Zip(bareMs, (gm, bm) => (long)Math.Round(1000.0 * gm / bm)).ToList();
        Console.WriteLine($"first-frame ratio of each pair (seen on screen) median {Median(pairs) / 1000:F2}");
        Console.WriteLine($"first-frame-ms (own report) game median {Median(gameOwn):F0}  bare median {Median(bareOwn):F0}  ratio {Median(gameOwn) / Median(bareOwn):F2}");
        var gk = Median(gameKb);
        var bk = Median(bareKb);
        // Not the goal's figure, which is read after a minute of play: window play.
        Console.WriteLine($"peak-rss-mb (VmHWM, 3 s after the first frame) game {gk / 1024:F1}  bare {bk / 1024:F1}  ratio {gk / bk:F2}");
    }

    /// <summary>
    /// Launch to the first frame on screen, timed from outside by reading the window's pixels; the
    /// process's own first-frame line; and its peak resident memory a few seconds later.
    /// </summary>
    private static (long Ms, long OwnMs, long PeakKb) Outside(string dll, string[] args, ScreenWatch watch, string? pin)
    {
        var clock = Stopwatch.StartNew();
        using var run = Launched.Start(dll, args, pin);
        while (!watch.ShowsAFrame(run.Pid, 540, 960))
        {
            if (clock.Elapsed > LineTimeout) throw new BenchFailure($"{Path.GetFileName(dll)} showed nothing on screen within {LineTimeout.TotalSeconds:F0} s.");
            Thread.Sleep(1);
        }
        var ms = (long)clock.Elapsed.TotalMilliseconds;
        var own = run.WaitFirstFrame();
        Thread.Sleep(3000);
        var peak = run.PeakRssKb();
        run.Stop();
        return (ms, own, peak);
    }

    private static void IdleCpu(string game, string bare)
    {
        var g = CoresWhileIdle(game, GameStart());
        var b = CoresWhileIdle(bare, new[] { "--loop" });
        Console.WriteLine($"idle-cpu cores game {g:F4}  (3 s to 8 s after the first frame)");
        Console.WriteLine($"idle-cpu cores bare {b:F4}  (--loop, redrawing at 60 FPS)");
        Console.WriteLine(b > 0
            ? $"idle-cpu ratio game/bare {g / b:F3}  (target <= 0.1)"
            : "idle-cpu ratio game/bare n/a (the bare window used no measurable CPU)");
    }

    /// <summary>
    /// Every frame drawn on each screen, each run beside a run of the bare window redrawing at 60 FPS:
    /// CPU of all the process's threads per frame (the rasteriser's as well as the main thread's),
    /// and the main thread's own time per frame.
    /// </summary>
    private static void ForcedRedraw(string game, string bare, string size, int runs, string[] screens)
    {
        // Each screen's runs: the game's cpu-ms/frame and the bare window's beside it.
        var pairs = screens.ToDictionary(s => s, _ => new List<(double Game, double Bare)>());
        for (var run = 0; run < runs; run++)
            foreach (var screen in screens)
            {
                var b = Measure(bare, new[] { "--loop", "--size", size, "--report-frames" }, settle: 3, seconds: 5);
                var g = Measure(game, GameArgs(screen, "--size", size, "--redraw"), settle: 7, seconds: 5);
                Console.WriteLine($"redraw {size} {screen,-10} cpu-ms/frame game {g.CpuMs:F2} (main thread {g.MainMs:F2})  bare {b.CpuMs:F2} (main thread {b.MainMs:F2})  ratio {g.CpuMs / b.CpuMs:F2} (goal <= 1.5)"
                    + $"  cores game {g.Cores:F3} bare {b.Cores:F3}  fps game {g.Frames.Fps:F1} bare {b.Frames.Fps:F1}  draw-ms {g.Frames.DrawMs:F2}  swap-ms {g.Frames.SwapMs:F2}");
                pairs[screen].Add((g.CpuMs, b.CpuMs));
            }
        if (runs < 2) return;
        // The bare window's figure moves with whatever else the machine is doing: the median of each pair's ratio.
        foreach (var (screen, p) in pairs)
        {
            var ratios = p.Select(r => r.Game / r.Bare).ToList();
            Console.WriteLine($"redraw {size} {screen,-10} median of {runs}: cpu-ms/frame game {Median(p.Select(r => r.Game)):F2}  bare {Median(p.Select(r => r.Bare)):F2}  ratio {Median(ratios):F2} (goal <= 1.5)  ratios {string.Join(' ', ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))}");
        }
    }

    /// <summary>Each screen left alone for 20 s after it settles, hint pulse and all, against the bare 60 FPS loop.</summary>
    private static void IdleEveryScreen(string game, string bare, string[] screens)
    {
        var b = Cores(bare, new[] { "--loop" }, settle: 3, seconds: 5, out _);
        Console.WriteLine($"idle bare --loop cores {b:F4}");
        foreach (var screen in screens)
        {
            // A card's countdown (5 s for the rewarded one) starts about a second in, and must be over.
            var g = Cores(game, GameArgs(screen), settle: screen == "rewarded" ? 9 : 7, seconds: 20, out var frames);
            Console.WriteLine($"idle {screen,-12} cores {g:F4}  ratio {g / b:F3} (goal <= 0.05)  frames drawn {frames.Count} in 20 s");
        }
    }

    /// <summary>
    /// What a level's hint pulse sends to the X server against what changed on screen, per frame, and the
    /// CPU a frame costs the game and the X server; the bare window's full frames at 60 FPS beside it.
    /// </summary>
    private static void Damage(string game, string bare, string size)
    {
        var (w, h) = ParseSize(size);
        var b = WatchDamage(bare, new[] { "--loop", "--size", size }, w, h, settle: 3, seconds: 5, out _);
        Console.WriteLine($"damage {size} bare  {b}");
        // Three pulses of the hints button, six seconds apart, and nothing else moving.
        var g = WatchDamage(game, GameArgs("level", "--size", size), w, h, settle: 7, seconds: 18, out var frames);
        Console.WriteLine($"damage {size} level {g}  frames drawn {frames.Count}");
    }

    private static (int W, int H) ParseSize(string size)
    {
        var parts = size.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h)) return (w, h);
        throw new BenchFailure($"--size wants WxH, not \"{size}\"");
    }

    private sealed record DamageFigures(int Frames, double SentPerChanged, double MedianSentPerChanged, double WorstSentPerChanged, double SentShareOfWindow, double ProcessMsPerFrame, double ServerMsPerFrame)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"frames sent {Frames}  sent/changed {(SentPerChanged > 0 ? SentPerChanged.ToString("F2", CultureInfo.InvariantCulture) : "n/a (nothing changed)")} (per frame: median {MedianSentPerChanged:F2}, worst {WorstSentPerChanged:F2}; goal <= 1.5)  sent/window {SentShareOfWindow:F3}  cpu-ms per frame: process {ProcessMsPerFrame:F2}  X server {ServerMsPerFrame:F2}");
    }

    private static DamageFigures WatchDamage(string dll, string[] args, int w, int h, double settle, double seconds, out FrameLines frames)
    {
        var server = XServerPid();
        using var run = Launched.Start(dll, args, null);
        using var watch = DamageWatch.Start(run.Pid, w, h, LineTimeout);
        run.WaitFirstFrame();
        Thread.Sleep(TimeSpan.FromSeconds(settle));
        var (ticks0, server0) = (run.CpuTicks(), server == 0 ? 0 : ProcessTicks(server));
        run.Frames.Start();
        watch.Begin();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var sent = watch.End();
        frames = run.Frames.Stop();
        var (ticks1, server1) = (run.CpuTicks(), server == 0 ? 0 : ProcessTicks(server));
        run.Stop();
        // Frames that changed nothing on screen (a pulse's last, a full swap of the same picture) count in what was sent.
        var changed = sent.Sum(f => f.Changed);
        var total = sent.Sum(f => f.Sent);
        // The last steps of an easing move a shape by less than a pixel: only a few of its edge pixels change.
        var ratios = sent.Where(f => f.Changed > 0).Select(f => f.Sent / (double)f.Changed).Order().ToArray();
        var median = ratios.Length == 0 ? 0 : ratios[ratios.Length / 2];
        var worst = ratios.Length == 0 ? 0 : ratios[^1];
        var n = Math.Max(1, sent.Count);
        var msPerTick = 1000.0 / ClockTicksPerSecond();
        return new DamageFigures(sent.Count, changed == 0 ? 0 : total / (double)changed, median, worst, total / (double)n / (w * (double)h),
            (ticks1 - ticks0) * msPerTick / n, server == 0 ? double.NaN : (server1 - server0) * msPerTick / n);
    }

    // The X server of DISPLAY, when it runs on this machine as Xvfb (xvfb-run): its CPU is part of a frame's cost.
    private static int XServerPid()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var cmd = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                if (cmd.Length > 1 && Path.GetFileName(cmd[0]) == "Xvfb" && cmd[1] == display) return pid;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return 0;
    }

    private static long ProcessTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A minute of play (levels typed and won, continue, shuffle, the boosters dialog) pinned to a few
    /// cores, then a minute of the bare window on the same cores: peak memory once each minute is over.
    /// </summary>
    private static void ScriptedPlay(string game, string bare, string cores)
    {
        var g = Measure(game, GameArgs("play"), settle: 3, seconds: 60, pin: cores);
        var frames = g.Frames;
        Console.WriteLine($"play 60 s on cores {cores}: cores {g.Cores:F3}  frames {frames.Count}  fps while drawing {frames.Fps:F1}  interval p50 {frames.Percentile(0.5):F2} ms  p99 {frames.Percentile(0.99):F2} ms (goal <= 17.5) of {frames.Intervals} intervals  late (> 17.5 ms) {frames.LateShare(17.5) * 100:F1}%  draw-ms {frames.DrawMs:F2}  cpu-ms/frame {g.CpuMs:F2}");
        var b = Measure(bare, new[] { "--loop", "--report-frames" }, settle: 3, seconds: 60, pin: cores);
        Console.WriteLine($"peak-rss-mb (VmHWM after the minute) game {g.PeakKb / 1024.0:F1}  bare {b.PeakKb / 1024.0:F1}  ratio {g.PeakKb / (double)b.PeakKb:F2} (goal <= 1.2)");
    }

    private static readonly List<string> DataDirs = new();

    // The game never touches the player's folder or the network here: a fresh profile each run, offline.
    internal static string[] GameStart()
    {
        var dir = Directory.CreateTempSubdirectory("quillora-bench").FullName;
        lock (DataDirs) DataDirs.Add(dir);
        return new[] { "--offline", "--data-dir", dir, "--report-first-frame" };
    }

    private static string[] GameArgs(string screen, params string[] more)
    {
        var list = new List<string>(GameStart()) { "--report-frames" };
        if (screen is not ("rewarded" or "interstitial")) list.AddRange(new[] { "--screen", screen });
        else list.AddRange(new[] { "--screen", "level", "--show-house-ad", screen });
        // The interstitial card is offered only where the settings switch it on.
        if (screen == "interstitial")
        {
            var settings = Path.Combine(list[list.IndexOf("--data-dir") + 1], "bench-settings.json");
            File.WriteAllText(settings, "{\"HouseInterstitials\": true}");
            list.AddRange(new[] { "--settings", settings });
        }
        list.AddRange(more);
        return list.ToArray();
    }

    /// <summary>The bare window's cores, redrawing at 60 FPS natively, over 5 s once it has run 3 s.</summary>
    internal static double BareCores(string bare) => Cores(bare, new[] { "--loop" }, settle: 3, seconds: 5, out _);

    /// <summary>CPU used over <paramref name="seconds"/> once <paramref name="settle"/> seconds have passed since the first frame, in cores.</summary>
    private static double Cores(string dll, string[] args, double settle, double seconds, out FrameLines frames, string? pin = null)
    {
        var m = Measure(dll, args, settle, seconds, pin);
        frames = m.Frames;
        return m.Cores;
    }

    /// <summary>What one run used once it had settled: cores, CPU per frame drawn (all threads, and the main one alone) and peak memory at the end.</summary>
    internal readonly record struct Sample(double Cores, double CpuMs, double MainMs, long PeakKb, FrameLines Frames);

    private static Sample Measure(string dll, string[] args, double settle, double seconds, string? pin = null)
    {
        using var run = Launched.Start(dll, args, pin);
        run.WaitFirstFrame();
        var shown = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(settle));
        var (ticks0, main0, at0) = (run.CpuTicks(), run.MainThreadTicks(), shown.Elapsed.TotalSeconds);
        run.Frames.Start();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var frames = run.Frames.Stop();
        var (ticks1, main1, at1) = (run.CpuTicks(), run.MainThreadTicks(), shown.Elapsed.TotalSeconds);
        var peak = run.PeakRssKb();
        run.Stop();
        double perSecond = ClockTicksPerSecond();
        var perFrame = frames.Count == 0 ? double.NaN : 1000.0 / perSecond / frames.Count;
        return new Sample((ticks1 - ticks0) / perSecond / (at1 - at0), (ticks1 - ticks0) * perFrame, (main1 - main0) * perFrame, peak, frames);
    }

    /// <summary>How many cores a taskset list names: "0,1", "0-3", "0,2-3".</summary>
    private static int CoreCount(string list)
    {
        var n = 0;
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
            n += part.Split('-') is [var a, var b] && int.TryParse(a, out var lo) && int.TryParse(b, out var hi) ? Math.Max(1, hi - lo + 1) : 1;
        return Math.Max(1, n);
    }

    /// <summary>The rasteriser's thread count every process of this run is started with.</summary>
    internal static int Threads { get; private set; }

    /// <summary>The "frames" lines a game prints with --report-frames, gathered between Start and Stop.</summary>
    internal sealed class FrameLines
    {
        private readonly List<double> _intervals = new(), _draw = new(), _swap = new();
        private bool _on;
        public int Count { get; private set; }
        public int Turns { get; private set; }
        public double TurnSeconds { get; private set; }

        // loop n N seconds S
        public void AddTurns(string line)
        {
            var f = line.Split(' ');
            lock (this)
            {
                if (!_on) return;
                Turns += int.Parse(f[2], CultureInfo.InvariantCulture);
                TurnSeconds += double.Parse(f[4], CultureInfo.InvariantCulture);
            }
        }

        public void Start() { lock (this) _on = true; }
        public FrameLines Stop() { lock (this) _on = false; return this; }

        public void Add(string line)
        {
            // frames n N draw-ms D max M swap-ms S intervals-ms a,b,c
            var f = line.Split(' ');
            lock (this)
            {
                if (!_on) return;
                var n = int.Parse(f[2], CultureInfo.InvariantCulture);
                Count += n;
                for (var i = 0; i < n; i++)
                {
                    _draw.Add(double.Parse(f[4], CultureInfo.InvariantCulture));
                    _swap.Add(double.Parse(f[8], CultureInfo.InvariantCulture));
                }
                if (f.Length > 10 && f[10].Length > 0)
                    foreach (var v in f[10].Split(',')) _intervals.Add(double.Parse(v, CultureInfo.InvariantCulture));
            }
        }

        public int Intervals => _intervals.Count;
        public double DrawMs => _draw.Count == 0 ? 0 : _draw.Average();
        public double SwapMs => _swap.Count == 0 ? 0 : _swap.Average();
        public double Fps => _intervals.Count == 0 ? 0 : 1000.0 / _intervals.Average();
        public double Percentile(double p)
        {
            if (_intervals.Count == 0) return 0;
            var s = _intervals.Order().ToArray();
            return s[Math.Min(s.Length - 1, (int)Math.Ceiling(p * s.Length) - 1)];
        }
        public double LateShare(double ms) => _intervals.Count == 0 ? 0 : _intervals.Count(v => v > ms) / (double)_intervals.Count;
    }

    /// <summary>CPU time used between 3 s and 8 s after the first frame, in cores (1.0 = one core busy).</summary>
    private static double CoresWhileIdle(string dll, string[] args)
    {
        using var run = Launched.Start(dll, args, null);
        run.WaitFirstFrame();
        var shown = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(3));
        var (ticks0, at0) = (run.CpuTicks(), shown.Elapsed.TotalSeconds);
        Thread.Sleep(TimeSpan.FromSeconds(5));
        var (ticks1, at1) = (run.CpuTicks(), shown.Elapsed.TotalSeconds);
        run.Stop();
        return (ticks1 - ticks0) / (double)ClockTicksPerSecond() / (at1 - at0);
    }

    private static double Median(List<long> values) => Median(values.Select(v => (double)v));

    private static double Median(IEnumerable<double> values)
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

    internal static long ClockTicksPerSecond()
    {
        const int ScClkTck = 2; // _SC_CLK_TCK on Linux
        try { var t = SysConf(ScClkTck); return t > 0 ? t : 100; }
        catch (Exception) { return 100; }
    }

    internal sealed class BenchFailure(string message) : Exception(message);

    /// <summary>A started window process whose output is read for its first-frame line.</summary>
    internal sealed class Launched : IDisposable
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

        public readonly FrameLines Frames = new();

        /// <summary>Any program, with more environment: the Windows build under wine.</summary>
        public static Launched StartProgram(string program, string[] args, IReadOnlyDictionary<string, string> environment)
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            foreach (var (k, v) in environment) info.Environment[k] = v;
            return Begin(new Process { StartInfo = info, EnableRaisingEvents = true }, Path.GetFileNameWithoutExtension(args.Length > 0 ? args[0] : program));
        }

        public static Launched Start(string dll, string[] args, string? pin)
        {
            var info = new ProcessStartInfo(pin != null ? "taskset" : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(dll)!,
            };
            if (Threads > 0) info.Environment["LP_NUM_THREADS"] = Threads.ToString(CultureInfo.InvariantCulture);
            if (pin != null)
            {
                // Pinned with taskset: the whole process, its render threads too, runs on these cores.
                info.ArgumentList.Add("-c");
                info.ArgumentList.Add(pin);
                info.ArgumentList.Add("dotnet");
            }
            info.ArgumentList.Add(dll);
            foreach (var a in args) info.ArgumentList.Add(a);
            return Begin(new Process { StartInfo = info, EnableRaisingEvents = true }, Path.GetFileNameWithoutExtension(dll));
        }

        private static Launched Begin(Process p, string name)
        {
            var run = new Launched(p, name);
            p.OutputDataReceived += (_, e) => run.OnLine(e.Data);
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (run._errors) run._errors.AppendLine(e.Data); };
            p.Exited += (_, _) =>
            {
                // The last lines may still be in flight when the exit is seen; let them land first.
                p.WaitForExit();
                run._firstFrame.TrySetException(new BenchFailure($"{run._name} exited (code {p.ExitCode}) before its first frame: {run.Errors}"));
            };
            if (!p.Start()) throw new BenchFailure($"Could not start {name}");
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return run;
        }

        private string Errors { get { lock (_errors) return _errors.ToString().Trim(); } }

        private void OnLine(string? line)
        {
            const string prefix = "first-frame-ms ";
            if (line != null && line.StartsWith("frames ", StringComparison.Ordinal)) { Frames.Add(line); return; }
            if (line != null && line.StartsWith("loop ", StringComparison.Ordinal)) { Frames.AddTurns(line); return; }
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

        public int Pid => _process.Id;

        public void WaitExit(TimeSpan limit)
        {
            if (!_process.WaitForExit(limit)) Stop();
        }

        /// <summary>The process's peak resident memory so far (VmHWM), in kB.</summary>
        public long PeakRssKb()
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            throw new BenchFailure($"No VmHWM for {_name}.");
        }

        /// <summary>User plus system CPU time of the process so far, in clock ticks.</summary>
        public long CpuTicks() => Ticks($"/proc/{_process.Id}/stat");

        private static long Ticks(string path)
        {
            var stat = File.ReadAllText(path);
            // The command name in parentheses may hold spaces; the numbered fields follow its closing one.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }

        /// <summary>User plus system CPU time of the main thread alone so far, in clock ticks.</summary>
        public long MainThreadTicks() => Ticks($"/proc/{_process.Id}/task/{_process.Id}/stat");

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
