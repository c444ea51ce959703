using System.Numerics;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>
/// Window points against framebuffer pixels. On a display scaled 2x, a Mac measures the window in
/// points and gives it a framebuffer twice as wide and tall; the game lays out and draws in the
/// framebuffer's pixels, so it is sharp and, its layout being in proportion to the window, looks as
/// it does at 1x. The pointer comes in points and is scaled to match. Windows and X11 measure the
/// window in pixels already: there the scale shows in the size the window opens at.
/// </summary>
public readonly record struct DisplayScale(float X, float Y)
{
    public static readonly DisplayScale One = new(1, 1);

    /// <summary>The scale of a window of this size in points with a framebuffer of this size in pixels.</summary>
    public static DisplayScale Of(int windowWidth, int windowHeight, int framebufferWidth, int framebufferHeight) =>
        windowWidth <= 0 || windowHeight <= 0 || framebufferWidth <= 0 || framebufferHeight <= 0
            ? One
            : new DisplayScale(framebufferWidth / (float)windowWidth, framebufferHeight / (float)windowHeight);

    public Vector2 ToPixels(Vector2 points) => new(points.X * X, points.Y * Y);

    /// <summary>A size asked for in points (a window's), in whole pixels.</summary>
    public (int Width, int Height) ToPixels(int width, int height) =>
        ((int)MathF.Round(width * X), (int)MathF.Round(height * Y));

    /// <summary>
    /// A window opened at its size in points, grown to this scale about its centre: shrunk, keeping its
    /// shape, where it would not fit the monitor with room for a title bar above and a taskbar below,
    /// and moved to lie on it. A monitor of no size leaves the grown window where it is.
    /// </summary>
    public (int X, int Y, int Width, int Height) Grow((int X, int Y, int Width, int Height) window, (int X, int Y, int Width, int Height) monitor)
    {
        var (w, h) = ToPixels(window.Width, window.Height);
        var top = (int)MathF.Round(TitleRoom * Y);
        var bottom = (int)MathF.Round(TaskbarRoom * Y);
        var room = (W: monitor.Width, H: monitor.Height - top - bottom);
        if (monitor.Width > 0 && room.H > 0)
        {
            var fit = MathF.Min(1, MathF.Min(room.W / (float)w, room.H / (float)h));
            (w, h) = ((int)(w * fit), (int)(h * fit));
        }
        var x = window.X + window.Width / 2 - w / 2;
        var y = window.Y + window.Height / 2 - h / 2;
        if (monitor.Width > 0 && room.H > 0)
        {
            x = Math.Clamp(x, monitor.X, monitor.X + monitor.Width - w);
            y = Math.Clamp(y, monitor.Y + top, monitor.Y + top + room.H - h);
        }
        return (x, y, w, h);
    }

    // Points kept free above the window for its title bar, and below it for a taskbar or dock.
    private const int TitleRoom = 40, TaskbarRoom = 56;

    /// <summary>The open window's: its framebuffer against its size.</summary>
    internal static DisplayScale OfWindow()
    {
        var (w, h) = Framebuffer();
        return Of(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), w, h);
    }

    /// <summary>
    /// The open window's framebuffer size, which the game lays out and draws at. On a Mac it is the
    /// window's size in points times the window's own backing scale, asked of AppKit: raylib's record
    /// of the framebuffer there depends on its version's handling of scaled displays.
    /// </summary>
    internal static (int Width, int Height) Framebuffer()
    {
        if (OperatingSystem.IsMacOS())
        {
            var s = CocoaEvents.BackingScale();
            return (Math.Max(1, (int)MathF.Round(Raylib.GetScreenWidth() * s)), Math.Max(1, (int)MathF.Round(Raylib.GetScreenHeight() * s)));
        }
        return (Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
    }
}
