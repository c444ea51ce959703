using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// The system's libGL, called directly for the two things raylib does not offer. Where there is no such
/// library (Windows, macOS) each call says so, and the caller falls back on raylib's own way.
/// </summary>
internal static partial class LibGl
{
    private const uint ColorBufferBit = 0x4000;
    private static bool _missing;

    /// <summary>Clears the colour buffer alone, to the colour set last; false where libGL cannot be called.</summary>
    public static bool ClearColourBuffer() => Call(static () => Clear(ColorBufferBit));

    /// <summary>Waits until all drawing queued so far is done; false where libGL cannot be called.</summary>
    public static bool Finish() => Call(static () => FinishQueued());

    /// <summary>False once a call has found no libGL to call.</summary>
    public static bool Callable => !_missing;

    private static bool Call(Action call)
    {
        if (_missing) return false;
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void FinishQueued();
}
