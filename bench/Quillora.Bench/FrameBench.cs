using BenchmarkDotNet.Attributes;
using Quillora.Engine;

namespace Quillora.Bench;

/// <summary>One idle frame of the game with level 1 on screen; a steady frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup() => _engine = GameFixture.Start().Engine;

    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);
}
