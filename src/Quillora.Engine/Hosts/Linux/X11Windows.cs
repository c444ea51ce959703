/*
 * Walks the X window tree depth first from the default root and returns the first window whose
 * _NET_WM_PID equals the given process id. The public method looks the atom up once, then the
 * private overload recurses, testing each window through HasPid before its children. The display
 * stays the caller's to close.
 */
using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>Finds a process's top-level window on an X display by the _NET_WM_PID it carries.</summary>
public static unsafe partial class X11Windows
{
    private const string X11 = "libX11.so.6";

    /// <summary>The window of the process, searched a few levels below the root; 0 when there is none yet.</summary>
    public static ulong FindByPid(nint display, ulong pid)
    {
        // The 1 asks only for an existing atom; 0 means no client has named it, so no window can
        // carry it.
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        return pidAtom == 0 ? 0 : FindByPid(display, XDefaultRootWindow(display), pidAtom, pid, 0);
    }

    private static ulong FindByPid(nint display, ulong window, ulong pidAtom, ulong pid, int depth)
    {
        if (HasPid(display, window, pidAtom, pid)) return window;
        // The root is depth 0, so its great-grandchildren at depth 3 are tested but not descended
        // into.
        if (depth >= 3) return 0;
        ulong root, parent;
        ulong* children;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0) return 0;
        ulong found = 0;
        for (var i = 0; i < count && found == 0; i++) found = FindByPid(display, children[i], pidAtom, pid, depth + 1);
        // Xlib allocated this array, so it is freed here, after the loop, even when a match ended
        // it early.
        if (children != null) _ = XFree(children);
        return found;
    }

    private static bool HasPid(nint display, ulong window, ulong pidAtom, ulong pid)
    {
        ulong type, items, after;
        int format;
        byte* data;
        const ulong Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, &type, &format, &items, &after, &data) != 0) return false;
        // Xlib hands back format 32 items as C longs, eight bytes each on 64-bit Linux, hence the
        // ulong read; a missing property or another type gives no items.
        var match = data != null && format == 32 && items == 1 && *(ulong*)data == pid;
        if (data != null) _ = XFree(data);
        return match;
    }

    [LibraryImport(X11)] private static partial ulong XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XQueryTree(nint display, ulong window, ulong* root, ulong* parent, ulong** children, uint* count);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(nint display, ulong window, ulong property, long offset, long length, int delete, ulong type, ulong* actualType, int* actualFormat, ulong* items, ulong* bytesAfter, byte** data);
    [LibraryImport(X11)] private static partial int XFree(void* data);
}
