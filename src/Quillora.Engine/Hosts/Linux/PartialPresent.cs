using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// Shows only the changed boxes of a frame, where the window system can. Under GLX with
/// GLX_MESA_copy_sub_buffer (Mesa's software rasterisers, and its GPU drivers) those boxes of the back
/// buffer are copied to the window, and nothing else is sent to the X server; under EGL with a swap that
/// takes damage, the swap says which boxes changed. Elsewhere there is none, and every frame goes out
/// whole, as a swap.
/// </summary>
internal sealed unsafe partial class PartialPresent
{
    private const string Gl = "libGL.so.1";
    private const string Egl = "libEGL.so.1";
    private const string X11 = "libX11.so.6";
    private const int EglDraw = 0x3059, EglExtensions = 0x3055;

    private readonly delegate* unmanaged<nint, ulong, int, int, int, int, void> _copySubBuffer;
    private readonly delegate* unmanaged<nint, nint, int*, int, uint> _swapWithDamage;
    private readonly nint _display;
    private readonly ulong _drawable;
    private readonly nint _surface;
    private int[] _rects = new int[4 * 8];

    private PartialPresent(nint display, ulong drawable, delegate* unmanaged<nint, ulong, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copySubBuffer = copy;
    }

    private PartialPresent(nint display, nint surface, delegate* unmanaged<nint, nint, int*, int, uint> swap)
    {
        _display = display;
        _surface = surface;
        _swapWithDamage = swap;
    }

    /// <summary>What is used, for the log.</summary>
    public string Way => _copySubBuffer != null ? "GLX_MESA_copy_sub_buffer" : "a swap with damage";

    /// <summary>
    /// The way to show part of a frame for the window's current context, or null (said once in the log)
    /// where there is none. Call on the window's thread with its context current.
    /// </summary>
    public static PartialPresent? TryStart(DebugLog log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var found = Try(Glx, out var why);
        if (found == null && why == NoGlx) found = Try(FromEgl, out why);
        if (found == null) log.Log($"Every frame goes to the screen whole: {why}.");
        return found;
    }

    private delegate PartialPresent? Finder(out string why);

    private static PartialPresent? Try(Finder find, out string why)
    {
        try
        {
            return find(out why);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = find == Glx ? NoGlx : $"no GL library to ask ({e.Message})";
            return null;
        }
    }

    private const string NoGlx = "no GLX context";

    private static PartialPresent? Glx(out string why)
    {
        why = NoGlx;
        if (GlxCurrentContext() == 0) return null;
        var display = GlxCurrentDisplay();
        var drawable = GlxCurrentDrawable();
        why = "GLX has no GLX_MESA_copy_sub_buffer";
        if (display == 0 || drawable == 0) return null;
        // Mesa's glXGetProcAddress answers for any name: only the extension string says the call works.
        if (!Listed(GlxExtensions(display, XDefaultScreen(display)), "GLX_MESA_copy_sub_buffer")) return null;
        var copy = (delegate* unmanaged<nint, ulong, int, int, int, int, void>)GlxProcAddress("glXCopySubBufferMESA");
        return copy == null ? null : new PartialPresent(display, drawable, copy);
    }

    private static PartialPresent? FromEgl(out string why)
    {
        why = "neither GLX nor EGL has a context";
        var display = EglCurrentDisplay();
        var surface = display == 0 ? 0 : EglCurrentSurface(EglDraw);
        if (surface == 0) return null;
        why = "EGL has no swap with damage";
        var extensions = EglQueryString(display, EglExtensions);
        var name = Listed(extensions, "EGL_KHR_swap_buffers_with_damage") ? "eglSwapBuffersWithDamageKHR"
            : Listed(extensions, "EGL_EXT_swap_buffers_with_damage") ? "eglSwapBuffersWithDamageEXT" : null;
        if (name == null) return null;
        var swap = (delegate* unmanaged<nint, nint, int*, int, uint>)EglProcAddress(name);
        return swap == null ? null : new PartialPresent(display, surface, swap);
    }

    // Extension strings are names split by spaces; one name can begin another.
    internal static bool Listed(nint extensions, string name) =>
        extensions != 0 && Listed(Marshal.PtrToStringUTF8(extensions) ?? "", name);

    internal static bool Listed(string extensions, string name) =>
        extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name, StringComparer.Ordinal);

    /// <summary>
    /// Shows these boxes of the frame just drawn (pixels, from the top left; the back buffer holds the
    /// whole frame). No box, nothing changed on screen and nothing is sent.
    /// </summary>
    public void Show(List<(int X0, int Y0, int X1, int Y1)> boxes, int screenHeight)
    {
        if (boxes.Count == 0) return;
        if (_copySubBuffer != null)
        {
            // GL counts rows up from the foot of the window.
            foreach (var (x0, y0, x1, y1) in boxes) _copySubBuffer(_display, _drawable, x0, screenHeight - y1, x1 - x0, y1 - y0);
            return;
        }
        if (_rects.Length < 4 * boxes.Count) _rects = new int[4 * boxes.Count];
        for (var i = 0; i < boxes.Count; i++)
        {
            var (x0, y0, x1, y1) = boxes[i];
            _rects[4 * i] = x0;
            _rects[4 * i + 1] = screenHeight - y1;
            _rects[4 * i + 2] = x1 - x0;
            _rects[4 * i + 3] = y1 - y0;
        }
        fixed (int* r = _rects) _ = _swapWithDamage(_display, _surface, r, boxes.Count);
    }

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentContext")] private static partial nint GlxCurrentContext();
    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDisplay")] private static partial nint GlxCurrentDisplay();
    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDrawable")] private static partial ulong GlxCurrentDrawable();
    [LibraryImport(Gl, EntryPoint = "glXQueryExtensionsString")] private static partial nint GlxExtensions(nint display, int screen);
    [LibraryImport(Gl, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)] private static partial nint GlxProcAddress(string name);
    [LibraryImport(X11)] private static partial int XDefaultScreen(nint display);
    [LibraryImport(Egl, EntryPoint = "eglGetCurrentDisplay")] private static partial nint EglCurrentDisplay();
    [LibraryImport(Egl, EntryPoint = "eglGetCurrentSurface")] private static partial nint EglCurrentSurface(int which);
    [LibraryImport(Egl, EntryPoint = "eglQueryString")] private static partial nint EglQueryString(nint display, int name);
    [LibraryImport(Egl, EntryPoint = "eglGetProcAddress", StringMarshalling = StringMarshalling.Utf8)] private static partial nint EglProcAddress(string name);
}
