using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillora.Engine;

/// <summary>
/// The way in and out for the small files beside the profile (the window's place, the analytics
/// log) and for the shipped definitions: only a plain file is read or written, a link is not
/// followed unless asked, nothing waits on a pipe, and a read stops at its limit.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The error of a read or an append when there is nothing at the path, not even a dangling link.</summary>
    public const string Missing = "there is no such file";

    /// <summary>
    /// The whole file, or false with the reason: <see cref="Missing"/>, a link, a folder, a pipe,
    /// a device, unreadable, or larger than <paramref name="maxBytes"/>.
    /// </summary>
    /// <param name="followLinks">For installed files: packagers link them into place.</param>
    public static bool TryReadGuarded(string path, int maxBytes, out byte[] bytes, out string error, bool followLinks = false)
    {
        bytes = Array.Empty<byte>();
        try
        {
            using var handle = OpenGuarded(path, write: false, followLinks, out error);
            if (handle == null) return false;
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return ReadCapped(stream, 64 * 1024, maxBytes, out bytes, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Adds bytes at the end of a plain file, making it when there is none; false with the reason otherwise.</summary>
    public static bool TryAppend(string path, ReadOnlySpan<byte> bytes, out string error)
    {
        try
        {
            // Made apart from the append, so the open below never needs O_CREAT's mode (variadic on some systems)
            // and CreateNew, which refuses any name that exists, never makes a file through a dangling link.
            if (!Exists(path))
            {
                try { new FileStream(path, FileMode.CreateNew, FileAccess.Write).Dispose(); }
                catch (IOException) when (Exists(path)) { /* made meanwhile, or a dangling link: the open says which */ }
            }
            using var handle = OpenGuarded(path, write: true, followLinks: false, out error);
            if (handle == null) return false;
            RandomAccess.Write(handle, bytes, RandomAccess.GetLength(handle));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Replaces the file whole: a fresh temporary file, flushed, then renamed over the name. A link
    /// or a pipe at the name is replaced, never written through; a folder there is an error.
    /// </summary>
    public static bool TryReplace(string path, ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            if (Directory.Exists(path) && !IsLink(path)) throw new IOException("a folder is in the way");
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            try { File.Delete(temp); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    // Something at the path, a dangling link included.
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>An open handle on a plain file, or null with the reason.</summary>
    private static SafeFileHandle? OpenGuarded(string path, bool write, bool followLinks, out string error)
    {
        error = "";
        if (OperatingSystem.IsWindows()) return OpenGuardedOnWindows(path, write, followLinks, out error);
        var mac = OperatingSystem.IsMacOS();
        var arm64 = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;
        int nonBlock = mac ? 0x4 : 0x800, noFollow = mac ? 0x100 : arm64 ? 0x8000 : 0x20000, cloExec = mac ? 0x1000000 : 0x80000;
        int append = mac ? 0x8 : 0x400;
        // Non-blocking, a pipe opens at once (or fails with no reader) instead of waiting for the other end.
        var flags = (write ? 0x1 | append : 0) | nonBlock | cloExec | (followLinks ? 0 : noFollow);
        var fd = open(path, flags);
        if (fd < 0)
        {
            error = Marshal.GetLastPInvokeError() switch
            {
                2 => Missing,
                13 => "permission denied",
                21 => "it is a folder",
                6 => "it is a pipe or a socket",
                40 or 62 => "it is a link",
                var errno => $"it cannot be opened (errno {errno})",
            };
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = Kind(fd);
        if (kind == null)
        {
            // A plain file always seeks; a pipe or a socket never does.
            try { RandomAccess.GetLength(handle); }
            catch (NotSupportedException) { kind = "a pipe"; }
        }
        if (kind is { } k && k != Plain)
        {
            handle.Dispose();
            error = $"it is {k}, not a plain file";
            return null;
        }
        return handle;
    }

    private static SafeFileHandle? OpenGuardedOnWindows(string path, bool write, bool followLinks, out string error)
    {
        error = "";
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            error = Missing;
            return null;
        }
        var attributes = File.GetAttributes(path);
        if (attributes.HasFlag(FileAttributes.Directory)) error = "it is a folder";
        else if (!followLinks && attributes.HasFlag(FileAttributes.ReparsePoint)) error = "it is a link";
        if (error.Length > 0) return null;
        return File.OpenHandle(path, write ? FileMode.Append : FileMode.Open, write ? FileAccess.Write : FileAccess.Read, FileShare.ReadWrite);
    }

    private const string Plain = "a plain file";

    /// <summary>What the open descriptor is, from fstat; null where its layout is not known here.</summary>
    private static unsafe string? Kind(int fd)
    {
        var arch = RuntimeInformation.ProcessArchitecture;
        // Where st_mode sits in struct stat.
        int at = OperatingSystem.IsMacOS() ? 4 : !OperatingSystem.IsLinux() ? -1 : arch == Architecture.X64 ? 24 : arch == Architecture.Arm64 ? 16 : -1;
        if (at < 0) return null;
        var buffer = stackalloc byte[512];
        try
        {
            var result = OperatingSystem.IsMacOS() && arch == Architecture.X64 ? fstat64(fd, buffer) : fstat(fd, buffer);
            if (result != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null; // a C library older than its fstat symbol: the seek test stands in
        }
        return (*(ushort*)(buffer + at) & 0xF000) switch
        {
            0x8000 => Plain,
            0x4000 => "a folder",
            0x1000 => "a pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            0xA000 => "a link",
            _ => "not a file",
        };
    }

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int fstat(int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static unsafe partial int fstat64(int fd, byte* buffer);
}
