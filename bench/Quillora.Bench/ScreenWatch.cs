using System.Runtime.InteropServices;

namespace Quillora.Bench;

/// <summary>
/// Watches the X display from outside a process: finds its window by _NET_WM_PID and reads a few of
/// the window's pixels, so start-up is timed to the first frame actually on screen.
/// </summary>
internal sealed unsafe partial class ScreenWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const ulong AllPlanes = ~0UL;
    private const int ZPixmap = 2;
    private readonly nint _display;

    public ScreenWatch()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) throw new InvalidOperationException("Cannot open the X display.");
        // A window read before it is mapped is an X error; Xlib's default handler would end this process.
        _ = XSetErrorHandler(&IgnoreError);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    /// <summary>True once the process's window shows anything but black at any of a few points across it.</summary>
    public bool ShowsAFrame(int pid, int width, int height)
    {
        var window = Quillora.Engine.X11Windows.FindByPid(_display, (ulong)pid);
        if (window == 0) return false;
        for (var i = 1; i <= 3; i++)
        {
            for (var j = 1; j <= 3; j++)
            {
                var image = XGetImage(_display, window, width * i / 4, height * j / 4, 1, 1, AllPlanes, ZPixmap);
                if (image == 0) return false; // not mapped yet
                var data = *(byte**)(image + 16);
                var pixel = data == null ? 0u : *(uint*)data & 0xFFFFFF;
                if (data != null) _ = XFree(data);
                _ = XFree((void*)image);
                if (pixel != 0) return true;
            }
        }
        return false;
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [LibraryImport(X11)] private static partial int XFree(void* data);
    [LibraryImport(X11)] private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
