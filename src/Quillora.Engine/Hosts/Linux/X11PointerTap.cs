using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// Sees each left-button press and release on the window library's own X connection as Xlib reads it
/// off the wire, before the library turns it into a button state. Xlib lets a program replace the
/// routine that converts an event type from the wire; this one calls the routine it replaces and then
/// notes the event. Only one window's library runs in a process, so the tap is one per process.
/// </summary>
internal static unsafe partial class X11PointerTap
{
    private const string X11 = "libX11.so.6";
    private const int ButtonPress = 4, ButtonRelease = 5, LeftButton = 1;
    // XButtonEvent on LP64: type at 0, x and y at 64 and 68, button at 84.
    private const int XOffset = 64, YOffset = 68, ButtonOffset = 84;

    private static PointerEvents? _events;
    private static nint _oldPress, _oldRelease;

    /// <summary>
    /// Taps the connection of the window whose GL context is current on this thread (the window's own,
    /// right after it opens). False where that is not X11 or cannot be found: the loop then reads the
    /// button's state per frame, as before.
    /// </summary>
    public static bool TryInstall(PointerEvents events)
    {
        if (!OperatingSystem.IsLinux() || _events != null) return false;
        try
        {
            var display = GetCurrentDisplay();
            if (display == 0) return false;
            _events = events;
            delegate* unmanaged[Cdecl]<nint, byte*, byte*, int> convert = &Convert;
            _oldPress = SetWireToEvent(display, ButtonPress, (nint)convert);
            _oldRelease = SetWireToEvent(display, ButtonRelease, (nint)convert);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Convert(nint display, byte* xevent, byte* wire)
    {
        // The wire's first byte is the type; the top bit marks an event another client sent.
        var type = wire[0] & 0x7F;
        var old = type == ButtonPress ? _oldPress : _oldRelease;
        var kept = old == 0 ? 0 : ((delegate* unmanaged[Cdecl]<nint, byte*, byte*, int>)old)(display, xevent, wire);
        // Xlib holds the connection's lock here: note the event and touch nothing else.
        if (kept != 0 && *(uint*)(xevent + ButtonOffset) == LeftButton)
        {
            try
            {
                _events?.Add(type == ButtonPress, new Vector2(*(int*)(xevent + XOffset), *(int*)(xevent + YOffset)));
            }
            catch (Exception)
            {
                // Nothing may unwind into Xlib.
            }
        }
        return kept;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GetCurrentDisplay();

    [LibraryImport(X11, EntryPoint = "XESetWireToEvent")]
    private static partial nint SetWireToEvent(nint display, int eventNumber, nint proc);
}
