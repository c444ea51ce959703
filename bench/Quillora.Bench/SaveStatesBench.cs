using BenchmarkDotNet.Attributes;
using Quillora.Engine;
using Quillora.Players;

namespace Quillora.Bench;

/// <summary>The player's save after an operation: thirteen writes and a durable flush of the profile file.</summary>
[MemoryDiagnoser]
public class SaveStatesBench
{
    private string _folder = "";
    private HeadlessHost _host = null!;
    private Player _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = new HeadlessHost(1242, 2208);
        _host.Platform.Log.ToStandardError = false;
        _host.Platform.Preferences = new FilePreferences(_folder, log: _host.Platform.Log);
        _player = new GameObject("Player", _host.Engine.Root).AddComponent<Player>();
    }

    [Benchmark]
    public void SaveStates()
    {
        // A changed balance each time, as after a real operation, so the file is really written.
        _player._gold++;
        _player.saveStates();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);
}
