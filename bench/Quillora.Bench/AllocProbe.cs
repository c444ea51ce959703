namespace Quillora.Bench;

/// <summary>Bytes allocated by frames just after start-up and by steady idle frames, without BenchmarkDotNet: a quick check while hunting allocations.</summary>
internal static class AllocProbe
{
    public static int Run()
    {
        var early = GameFixture.Start(warmupFrames: 2).Engine;
        long total = 0; var nonZero = 0;
        for (var i = 0; i < 600; i++)
        {
            var b = GC.GetAllocatedBytesForCurrentThread();
            early.Frame(1f / 60f);
            var d = GC.GetAllocatedBytesForCurrentThread() - b;
            if (d > 0) { nonZero++; total += d; }
        }
        Console.WriteLine($"start-up frames 3-602: frames that allocated {nonZero}, bytes {total}");
        var engine = GameFixture.Start().Engine;
        const int frames = 10_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) engine.Frame(1f / 60f);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"steady frames: allocated bytes per frame {(after - before) / (double)frames:F1}");
        return 0;
    }
}
