using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>What the window's GL stack does with the back buffer's pixels when it swaps.</summary>
internal static partial class BackBuffer
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>
    /// Whether the back buffer still holds the frame just shown after a swap. Mesa's software rasterisers
    /// under GLX present by copying their one back buffer to the window, so it does; a GPU that flips
    /// between buffers promises nothing, and neither does any stack this cannot identify.
    /// Call with the window's context current.
    /// </summary>
    public static bool KeptAfterSwap()
    {
        try
        {
            if (GetCurrentGlxContext() == 0) return false;
            var name = Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? "";
            // Zink names the rasteriser under it too, after its own name, and swaps through Vulkan.
            return name.StartsWith("llvmpipe", StringComparison.Ordinal) || name.StartsWith("softpipe", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentContext")]
    private static partial nint GetCurrentGlxContext();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);
}
