using Quillora.Director;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Levels;
using Quillora.Players;
using Quillora.Screens;

namespace Quillora.Tests;

/// <summary>Tests that measure the whole process (its allocations, its wall clock) run after the rest, one at a time.</summary>
[Xunit.CollectionDefinition(nameof(RunsAlone), DisableParallelization = true)]
public sealed class RunsAlone;

/// <summary>The real game in the headless host. Each game has its own engine and services, so tests run side by side.</summary>
public sealed class TestGame
{
    public TestGame(int width = 1242, int height = 2208, string? levelsJson = null, Action<IPreferenceStore>? storedProfile = null, bool play = true, IPreferenceStore? store = null,
        Func<WebCall, WebRequest>? web = null, Action<GameConfig>? settings = null, bool houseAds = false, Action<PlatformServices>? services = null)
    {
        Host = new HeadlessHost(width, height);
        var platform = Host.Platform;
        platform.Random.Seed(12345);
        platform.Log.ToStandardError = false;
        platform.Log.Written += Logged.Add;
        platform.Clock.Source = () => Now;
        platform.FirstAdNetwork = FirstAds;
        platform.SecondAdNetwork = SecondAds;
        // The desktop's own network in place of the fake first network, as the window build has it.
        if (houseAds) platform.FirstAdNetwork = HouseAds = new Quillora.Services.HouseAdNetwork(Host.Engine);
        Host.Web.Reply = web;
        if (store != null) platform.Preferences = store;
        services?.Invoke(platform);
        storedProfile?.Invoke(platform.Preferences);
        if (levelsJson != null) LevelStore.UseLevelFile(levelsJson);
        Config.Load();
        settings?.Invoke(Config);
        StartScene.Build(Host.Engine);
        Host.RunFrames(2);
        if (play)
        {
            Director.GoToGamePlayScene(GameMode.Arcade);
            Host.RunFrames(1);
        }
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public PlatformServices Platform => Host.Platform;
    /// <summary>This game's screen state and input gate.</summary>
    public GlobalState State => GlobalState.Of(Host.Engine);
    public GameConfig Config => GameConfig.Of(Host.Engine);
    public WebLevel LevelStore => WebLevel.GetSingleton(Host.Engine);
    public Quillora.Services.AdsHelper Ads => Quillora.Services.AdsHelper.GetSingleton(Host.Engine);
    /// <summary>Every line this game logged, from its first.</summary>
    public List<string> Logged { get; } = new();
    public FakeFirstNetwork FirstAds { get; } = new() { IsSupported = false };
    public FakeSecondNetwork SecondAds { get; } = new();
    /// <summary>The desktop network, when the test asked for it.</summary>
    public Quillora.Services.HouseAdNetwork? HouseAds { get; }
    /// <summary>The UTC clock the game reads; tests move it.</summary>
    public DateTime Now { get; set; } = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    public long NowMs => (long)(Now - DateTime.UnixEpoch).TotalMilliseconds;
    public GamePlayScene Scene => Host.Engine.FindObjectOfType<GamePlayScene>(includeInactive: true)!;
    public AppDirector Director => Host.Engine.FindObjectOfType<AppDirector>()!;
    public Player Player => Host.Engine.FindObjectOfType<Player>()!;
    /// <summary>The tiles' views in the board's tray order, as they stand now.</summary>
    public List<CharacterButton> Tray => Enumerable.Range(0, Scene.Board.Tiles.Count).Select(Scene.TileAt).ToList();

    /// <summary>
    /// A game on one level of the given file, in a mode, with gold and what was bought on the level;
    /// the sounds of getting there are cleared. A Random level counts as reached in Arcade too.
    /// </summary>
    public static TestGame OnLevel(string levelsJson, int id, int mode = 1, int gold = 400, int subLevel = 0, int bombs = 0)
    {
        var g = new TestGame(levelsJson: levelsJson);
        var p = g.Player;
        p._gold = gold;
        if (mode == 1)
        {
            p._currentArcadeLevel = id;
            p._currentArcadeSubLevel = subLevel;
            p._currentArcadeBombCount = bombs;
        }
        else
        {
            p._currentArcadeLevel = Math.Max(p._currentArcadeLevel, id);
            p._currentRandomLevel = id;
            p._currentRandomSubLevel = subLevel;
            p._currentRandomBombCount = bombs;
        }
        Xunit.Assert.True(g.Scene.EnterGame((GameMode)mode));
        g.Host.RunFrames(1);
        g.Host.Audio.Played.Clear();
        return g;
    }

    /// <summary>A level file with the given entries after the unused element 0.</summary>
    public static string Levels(params (string ans, string avc, string[] words)[] entries)
    {
        var root = new System.Text.Json.Nodes.JsonObject();
        var arr = new System.Text.Json.Nodes.JsonArray { new System.Text.Json.Nodes.JsonObject() };
        foreach (var (ans, avc, words) in entries)
        {
            var w = new System.Text.Json.Nodes.JsonArray();
            foreach (var word in words) w.Add(word);
            arr.Add(new System.Text.Json.Nodes.JsonObject { ["ans"] = ans, ["avc"] = avc, ["words"] = w });
        }
        root["levels"] = arr;
        return root.ToJsonString();
    }
}
