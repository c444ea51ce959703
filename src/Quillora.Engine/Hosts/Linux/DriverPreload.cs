using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// Opening the window loads a stack of shared libraries on the window's thread: the window library's
/// X11 ones, GL's, and, where no GPU draws, Mesa's software driver with the LLVM it links. The driver
/// alone is 25-35 ms of mapping and relocation, the largest single part of opening the window. A
/// thread of its own loads them ahead, so that the window library finds each one loaded: the small
/// ones at once, while the game starts, and the driver once the window has begun to open, so that a
/// run that stops before its window (no display, another copy running) never loads it.
/// </summary>
public static partial class DriverPreload
{
    private const int LoadNow = 0x2, LoadGlobal = 0x100;

    // The window library starts by opening its X11 libraries and looking up their symbols, which takes
    // the loader's lock on and off for the first few milliseconds; the compose table and the X server's
    // replies come next and take 40 ms or more without it. A driver loaded before then only makes the
    // window's thread wait for it, as long as loading it there would have taken. Under Xvfb, 8 ms in
    // was 30-40 ms sooner to the first frame on four cores and on two; loaded at once, 0-5 ms.
    private static readonly TimeSpan PastLibraryStart = TimeSpan.FromMilliseconds(8);

    // What the window library opens on X11, and GL's dispatch libraries (the renderer calls libGL itself).
    private static readonly string[] WindowLibraries =
    {
        "libX11.so.6", "libXcursor.so.1", "libXrandr.so.2", "libXinerama.so.1", "libXi.so.6", "libXxf86vm.so.1",
        "libX11-xcb.so.1", "libXrender.so.1", "libXext.so.6", "libGLX.so.0", "libGL.so.1",
    };

    /// <summary>Starts the loading where the window is an X11 one; the driver waits for <paramref name="opening"/>.</summary>
    internal static void Start(Task opening)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        new Thread(() => Load(opening)) { IsBackground = true, Name = "preload" }.Start();
    }

    private static void Load(Task opening)
    {
        try
        {
            // Missing ones are the window library's to report; nothing loaded here is ever unloaded, as it keeps them too.
            foreach (var name in WindowLibraries) NativeLibrary.TryLoad(name, out _);
            var driver = DriverFile(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"), "/dev/dri", StandardDriverFolders());
            if (driver == null) return;
            NativeLibrary.TryLoad("libGLX_mesa.so.0", out _);
            opening.Wait();
            Thread.Sleep(PastLibraryStart);
            // As Mesa's own loader opens it, so that its open later only counts it again.
            _ = DlOpen(driver, LoadNow | LoadGlobal);
        }
        catch (Exception)
        {
            // Whatever stopped it (a device folder it may not read, dlopen outside the C library
            // before glibc 2.34), only time is lost: the window library loads what is left itself.
        }
    }

    /// <summary>
    /// The software driver Mesa will draw with: the first swrast_dri.so in the folders of
    /// <paramref name="driversPath"/> (Mesa's own override), then in <paramref name="standardFolders"/>.
    /// Null where <paramref name="devDri"/> holds a render node, since a GPU's own driver draws there.
    /// </summary>
    public static string? DriverFile(string? driversPath, string devDri, IEnumerable<string> standardFolders)
    {
        if (Directory.Exists(devDri) && Directory.EnumerateFiles(devDri, "renderD*").Any()) return null;
        var folders = (driversPath ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Concat(standardFolders);
        return folders.Select(folder => Path.Combine(folder, "swrast_dri.so")).FirstOrDefault(File.Exists);
    }

    private static IEnumerable<string> StandardDriverFolders()
    {
        var triplet = RuntimeInformation.OSArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        if (triplet != null) yield return $"/usr/lib/{triplet}/dri";
        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint DlOpen(string path, int flags);
}
