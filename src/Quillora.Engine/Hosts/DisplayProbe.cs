using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>Whether a window can be opened at all, asked before the window library is touched.</summary>
public static class DisplayProbe
{
    /// <summary>A display named but not answering is asked once more after this: a busy server may have room a moment later.</summary>
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(300);

    public static bool HasDisplay()
    {
        if (Answers()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        Thread.Sleep(RetryDelay);
        return Answers();
    }

    private static bool Answers()
    {
        // Windows and macOS always have their desktop; elsewhere the window library speaks X11.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        // DISPLAY can name a server that is gone; ask it. Without libX11 to ask with, let the window library try.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true;
        // Left loaded: the window library loads it again at once.
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return true;
        unsafe
        {
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
    }
}
