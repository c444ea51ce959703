// The least a window can do: the floor the game's start-up time and idle CPU are measured against.
// It opens the window the way the game does (size, title, flags), so only the game's own work differs.
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

var loop = args.Contains("--loop");
var reportFrames = args.Contains("--report-frames");
var (width, height) = (540, 960);
var sizeAt = Array.IndexOf(args, "--size");
if (sizeAt >= 0 && sizeAt + 1 < args.Length && args[sizeAt + 1].Split('x') is [var w, var h] && int.TryParse(w, out var pw) && int.TryParse(h, out var ph))
    (width, height) = (pw, ph);
if (!loop && !args.Contains("--once"))
{
    Console.Error.WriteLine("usage: Quillora.BareWindow --once | --loop [--size WxH] [--report-frames]");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Quillora");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("Could not open a window (is a display available?).");
    return 1;
}
if (loop) Raylib.SetTargetFPS(60);

var reported = false;
// The same "frames" line as the game's --report-frames, so a benchmark can count this loop's frames.
// Its swap-ms holds raylib's wait for the next 60 FPS tick as well.
var clock = Stopwatch.StartNew();
var draw = new List<double>();
var swap = new List<double>();
var intervals = new List<double>();
double lineStart = 0, lastEnd = double.NaN;
while (!Raylib.WindowShouldClose())
{
    var began = clock.Elapsed.TotalMilliseconds;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(24, 22, 38, 255));
    Raylib.DrawText("Quillora", 40, 40, 40, Color.RayWhite);
    var drawn = clock.Elapsed.TotalMilliseconds;
    Raylib.EndDrawing();
    if (!reported)
    {
        reported = true;
        Console.Out.WriteLine($"first-frame-ms {(long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds}");
        Console.Out.Flush();
    }
    if (!loop) break;
    if (!reportFrames) continue;
    var ended = clock.Elapsed.TotalMilliseconds;
    draw.Add(drawn - began);
    swap.Add(ended - drawn);
    if (!double.IsNaN(lastEnd)) intervals.Add(ended - lastEnd);
    lastEnd = ended;
    if (ended - lineStart < 1000) continue;
    var ci = CultureInfo.InvariantCulture;
    Console.Out.WriteLine(string.Create(ci, $"frames n {draw.Count} draw-ms {draw.Average():F3} max {draw.Max():F3} swap-ms {swap.Average():F3} intervals-ms {string.Join(',', intervals.Select(v => v.ToString("F2", ci)))}"));
    Console.Out.Flush();
    draw.Clear(); swap.Clear(); intervals.Clear();
    lineStart = ended;
}
Raylib.CloseWindow();
return 0;
