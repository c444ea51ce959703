using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillora.Engine;

/// <summary>
/// Reads a file only when it is a plain file, and never more of it than a limit: a pipe put where a
/// file should be must not hang the game, nor a device fill its memory.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The whole file, or false with the reason when it is missing, special, unreadable or larger than the limit.</summary>
    public static bool TryReadAllBytes(string path, int maxBytes, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        error = "";
        try
        {
            using var handle = OpenWithoutWaiting(path);
            using var stream = new FileStream(handle, FileAccess.Read);
            // A pipe or a socket cannot seek; a plain file always can.
            if (!stream.CanSeek)
            {
                error = "it is not a regular file";
                return false;
            }
            return ReadCapped(stream, Math.Max(4096L, stream.Length + 1), maxBytes, out bytes, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The stream to its end, or false once it holds more than <paramref name="maxBytes"/>: counted while
    /// reading, never taken from the size a device reports, so a file that grows under us is caught too.
    /// </summary>
    private static bool ReadCapped(Stream stream, long firstSize, int maxBytes, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        error = "";
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, firstSize)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read <= 0) break;
            total += read;
        }
        if (total > maxBytes)
        {
            error = $"it is larger than {maxBytes} bytes";
            return false;
        }
        Array.Resize(ref buffer, total);
        bytes = buffer;
        return true;
    }

    public static bool TryReadAllText(string path, int maxBytes, out string text, out string error)
    {
        text = "";
        if (!TryReadAllBytes(path, maxBytes, out var bytes, out error)) return false;
        text = new System.Text.UTF8Encoding(false).GetString(bytes);
        return true;
    }

    // Opening a FIFO for reading waits for a writer; non-blocking, it opens at once and shows as unseekable.
    private static SafeFileHandle OpenWithoutWaiting(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var flags = OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000; // O_NONBLOCK | O_CLOEXEC
        var fd = open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException("no such file", path);
            if (errno == 13) throw new UnauthorizedAccessException("permission denied");
            throw new IOException($"cannot open (errno {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Directory.Exists(path))
        {
            handle.Dispose();
            throw new IOException("it is a folder");
        }
        return handle;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
