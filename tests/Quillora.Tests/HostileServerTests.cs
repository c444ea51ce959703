using System.Diagnostics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Levels;
using Xunit;

namespace Quillora.Tests;

/// <summary>
/// The real web client against a server on this machine that answers badly on purpose. It counts the
/// bytes the whole process allocates, so it runs alone.
/// </summary>
[Collection(nameof(RunsAlone))]
public class HostileServerTests
{
    [Theory]
    [InlineData(LoopbackServer.Behaviour.Surrogate)]
    [InlineData(LoopbackServer.Behaviour.Stall)]
    [InlineData(LoopbackServer.Behaviour.Trickle)]
    [InlineData(LoopbackServer.Behaviour.Oversized)]
    public void TheMenuComesWithinTenSecondsAndMemoryStaysSmall(LoopbackServer.Behaviour behaviour)
    {
        using var server = new LoopbackServer(behaviour);
        var client = server.Client();
        var builtIn = new TestGame(play: false).LevelStore.getNumberOfAvailableLevels();
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        var clock = Stopwatch.StartNew();
        var g = new TestGame(play: false,
            web: call => call.Method == "GET" ? client.Get(call.Url, call.MaxBytes) : client.PostForm(call.Url, call.Fields, call.MaxBytes),
            settings: c =>
            {
                c.NeedOnlineLevelFile = true;
                c.GameServerBaseUrl = server.BaseUrl;
                c.LevelContentBaseUrl = server.BaseUrl;
            });
        {
            // Frames advance by the time that really passed, so the game's clock is the wall clock here.
            var last = clock.Elapsed;
            while (!g.Director.finishedMobileLoading && clock.Elapsed < TimeSpan.FromSeconds(15))
            {
                Thread.Sleep(10);
                var now = clock.Elapsed;
                g.Host.Step = (float)(now - last).TotalSeconds;
                last = now;
                g.Host.RunFrames(1);
            }
            var waited = clock.Elapsed;
            Assert.True(g.Director.finishedMobileLoading, "the loading screen never ended");
            Assert.True(waited < TimeSpan.FromSeconds(10.5), $"the menu came after {waited.TotalSeconds:0.0} s");
            Assert.Same(g.Director.mainMenuScene, g.Director.currentScene);
            Assert.Equal(builtIn, g.LevelStore.getNumberOfAvailableLevels());

            // Let an oversized body run against its limit before counting what it cost.
            g.Host.Step = HeadlessHost.DefaultStep;
            for (var i = 0; i < 100; i++) { Thread.Sleep(10); g.Host.RunFrames(1); }
            // The oversized file was really sent past its limit, and refused.
            if (behaviour == LoopbackServer.Behaviour.Oversized) Assert.True(server.BodyBytesSent > RemoteContent.LevelFileMaxBytes);
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            Assert.True(allocated < 400L << 20, $"{allocated >> 20} MB allocated");
            TestContext.Current.TestOutputHelper?.WriteLine($"{behaviour}: menu after {waited.TotalSeconds:0.00} s, {allocated >> 20} MB allocated, {server.BodyBytesSent >> 20} MB sent");
        }
    }
}
