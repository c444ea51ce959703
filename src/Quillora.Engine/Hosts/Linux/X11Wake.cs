using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// Lets the window's loop sleep on input events until a set time. Raylib's wait for events has no
/// timeout and reports no expose events, so a helper thread with its own X connection sends the
/// window an empty message when the time comes (or when asked from any thread), and watches the
/// window's expose events, which every X client may listen to. Linux with X11 only; elsewhere
/// <see cref="TryStart"/> gives null and the loop polls as before.
/// </summary>
internal sealed unsafe partial class X11Wake : IEventWait
{
    private const string X11 = "libX11.so.6";
    private const string LibC = "libc";
    private const int ExposeEvent = 12, ClientMessageEvent = 33;
    private const long ExposureMask = 1L << 15;
    private const short PollIn = 1;
    private const int EventBytes = 192;

    private readonly nint _display;
    private readonly ulong _window;
    private readonly ulong _wakeAtom;
    private readonly int _pipeRead, _pipeWrite;
    private readonly Thread _thread;
    private long _deadline = long.MaxValue;
    private int _exposed, _stop;

    private X11Wake(nint display, ulong window, ulong wakeAtom, int pipeRead, int pipeWrite)
    {
        _display = display;
        _window = window;
        _wakeAtom = wakeAtom;
        _pipeRead = pipeRead;
        _pipeWrite = pipeWrite;
        _thread = new Thread(Watch) { IsBackground = true, Name = "window wake" };
        _thread.Start();
    }

    /// <summary>Finds this process's window on the X display; null when there is none or X11 is not here.</summary>
    /// <param name="atomName">The name of the message that wakes the loop: the game's own, from its window's title.</param>
    public static X11Wake? TryStart(string atomName)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            var window = X11Windows.FindByPid(display, (ulong)Environment.ProcessId);
            int* fds = stackalloc int[2];
            if (window == 0 || Pipe(fds) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            _ = XSelectInput(display, window, ExposureMask);
            _ = XFlush(display);
            return new X11Wake(display, window, XInternAtom(display, atomName, 0), fds[0], fds[1]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Ends the loop's wait for events at this <see cref="Stopwatch"/> timestamp, or earlier on input.</summary>
    public void WakeAt(long timestamp)
    {
        Interlocked.Exchange(ref _deadline, timestamp);
        Signal();
    }

    public void WaitEvents(double seconds)
    {
        WakeAt(Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency));
        Raylib_cs.Raylib.EnableEventWaiting();
        Raylib_cs.Raylib.PollInputEvents();
        Raylib_cs.Raylib.DisableEventWaiting();
    }

    /// <summary>Ends the loop's wait now; safe from any thread.</summary>
    public void WakeNow() => WakeAt(0);

    /// <summary>True once after the window was exposed and needs its pixels again.</summary>
    public bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) != 0;

    private void Signal()
    {
        byte b = 1;
        _ = Write(_pipeWrite, &b, 1);
    }

    private void Watch()
    {
        var fds = stackalloc PollFd[2];
        var ev = stackalloc byte[EventBytes];
        var drain = stackalloc byte[64];
        var xfd = XConnectionNumber(_display);
        while (Volatile.Read(ref _stop) == 0)
        {
            var deadline = Interlocked.Read(ref _deadline);
            var timeout = -1;
            if (deadline != long.MaxValue)
            {
                var ms = Math.Ceiling(Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline).TotalMilliseconds);
                timeout = (int)Math.Clamp(ms, 0, int.MaxValue);
            }
            fds[0] = new PollFd { Fd = xfd, Events = PollIn };
            fds[1] = new PollFd { Fd = _pipeRead, Events = PollIn };
            _ = Poll(fds, 2, timeout);
            if ((fds[1].Revents & PollIn) != 0) _ = Read(_pipeRead, drain, 64);
            var send = false;
            while (XPending(_display) > 0)
            {
                _ = XNextEvent(_display, ev);
                if (*(int*)ev != ExposeEvent) continue;
                Volatile.Write(ref _exposed, 1);
                send = true;
            }
            deadline = Interlocked.Read(ref _deadline);
            if (deadline != long.MaxValue && Stopwatch.GetTimestamp() >= deadline)
            {
                Interlocked.CompareExchange(ref _deadline, long.MaxValue, deadline);
                send = true;
            }
            if (send && Volatile.Read(ref _stop) == 0) SendWake(ev);
        }
    }

    // A client message the window's own connection receives and ignores: enough to end its wait.
    private void SendWake(byte* ev)
    {
        new Span<byte>(ev, EventBytes).Clear();
        *(int*)ev = ClientMessageEvent;
        *(nint*)(ev + 24) = _display;
        *(ulong*)(ev + 32) = _window;
        *(ulong*)(ev + 40) = _wakeAtom;
        *(int*)(ev + 48) = 32;
        _ = XSendEvent(_display, _window, 0, 0, ev);
        _ = XFlush(_display);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _stop, 1) != 0) return;
        Signal();
        _thread.Join(TimeSpan.FromSeconds(1));
        _ = XCloseDisplay(_display);
        _ = Close(_pipeRead);
        _ = Close(_pipeWrite);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XSelectInput(nint display, ulong window, long mask);
    [LibraryImport(X11)] private static partial int XSendEvent(nint display, ulong window, int propagate, long mask, byte* ev);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(X11)] private static partial int XConnectionNumber(nint display);
    [LibraryImport(LibC, EntryPoint = "pipe")] private static partial int Pipe(int* fds);
    [LibraryImport(LibC, EntryPoint = "poll")] private static partial int Poll(PollFd* fds, ulong count, int timeout);
    [LibraryImport(LibC, EntryPoint = "read")] private static partial nint Read(int fd, byte* buffer, nint count);
    [LibraryImport(LibC, EntryPoint = "write")] private static partial nint Write(int fd, byte* buffer, nint count);
    [LibraryImport(LibC, EntryPoint = "close")] private static partial int Close(int fd);
}
