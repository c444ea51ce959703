/*
 * Measures managed allocations by reading the current thread's allocation counter before and after
 * stretches of frames, so work on other threads is left out. Run covers start-up and steady frames
 * on level 1, then calls PlayLevel and MainMenu; the four measurements start from a fresh host so
 * that none inherits another's state. Results are printed for reading, and no figure changes the
 * exit code.
 */
namespace Quillora.Bench;

/// <summary>Bytes allocated by frames just after start-up and by steady idle frames, without BenchmarkDotNet: a quick check while hunting allocations.</summary>
internal static class AllocProbe
{
    public static int Run()
    {
        // The two warm-up frames run after the level is opened, so the 600 measured below count as
        // its frames 3 to 602.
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
        PlayLevel();
        MainMenu();
        return 0;
    }

    // Level 1 played through the typed-text path: each letter in its own frame, idle frames between.
    private static void PlayLevel()
    {
        var host = GameFixture.Start();
        var engine = host.Engine;
        long letterBytes = 0, idleBytes = 0;
        var idleFrames = 0;
        foreach (var c in "READY")
        {
            // The letter's cost takes in queuing the character as well as the frame that handles
            // it; b is then read again so the idle frames start from zero.
            var b = GC.GetAllocatedBytesForCurrentThread();
            engine.Input.AddTypedChar(c);
            engine.Frame(1f / 60f);
            letterBytes += GC.GetAllocatedBytesForCurrentThread() - b;
            b = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++) engine.Frame(1f / 60f);
            idleBytes += GC.GetAllocatedBytesForCurrentThread() - b;
            idleFrames += 30;
        }
        // Looked up after the last reading, so the search is not counted. The 30 idle frames after
        // the Y belong to the win sequence.
        var scene = engine.FindObjectOfType<Quillora.Gameplay.GamePlayScene>()!;
        Console.WriteLine($"level 1 played: won {scene.won}; the five letter frames allocated {letterBytes} bytes in all " +
                          $"(the last one records the win and starts the win sequence); frames between letters allocated {idleBytes / (double)idleFrames:F1} bytes each");
    }

    private static void MainMenu()
    {
        // GameFixture would go on to level 1, so the menu is built by hand and given 600 frames to
        // settle.
        var host = new Quillora.Engine.HeadlessHost(1242, 2208);
        Quillora.Director.GameConfig.Of(host.Engine).Load();
        Quillora.Director.StartScene.Build(host.Engine);
        host.RunFrames(600);
        const int frames = 10_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"main menu idle (director frame step included): allocated bytes per frame {(after - before) / (double)frames:F1}");
    }
}
