/*
 * Builds a playable gameplay screen directly under the engine root and keeps its layout in step
 * with the window. Start registers prefabs and sets the screen ratios before it instantiates the
 * scene and top bar, then enters the game with argument 1. It finally attaches a watcher, whose
 * per-frame Update recomputes the ratios and resizes both after a size change.
 */
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Players;
using Quillora.Resources.Prefabs;
using Quillora.Screens;

namespace Quillora.Director;

/// <summary>
/// Temporary start-up that shows the gameplay screen straight away, until the application
/// director takes over start-up and navigation.
/// </summary>
public static class TemporaryGameplayStartup
{
    public static void Start(GameEngine engine)
    {
        engine.MakeCurrent();
        GamePrefabs.RegisterAll();
        AppDirector.LoadSounds();
        GlobalState.SettleOrientation(engine.ScreenWidth, engine.ScreenHeight);
        GlobalState.UpdateRatios(engine.ScreenWidth, engine.ScreenHeight);

        var director = new GameObject("AppDirector", engine.Root);
        var app = director.AddComponent<AppDirector>();
        var player = new GameObject("Player", engine.Root).AddComponent<Player>();

        var gameplay = Templates.Instantiate<GamePlayScene>("Prefabs/GamePlayScene", director);
        var topBar = Templates.Instantiate<TopBar>("Prefabs/TopBar", director);
        player.UpdateGoldToListeners();
        app.gamePlayScene = gameplay;
        app.currentScene = gameplay;
        gameplay.EnterGame(1);
        topBar.UpdateSize();
        director.AddComponent<TemporaryLayoutWatch>().Watch(gameplay, topBar);
    }
}

/// <summary>Lays the screen out again one frame after the window's size changes.</summary>
public sealed class TemporaryLayoutWatch : Behaviour
{
    private GamePlayScene? _gameplay;
    private TopBar? _topBar;
    private int _width, _height;
    private bool _pending;

    /// <summary>
    /// Records the current size as the baseline, so the first Update does not take the size already
    /// laid out for a change.
    /// </summary>
    public void Watch(GamePlayScene gameplay, TopBar topBar)
    {
        _gameplay = gameplay;
        _topBar = topBar;
        _width = Engine.ScreenWidth;
        _height = Engine.ScreenHeight;
    }

    protected override void Update(float deltaTime)
    {
        // Checked before the comparison below, so a change seen in frame 5 is laid out in frame 6;
        // another change in frame 6 sets the flag again for frame 7.
        if (_pending)
        {
            _pending = false;
            GlobalState.UpdateRatios(Engine.ScreenWidth, Engine.ScreenHeight);
            _gameplay?.UpdateSize();
            _topBar?.UpdateSize();
        }
        if (Engine.ScreenWidth != _width || Engine.ScreenHeight != _height)
        {
            _width = Engine.ScreenWidth;
            _height = Engine.ScreenHeight;
            _pending = true;
        }
    }
}
