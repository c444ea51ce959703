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

    /// <summary>The open window's: its framebuffer against its size.</summary>
    internal static DisplayScale OfWindow() =>
        Of(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>The open window's framebuffer size, which the game lays out and draws at.</summary>
    internal static (int Width, int Height) Framebuffer() => (Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
}
