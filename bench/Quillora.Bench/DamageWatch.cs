using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillora.Bench;

/// <summary>
/// Watches what a window sends to the X server, through the XDamage extension: every rectangle drawn to
/// the window, and, read back from the window right away, how much of it really changed. Damage events
/// that come within a few milliseconds of each other are one frame.
/// </summary>
internal sealed unsafe partial class DamageWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XDamage = "libXdamage.so.1";
    private const int ReportRawRectangles = 0;
    private const ulong AllPlanes = ~0UL;
    private const int ZPixmap = 2;
    // Boxes of one frame reach the server together; frames at 60 FPS are 16 ms apart.
    private const uint SameFrameMs = 4;

    private readonly nint _display;
    private readonly ulong _window;
    private readonly ulong _damage;
    private readonly int _eventBase;
    private readonly int _width, _height;
    private readonly uint[] _shadow;
    private readonly Thread _thread;
    private volatile bool _stop, _on;
    private readonly List<Frame> _frames = new();
    private Frame? _current;

    /// <summary>One frame as the server saw it: the area sent, and the box round the pixels that changed.</summary>
    public sealed class Frame
    {
        public uint At;
        public long Sent;
        public int Rects;
        public int X0 = int.MaxValue, Y0 = int.MaxValue, X1 = int.MinValue, Y1 = int.MinValue;
        public long Changed => X1 < X0 ? 0 : (long)(X1 - X0) * (Y1 - Y0);
    }

    private DamageWatch(nint display, ulong window, ulong damage, int eventBase, int width, int height)
    {
        (_display, _window, _damage, _eventBase, _width, _height) = (display, window, damage, eventBase, width, height);
        _shadow = new uint[width * height];
        Read(0, 0, width, height, null);
        _thread = new Thread(Watch) { IsBackground = true, Name = "damage watch" };
        _thread.Start();
    }

    /// <summary>Starts watching the window of the process once it has one; throws when the display has no XDamage.</summary>
    public static DamageWatch Start(int pid, int width, int height, TimeSpan limit)
    {
        var display = XOpenDisplay(0);
        if (display == 0) throw new WindowBench.BenchFailure("Cannot open the X display.");
        _ = XSetErrorHandler(&IgnoreError);
        int eventBase, errorBase;
        if (XDamageQueryExtension(display, &eventBase, &errorBase) == 0)
            throw new WindowBench.BenchFailure("The X server has no DAMAGE extension.");
        var clock = Stopwatch.StartNew();
        ulong window;
        while ((window = Quillora.Engine.X11Windows.FindByPid(display, (ulong)pid)) == 0)
        {
            if (clock.Elapsed > limit) throw new WindowBench.BenchFailure("No window to watch.");
            Thread.Sleep(10);
        }
        var damage = XDamageCreate(display, window, ReportRawRectangles);
        _ = XFlush(display);
        return new DamageWatch(display, window, damage, eventBase, width, height);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    public void Begin() { lock (_frames) { _frames.Clear(); _current = null; } _on = true; }

    public List<Frame> End()
    {
        _on = false;
        Thread.Sleep(50);
        lock (_frames) return new List<Frame>(_frames);
    }

    private void Watch()
    {
        var ev = stackalloc byte[192];
        while (!_stop)
        {
            if (XPending(_display) == 0) { Thread.Sleep(1); continue; }
            _ = XNextEvent(_display, ev);
            if (*(int*)ev != _eventBase) continue;
            // XDamageNotifyEvent: the time at 56, the area (x, y, width, height as shorts) at 64.
            var at = (uint)*(ulong*)(ev + 56);
            int x = *(short*)(ev + 64), y = *(short*)(ev + 66), w = *(ushort*)(ev + 68), h = *(ushort*)(ev + 70);
            lock (_frames)
            {
                Frame? frame = null;
                if (_on)
                {
                    if (_current == null || at - _current.At > SameFrameMs)
                    {
                        _current = new Frame { At = at };
                        _frames.Add(_current);
                    }
                    frame = _current;
                    frame.Sent += (long)w * h;
                    frame.Rects++;
                }
                Read(x, y, w, h, frame);
            }
        }
    }

    // Reads a box of the window into the copy kept of it, widening the frame's changed box to each pixel that differs.
    private void Read(int x, int y, int w, int h, Frame? frame)
    {
        x = Math.Clamp(x, 0, _width); y = Math.Clamp(y, 0, _height);
        w = Math.Min(w, _width - x); h = Math.Min(h, _height - y);
        if (w <= 0 || h <= 0) return;
        var image = XGetImage(_display, _window, x, y, (uint)w, (uint)h, AllPlanes, ZPixmap);
        if (image == 0) return;
        // XImage: data at 16, bytes_per_line at 44.
        var data = *(byte**)(image + 16);
        var stride = *(int*)(image + 44);
        for (var row = 0; row < h; row++)
        {
            var src = (uint*)(data + row * stride);
            var dst = (y + row) * _width + x;
            for (var col = 0; col < w; col++)
            {
                var p = src[col] & 0xFFFFFF;
                if (_shadow[dst + col] == p) continue;
                _shadow[dst + col] = p;
                if (frame == null) continue;
                frame.X0 = Math.Min(frame.X0, x + col); frame.X1 = Math.Max(frame.X1, x + col + 1);
                frame.Y0 = Math.Min(frame.Y0, y + row); frame.Y1 = Math.Max(frame.Y1, y + row + 1);
            }
        }
        _ = XDestroyImageData(image, data);
    }

    private static int XDestroyImageData(nint image, byte* data)
    {
        if (data != null) _ = XFree(data);
        return XFree((void*)image);
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        _ = XDamageDestroy(_display, _damage);
        _ = XCloseDisplay(_display);
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [LibraryImport(X11)] private static partial int XFree(void* data);
    [LibraryImport(X11)] private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [LibraryImport(XDamage)] private static partial int XDamageQueryExtension(nint display, int* eventBase, int* errorBase);
    [LibraryImport(XDamage)] private static partial ulong XDamageCreate(nint display, ulong drawable, int level);
    [LibraryImport(XDamage)] private static partial int XDamageDestroy(nint display, ulong damage);
}
