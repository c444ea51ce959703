using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe) draws with. By itself it starts one per core,
/// and for a game window's frame most of them cost more to wake and hand tiles to than they save:
/// a full redraw of a level at 540x960 took about a quarter less CPU on four threads than on fifteen,
/// and stayed as fast. So the count follows the window's size, unless the player set LP_NUM_THREADS.
/// </summary>
public static partial class SoftwareRasteriser
{
    private const string Variable = "LP_NUM_THREADS";

    // Pixels of a full frame per thread: three for 540x960, nine for 1080x1920. A full redraw there waits
    // about 8 ms for the rasteriser; with fewer the wait nears the frame, with more the CPU grows.
    private const double PixelsPerThread = 250_000;

    public static int ThreadsFor(int width, int height, int cores)
    {
        cores = Math.Max(1, cores);
        var wanted = (int)Math.Ceiling((double)Math.Max(1, width) * Math.Max(1, height) / PixelsPerThread);
        return Math.Clamp(wanted, Math.Min(2, cores), cores);
    }

    /// <summary>Sets the thread count for a window of this size; call before the window's GL opens, while no other thread reads the environment.</summary>
    internal static void Choose(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null) return;
        var threads = ThreadsFor(width, height, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
        try
        {
            // The driver reads the C environment, which Environment.SetEnvironmentVariable leaves alone.
            _ = SetEnv(Variable, threads, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
