using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Screens;
using Raylib_cs;
using Quillora.Players;

namespace Quillora.Bench;

/// <summary>
/// The board's animations one after another on level 1: a shuffle, a tile flight, the shake of a
/// wrong answer, a dialog's slide-out and the whole win sequence. In a real window (run it under
/// Xvfb for software GL) each frame is stepped, drawn and swapped unthrottled, and its time taken;
/// headless, the managed bytes each frame allocates after an animation's first frame.
/// </summary>
internal static partial class MotionBench
{
    // Each phase: its name, what starts it, and what says it is still running.
    private static readonly (string Name, Action<GamePlayScene, AppDirector> Start, Func<GamePlayScene, AppDirector, bool> Running)[] Phases =
    {
        ("shuffle", (s, _) => s.OnShuffleButtonPressed(), (s, _) => s.Motion.IsShuffling),
        ("tile flight", (s, _) => s.EnterCharacter("R"), (s, _) => s.Motion.FlightCount > 0),
        ("flight home", (s, _) => s.OnDeleteKeyPressed(), (s, _) => s.Motion.FlightCount > 0),
        ("shake", (s, _) => { foreach (var c in "XQZWK") s.EnterCharacter(c.ToString()); }, (s, _) => s.Motion.IsMoving),
        ("dialog slide-out", (_, d) => d.CloseDialog(), (_, d) => d.ClosingDialog != null),
        ("win sequence", (s, _) => { s.OnClearButtonPressed(); foreach (var c in "READY") s.EnterCharacter(c.ToString()); },
            (s, _) => !GlobalState.Of(s.GameObject.Engine).allowUserInput),
    };

    /// <summary>
    /// Allocations come first and need no window, so --alloc-only works without a display. A valid
    /// --size replaces both default sizes; a malformed one is ignored. The result is 1 when a
    /// window cannot be opened, and slow frames do not change it.
    /// </summary>
    public static int Run(string[] args)
    {
        Allocations();
        if (args.Contains("--alloc-only")) return 0;
        var sizes = new List<(int, int)> { (540, 960), (1080, 1920) };
        var at = Array.IndexOf(args, "--size");
        if (at >= 0 && at + 1 < args.Length && args[at + 1].Split('x') is [var sw, var sh] && int.TryParse(sw, out var w0) && int.TryParse(sh, out var h0))
            sizes = new List<(int, int)> { (w0, h0) };
        foreach (var (w, h) in sizes)
        {
            if (!FrameTimes(w, h)) return 1;
        }
        return 0;
    }

    private static HeadlessHost Level1(int w, int h)
    {
        var host = GameFixture.Start(warmupFrames: 120, width: w, height: h);
        host.Engine.FindObjectOfType<GamePlayScene>()!.EnterGame(GameMode.Arcade);
        host.RunFrames(60);
        return host;
    }

    // The dialog phase needs a dialog that has arrived; the others need the gate open.
    private static void Prepare(string phase, HeadlessHost host, AppDirector director)
    {
        // Runs before RunPhase takes its first counter reading, so opening the dialog is not
        // charged to its slide-out.
        if (phase != "dialog slide-out") return;
        director.OpenSettingsDialog();
        host.RunFrames(40);
    }

    private static int Allocations()
    {
        var host = Level1(1242, 2208);
        var engine = host.Engine;
        var scene = engine.FindObjectOfType<GamePlayScene>()!;
        var director = engine.FindObjectOfType<AppDirector>()!;
        // Once through, so every flyer, label and pooled entry exists: the pools are what is measured.
        foreach (var p in Phases) RunPhase(p, host, scene, director, null);
        // The unmeasured pass ends with the win sequence, so the level has to be put back to
        // unsolved before the measured one.
        Restart(host, scene);
        foreach (var p in Phases)
        {
            // Room for 1024 entries against at most 600 frames: the list never grows while
            // measuring, which would otherwise show up as the game's allocations.
            var bytes = new List<long>(1024);
            RunPhase(p, host, scene, director, bytes);
            // The first entry also holds the cost of starting the animation, so it is reported
            // apart. A phase of one frame leaves this list empty, and the figures below then come
            // out as 0.
            var after = bytes.Skip(1).ToList();
            if (Environment.GetEnvironmentVariable("MOTION_BENCH_TRACE") == "1") Console.WriteLine(string.Join(" ", bytes));
            Console.WriteLine($"alloc {p.Name,-16} frames {bytes.Count,4}  first frame {bytes.FirstOrDefault(),7} B  later frames: {after.Sum() / (double)Math.Max(1, after.Count),8:F1} B/frame, most {after.DefaultIfEmpty().Max(),6} B");
        }
        return 0;
    }

    // Level 1 again, unsolved, as a new player meets it.
    private static void Restart(HeadlessHost host, GamePlayScene scene)
    {
        host.Engine.FindObjectOfType<Quillora.Players.Player>()!._currentArcadeLevel = 1;
        scene.won = false;
        GlobalState.Of(host.Engine).allowUserInput = true;
        scene.EnterGame(GameMode.Arcade);
        host.RunFrames(60);
    }

    private static void RunPhase((string Name, Action<GamePlayScene, AppDirector> Start, Func<GamePlayScene, AppDirector, bool> Running) p,
        HeadlessHost host, GamePlayScene scene, AppDirector director, List<long>? bytes)
    {
        Prepare(p.Name, host, director);
        var engine = host.Engine;
        // Read before Start, which puts the trigger's own allocations into the first frame's
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        p.Start(scene, director);
        for (var f = 0; f < 600; f++)
        {
            engine.Frame(1f / 60f);
            var now = GC.GetAllocatedBytesForCurrentThread();
            bytes?.Add(now - before);
            before = now;
            // Tested after the frame, so a phase has at least one entry. Anything the test itself
            // allocates falls into the next frame's figure.
            if (!p.Running(scene, director)) break;
        }
        host.RunFrames(10);
    }

    private static bool FrameTimes(int w, int h)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The rasteriser's thread count the game would pick for this window, unless set: the driver reads it as the window opens.
        // (.NET keeps its own copy of the environment, which setenv leaves alone.)
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? SoftwareRasteriser.ThreadsFor(w, h, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
        _ = SetEnv("LP_NUM_THREADS", threads, 0);
        Console.WriteLine($"frames {w}x{h} rasteriser threads {threads}");
        // As the game opens its window: no multisampling.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "Quillora motion bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window: run under xvfb-run");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        var fonts = Path.Combine(BuiltInResources.ShippedRoot, "Fonts");
        using var renderer = new RaylibRenderer(Path.Combine(fonts, "Roboto-Regular.ttf"), Path.Combine(fonts, "Roboto-Bold.ttf"), Resources.Theme.TextGlyphs);
        var host = Level1(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var engine = host.Engine;
        var scene = engine.FindObjectOfType<GamePlayScene>()!;
        var director = engine.FindObjectOfType<AppDirector>()!;
        var background = Resources.Theme.BackgroundTop;
        var clock = new Stopwatch();

        void Frame(List<double>? ms)
        {
            clock.Restart();
            engine.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(engine, background);
            Raylib.EndDrawing();
            ms?.Add(clock.Elapsed.TotalMilliseconds);
        }

        for (var i = 0; i < 60; i++) Frame(null);
        var all = new List<double>();
        var allCpu = 0.0;
        foreach (var p in Phases)
        {
            if (p.Name == "dialog slide-out")
            {
                director.OpenSettingsDialog();
                for (var i = 0; i < 40; i++) Frame(null);
            }
            var ms = new List<double>();
            p.Start(scene, director);
            var cpu0 = ProcessCpuMs();
            for (var f = 0; f < 600; f++)
            {
                Frame(ms);
                if (!p.Running(scene, director)) break;
            }
            // All the process's threads, the rasteriser's too, over the animation's frames.
            var cpu = (ProcessCpuMs() - cpu0) / ms.Count;
            allCpu += cpu * ms.Count;
            for (var i = 0; i < 10; i++) Frame(null);
            all.AddRange(ms);
            Console.WriteLine($"frames {w}x{h} {p.Name,-16} n {ms.Count,4}  median {Percentile(ms, 0.5),6:F2} ms  p99 {Percentile(ms, 0.99),6:F2} ms  max {ms.Max(),6:F2} ms  cpu-ms/frame {cpu,6:F2}");
        }
        Console.WriteLine($"frames {w}x{h} {"all",-16} n {all.Count,4}  median {Percentile(all, 0.5),6:F2} ms  p99 {Percentile(all, 0.99),6:F2} ms  cpu-ms/frame {allCpu / Math.Max(1, all.Count),6:F2}  (goal p99 < {(w <= 540 ? 16.7 : 33):F1} ms)");
        Raylib.CloseWindow();
        return true;
    }

    // getrusage(RUSAGE_SELF): user and system time of every thread of the process.
    private static unsafe double ProcessCpuMs()
    {
        var usage = stackalloc long[18];
        if (GetRUsage(0, usage) != 0) return double.NaN;
        return (usage[0] + usage[2]) * 1000.0 + (usage[1] + usage[3]) / 1000.0;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static unsafe partial int GetRUsage(int who, long* usage);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Nearest rank, with no interpolation: for 50 values the median is index 24 and p99 is
    /// ceil(49.5) - 1 = 49, the largest. Below 100 values p99 is therefore the maximum. An empty
    /// list gives 0.
    /// </summary>
    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        var rank = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }
}
