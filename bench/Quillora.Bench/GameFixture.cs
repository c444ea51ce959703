using Quillora.Director;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Levels;
using Quillora.Screens;
using Quillora.Players;

namespace Quillora.Bench;

/// <summary>The headless game on level 1, built the way the tests build it.</summary>
internal static class GameFixture
{
    public static HeadlessHost Start(int warmupFrames = 600, int width = 1242, int height = 2208)
    {
        var host = new HeadlessHost(width, height);
        host.Platform.Random.Seed(12345);
        host.Platform.Log.ToStandardError = false;
        GameConfig.Of(host.Engine).Load();
        StartScene.Build(host.Engine);
        host.RunFrames(2);
        host.Engine.FindObjectOfType<AppDirector>()!.GoToGamePlayScene(GameMode.Arcade);
        // Let start-up tweens and first Starts finish so the steady state is measured.
        host.RunFrames(warmupFrames);
        // A bench of an empty scene would measure nothing.
        if (host.Engine.FindObjectOfType<GamePlayScene>() == null)
            throw new InvalidOperationException("The gameplay screen did not come up.");
        return host;
    }
}
