// The least a window can do: the floor the game's start-up time and idle CPU are measured against.
// It opens the window the way the game does (size, title, flags), so only the game's own work differs.
using System.Diagnostics;
using Raylib_cs;

var loop = args.Contains("--loop");
var (width, height) = (540, 960);
var sizeAt = Array.IndexOf(args, "--size");
if (sizeAt >= 0 && sizeAt + 1 < args.Length && args[sizeAt + 1].Split('x') is [var w, var h] && int.TryParse(w, out var pw) && int.TryParse(h, out var ph))
    (width, height) = (pw, ph);
if (!loop && !args.Contains("--once"))
{
    Console.Error.WriteLine("usage: Quillora.BareWindow --once | --loop [--size WxH]");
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
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(24, 22, 38, 255));
    Raylib.DrawText("Quillora", 40, 40, 40, Color.RayWhite);
    Raylib.EndDrawing();
    if (!reported)
    {
        reported = true;
        Console.Out.WriteLine($"first-frame-ms {(long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds}");
        Console.Out.Flush();
    }
    if (!loop) break;
}
Raylib.CloseWindow();
return 0;
