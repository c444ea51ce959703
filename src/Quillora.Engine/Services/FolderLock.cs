using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillora.Engine;

/// <summary>
/// Held on the data folder while the game runs, so a second copy on the same folder cannot overwrite
/// the first one's progress. The system drops it when the process ends, killed or not, so a copy that
/// died leaves no stale lock behind.
/// </summary>
/// <remarks>
/// On Unix the folder itself is locked: nothing put inside it (a folder or a link at the lock file's
/// name) can stand in the way, and a read-only folder locks as well as any other. Windows cannot lock
/// a folder so; there, and where the folder refuses such a lock, an unshared lock file stands for it.
/// </remarks>
public sealed partial class FolderLock : IDisposable
{
    private readonly IDisposable? _held;

    private FolderLock(IDisposable? held) => _held = held;

    /// <summary>Takes the lock; null when it cannot be had (see the overload for why).</summary>
    /// <param name="fileName">The lock file's name, where a file stands for the lock: the game's to choose.</param>
    public static FolderLock? TryAcquire(string folder, string fileName, DebugLog? log = null) => TryAcquire(folder, fileName, out _, log);

    /// <summary>
    /// Takes the lock. Returns null when it cannot be had: <paramref name="whyNot"/> is null when another
    /// process holds it, else says why no lock could be taken (the game must not run then either).
    /// </summary>
    public static FolderLock? TryAcquire(string folder, string fileName, out string? whyNot, DebugLog? log = null)
    {
        whyNot = null;
        if (OperatingSystem.IsWindows()) return TryAcquireFile(folder, fileName, out whyNot, log);
        // O_RDONLY | O_CLOEXEC: a browser the game starts must not inherit the lock and keep it after the game.
        var fd = open(folder, OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000);
        int error;
        if (fd >= 0)
        {
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (flock(fd, LockExclusive | LockNoWait) == 0) return new FolderLock(handle);
            error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (WouldBlock(error)) return null;
        }
        else error = Marshal.GetLastPInvokeError();
        // Some network file systems lock only what is open for writing; a folder we may not list cannot be opened.
        (log ?? new DebugLog()).Log($"Could not lock the folder {folder} ({Marshal.GetPInvokeErrorMessage(error)}); locking {fileName} in it instead");
        return TryAcquireFile(folder, fileName, out whyNot, log);
    }

    /// <summary>
    /// The lock as an unshared file in the folder, as Windows takes it. A folder or a link at its name
    /// is moved aside first, so that nothing planted there leaves the folder unguarded. A folder where
    /// no file at all can be made gives an empty lock, since nothing can be saved there to lose.
    /// </summary>
    public static FolderLock? TryAcquireFile(string folder, string fileName, out string? whyNot, DebugLog? log = null)
    {
        log ??= new DebugLog();
        whyNot = null;
        var path = Path.Combine(folder, fileName);
        Exception? failure = null;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                // Exclusive sharing is an advisory lock on Unix and a share lock on Windows.
                return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
            }
            catch (IOException e) when (HeldElsewhere(e))
            {
                return null;
            }
            catch (Exception e)
            {
                // Whatever it is, the start says it and stops: no copy runs unguarded.
                failure = e;
            }
            if (attempt > 0 || !SetAside(path, log)) break;
        }
        if (!CanWriteIn(folder, fileName))
        {
            log.Log($"Nothing can be written in {folder}, so nothing can be lost there; running without the lock");
            return new FolderLock(null);
        }
        whyNot = $"{path} cannot be opened: {failure?.Message}";
        return null;
    }

    // A folder or a link (dangling or not) is never the lock file; the game's own file stays where it is.
    private static bool SetAside(string path, DebugLog log)
    {
        try
        {
            var attributes = File.GetAttributes(path);
            if ((attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint)) == 0) return false;
            var aside = $"{path}.aside-{Guid.NewGuid():N}";
            // A link to a folder moves as a folder does, the link and not what it points to.
            if ((attributes & FileAttributes.Directory) != 0) Directory.Move(path, aside);
            else File.Move(path, aside);
            log.Log($"Something other than a lock file was at {path}; moved it to {Path.GetFileName(aside)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool CanWriteIn(string folder, string fileName)
    {
        try
        {
            using (new FileStream(Path.Combine(folder, $"{fileName}.{Guid.NewGuid():N}.tmp"), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private const int LockExclusive = 2, LockNoWait = 4;

    // EWOULDBLOCK: 11 on Linux, 35 on macOS.
    private static bool WouldBlock(int errno) => errno == (OperatingSystem.IsMacOS() ? 35 : 11);

    // EWOULDBLOCK (EAGAIN) from the lock on Unix; a sharing or lock violation on Windows.
    private static bool HeldElsewhere(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose() => _held?.Dispose();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);
}
