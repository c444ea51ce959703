using BenchmarkDotNet.Attributes;
using Quillora.Engine;

namespace Quillora.Bench;

/// <summary>A typical save: a dozen values change, then the profile is written and synced to disk.</summary>
[MemoryDiagnoser]
public class PreferenceFlushBench : IDisposable
{
    private static readonly string[] Keys = Enumerable.Range(0, 12).Select(i => $"key_{i}").ToArray();
    private string _folder = "";
    private FilePreferences _prefs = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _prefs = new FilePreferences(_folder);
    }

    [Benchmark]
    public void SetThirteenAndFlush()
    {
        // New values each time, so every call really writes.
        var n = ++_n;
        for (var i = 0; i < Keys.Length; i++) _prefs.SetInt(Keys[i], n * 13 + i);
        _prefs.SetString("label", (n & 1) == 0 ? "even generation" : "odd generation");
        _prefs.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _prefs.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public void Dispose()
    {
        _prefs?.Dispose();
        GC.SuppressFinalize(this);
    }
}
