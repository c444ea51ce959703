namespace Quillora.Engine;

/// <summary>
/// Held on a file in the data folder while the game runs, so a second copy on the same folder
/// cannot overwrite the first one's progress. The system drops it when the process ends, killed
/// or not, so a copy that died leaves no stale lock behind.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "quillora.lock";

    private readonly FileStream? _file;

    private FolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the lock. Returns null only when another process holds it; a folder where no lock file
    /// can be made (read-only) gives an empty lock, since nothing can be saved there to lose.
    /// </summary>
    public static FolderLock? TryAcquire(string folder, DebugLog? log = null)
    {
        var path = Path.Combine(folder, FileName);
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
            (log ?? new DebugLog()).Log($"Could not lock {path} ({e.Message}); running without the lock");
            return new FolderLock(null);
        }
    }

    // EWOULDBLOCK (EAGAIN) from the lock on Unix; a sharing or lock violation on Windows.
    private static bool HeldElsewhere(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose() => _file?.Dispose();
}
