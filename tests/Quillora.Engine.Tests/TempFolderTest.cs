using Quillora.Engine;

namespace Quillora.Engine.Tests;

/// <summary>A scratch folder per test and the log lines written while it ran.</summary>
public abstract class TempFolderTest : IDisposable
{
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "quillora-test-" + Guid.NewGuid().ToString("N"));
    protected readonly List<string> Logged = new();
    /// <summary>The log the stores under test are given; what it is told lands in <see cref="Logged"/>.</summary>
    protected readonly DebugLog Log = new() { ToStandardError = false };

    protected TempFolderTest()
    {
        Directory.CreateDirectory(Folder);
        Log.Written += Logged.Add;
    }

    protected string InFolder(params string[] parts) => Path.Combine([Folder, .. parts]);

    public virtual void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
