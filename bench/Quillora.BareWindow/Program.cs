// The least a window can do: the floor the game's start-up time and idle CPU are measured against.
// It opens the window the way the game does (size, title, flags), so only the game's own work differs.
using System.Diagnostics;
using Raylib_cs;

var loop = args.Contains("--loop");
if (!loop && !args.Contains("--once"))
{
    Console.Error.WriteLine("usage: Quillora.BareWindow --once | --loop");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "Quillora");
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
