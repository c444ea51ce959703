using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// Asks the window library for a window without depth or stencil. Nothing here draws with depth, and
/// under Mesa's software rasteriser a framebuffer with a depth buffer never takes its fast path for
/// plain copies and flat fills, so the background and the picture under a cover cost several times
/// what they would. raylib resets the window hints itself and always wants 24 depth bits, so the
/// window library's list of GLX configurations is trimmed instead: once its GLX is loaded, the pointer
/// it keeps to glXGetFBConfigs is swapped for one that leaves out every configuration with depth,
/// as long as one without depth would still do. Linux (X11) only; anything unexpected leaves it as it was.
/// </summary>
internal static unsafe class ColourOnlyWindow
{
    private const int DoubleBuffer = 5, RedSize = 8, GreenSize = 9, BlueSize = 10, DepthSize = 12, StencilSize = 13;
    private const int DrawableType = 0x8010, RenderType = 0x8011, WindowBit = 1, RgbaBit = 1;

    private static delegate* unmanaged<nint, int, int*, nint*> _configs;
    private static delegate* unmanaged<nint, nint, int, int*, int> _attribute;

    /// <summary>Call once GLFW has started and before the window opens, on the window's thread.</summary>
    public static void Ask(string library, nint initWindow, ulong initWindowValue, DebugLog log)
    {
        try
        {
            var found = GlfwStart.Symbols(library, "_glfwInitGLX", "_glfw");
            if (found == null) return;
            var (initGlx, _) = found[0];
            var (state, size) = found[1];
            nint Loaded(ulong value) => initWindow - (nint)initWindowValue + (nint)value;
            if (((delegate* unmanaged<int>)Loaded(initGlx))() == 0) return;
            var glx = NativeLibrary.Load("libGLX.so.0");
            _attribute = (delegate* unmanaged<nint, nint, int, int*, int>)NativeLibrary.GetExport(glx, "glXGetFBConfigAttrib");
            var real = NativeLibrary.GetExport(glx, "glXGetFBConfigs");
            var other = NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glXGetFBConfigs", out var p) ? p : 0;
            // The window library keeps its GLX functions in its state; find where it put this one.
            var at = (nint*)Loaded(state);
            for (var i = 0; i < (int)(size / 8); i++)
            {
                if (at[i] != real && (other == 0 || at[i] != other)) continue;
                _configs = (delegate* unmanaged<nint, int, int*, nint*>)at[i];
                at[i] = (nint)(delegate* unmanaged<nint, int, int*, nint*>)&ColourOnly;
                return;
            }
            log.Log("The window library's GLX configurations could not be reached; the window keeps a depth buffer");
        }
        catch (Exception e)
        {
            log.Log($"The window library's GLX configurations could not be reached ({e.Message}); the window keeps a depth buffer");
        }
    }

    // The configurations without depth or stencil first, and only they counted, when one of them is an
    // ordinary double-buffered 8-bit window; otherwise the list as it came.
    [UnmanagedCallersOnly]
    private static nint* ColourOnly(nint display, int screen, int* count)
    {
        var configs = _configs(display, screen, count);
        if (configs == null || *count <= 0) return configs;
        var fits = false;
        for (var i = 0; i < *count && !fits; i++)
        {
            var c = configs[i];
            fits = ColourOnlyConfig(display, c) && Attribute(display, c, DoubleBuffer) == 1 && (Attribute(display, c, RenderType) & RgbaBit) != 0 &&
                   (Attribute(display, c, DrawableType) & WindowBit) != 0 && Attribute(display, c, RedSize) == 8 &&
                   Attribute(display, c, GreenSize) == 8 && Attribute(display, c, BlueSize) == 8;
        }
        if (!fits) return configs;
        var kept = 0;
        for (var i = 0; i < *count; i++)
            if (ColourOnlyConfig(display, configs[i])) configs[kept++] = configs[i];
        *count = kept;
        return configs;
    }

    private static bool ColourOnlyConfig(nint display, nint config) =>
        Attribute(display, config, DepthSize) == 0 && Attribute(display, config, StencilSize) == 0;

    private static int Attribute(nint display, nint config, int name)
    {
        int value;
        return _attribute(display, config, name, &value) == 0 ? value : -1;
    }
}
