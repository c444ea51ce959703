using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// The window's side on Windows. The loop sleeps in <c>MsgWaitForMultipleObjectsEx</c> until a message
/// comes or the next change is due, and is woken from other threads by a message posted to the window.
/// The window's procedure is wrapped, so each left-button press and release is seen as it arrives
/// (a touchpad's tap comes as both between two frames), and so is each repaint the system asks for.
/// </summary>
internal sealed unsafe partial class Win32Window : IEventWait
{
    private const int GwlpWndProc = -4;
    private const uint WmNull = 0x0000, WmPaint = 0x000F, WmLButtonDown = 0x0201, WmLButtonUp = 0x0202, WmLButtonDblClk = 0x0203;
    private const uint QsAllInput = 0x04FF, MwmoInputAvailable = 0x0004, Infinite = 0xFFFFFFFF;

    // The window procedure is called by the system with no object: the one window's wrapper is found here.
    private static Win32Window? _current;

    private readonly nint _hwnd;
    private readonly nint _oldProc;
    private readonly PointerEvents _pointer;
    private int _exposed, _disposed;

    private Win32Window(nint hwnd, nint oldProc, PointerEvents pointer)
    {
        _hwnd = hwnd;
        _oldProc = oldProc;
        _pointer = pointer;
    }

    /// <summary>Wraps the window's procedure; on the window's thread, once it is open. Null off Windows or when it cannot be done.</summary>
    public static Win32Window? TryAttach(nint hwnd, PointerEvents pointer)
    {
        if (!OperatingSystem.IsWindows() || hwnd == 0 || _current != null) return null;
        try
        {
            delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> proc = &Procedure;
            // No message is dispatched on this thread between the swap and the next line.
            var old = SetWindowLongPtr(hwnd, GwlpWndProc, (nint)proc);
            if (old == 0) return null;
            _current = new Win32Window(hwnd, old, pointer);
            return _current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void WaitEvents(double seconds)
    {
        var ms = seconds <= 0 ? 0u : (uint)Math.Min(Math.Ceiling(seconds * 1000), Infinite - 1);
        // Returns at once while a message waits unread, so nothing posted since the last poll is slept through.
        _ = MsgWaitForMultipleObjectsEx(0, null, ms, QsAllInput, MwmoInputAvailable);
        Raylib_cs.Raylib.PollInputEvents();
    }

    public void WakeNow() => _ = PostMessage(_hwnd, WmNull, 0, 0);

    public bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    private static nint Procedure(nint hwnd, uint message, nint wParam, nint lParam)
    {
        var window = _current;
        if (window == null || window._oldProc == 0) return DefWindowProc(hwnd, message, wParam, lParam);
        try
        {
            switch (message)
            {
                case WmLButtonDown or WmLButtonDblClk:
                    window._pointer.Add(true, At(lParam));
                    break;
                case WmLButtonUp:
                    window._pointer.Add(false, At(lParam));
                    break;
                case WmPaint:
                    Volatile.Write(ref window._exposed, 1);
                    break;
            }
        }
        catch (Exception)
        {
            // Nothing may unwind into the system's dispatch; the message still goes on below.
        }
        return CallWindowProc(window._oldProc, hwnd, message, wParam, lParam);
    }

    // The client-area point packed in a mouse message: two signed 16-bit halves.
    private static Vector2 At(nint lParam) => new((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        // The window closes just after; its own procedure goes back so nothing calls into a torn-down host.
        _ = SetWindowLongPtr(_hwnd, GwlpWndProc, _oldProc);
        _current = null;
    }

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW")]
    private static partial nint SetWindowLongPtr(nint hwnd, int index, nint value);

    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static partial nint CallWindowProc(nint proc, nint hwnd, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll", EntryPoint = "DefWindowProcW")]
    private static partial nint DefWindowProc(nint hwnd, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll", EntryPoint = "PostMessageW")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool PostMessage(nint hwnd, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    private static partial uint MsgWaitForMultipleObjectsEx(uint count, nint* handles, uint milliseconds, uint wakeMask, uint flags);
}
