using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// A sleep to the tenth of a millisecond. Thread.Sleep counts whole milliseconds, which moved each frame
/// by up to one, on a period of sixteen and two thirds.
/// </summary>
internal static partial class Pause
{
    private static bool _coarse = !OperatingSystem.IsLinux();

    public static void For(double seconds)
    {
        if (seconds <= 0) return;
        if (!_coarse)
        {
            try
            {
                var whole = Math.Floor(seconds);
                var span = new TimeSpec { Seconds = (long)whole, Nanoseconds = (long)((seconds - whole) * 1e9) };
                // Interrupted by a signal it returns early; the frame then simply starts a little sooner.
                _ = NanoSleep(in span, 0);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _coarse = true;
            }
        }
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, nint remaining);
}
