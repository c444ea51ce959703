using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Players;
using Quillora.Resources.Prefabs;

namespace Quillora.Director;

/// <summary>The start scene: the director holding the gameplay screen, and the single player object.</summary>
public static class StartScene
{
    /// <summary>Composes the game: its screens and player, and the wiring they are handed.</summary>
    /// <param name="forThisRun">Display choices of this run only (the command line's), over the kept ones.</param>
    public static GameWiring Build(GameEngine engine, Action<Screens.DisplaySettings>? forThisRun = null)
    {
        if (engine.Platform.System is DesktopSystem desktop)
        {
            desktop.PackageIdentifier = GameConfig.Of(engine).PackageIdentifier;
            // Our links go to the two stores too; where no store app takes them, to the store's web page.
            desktop.AllowedSchemes.Add("market");
            desktop.AllowedSchemes.Add("amzn");
            desktop.WebFallback = AppDirector.StoreWebPage;
        }
        // The built-in levels are read now, so a missing level file stops the start with its message.
        Levels.WebLevel.GetSingleton(engine);
        // Read before anything is built, so the screens are made for the player's text size.
        var display = new Screens.DisplaySettings();
        Screens.DisplaySettingsStore.Bind(display, engine.Platform.SettingsKeys, engine.Platform.Log, forThisRun);
        var templates = engine.Templates;
        GamePrefabs.RegisterAll(templates);
        ScreenPrefabs.RegisterAll(templates);
        DialogPrefabs.RegisterAll(templates, display);
        HouseAdPrefab.Register(templates);
        NoticePrefab.Register(templates);

        var directorObject = new GameObject("AppDirector", engine.Root);
        var director = directorObject.AddComponent<AppDirector>();
        director.gamePlayScene = templates.Instantiate<GamePlayScene>("Prefabs/GamePlayScene", directorObject);
        var player = new GameObject("Player", engine.Root).AddComponent<Player>();
        // Everything after this is handed its collaborators; nothing looks them up.
        var wiring = new GameWiring(director, director.gamePlayScene, player, display);
        void FollowMotion()
        {
            engine.Tweens.ReducedMotion = display.ReducedMotion;
            var motion = wiring.Scene.Motion;
            if (motion.Reduced == display.ReducedMotion) return;
            // Whatever is on its way ends where it would, so nothing is left half-way.
            if (display.ReducedMotion) motion.StopAll();
            motion.Reduced = display.ReducedMotion;
        }
        FollowMotion();
        display.Changed += FollowMotion;
        display.Changed += director.OnDisplayChanged;
        director.Wiring = wiring;
        director.gamePlayScene.Wiring = wiring;
        if (engine.Platform.FirstAdNetwork is Services.HouseAdNetwork houseAds) houseAds.Director = director;
        Screens.ThemeSwitch.Attach(engine, wiring.Display);
        return wiring;
    }
}
