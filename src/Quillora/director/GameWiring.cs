using Quillora.Gameplay;
using Quillora.Players;
using Quillora.Screens;

namespace Quillora.Director;

/// <summary>
/// The game's main collaborators, made once where the game is composed and handed to each screen,
/// dialog and card as it is made, so that none of them looks another up.
/// </summary>
public sealed class GameWiring(AppDirector director, GamePlayScene scene, Player player, DisplaySettings? display = null)
{
    public AppDirector Director { get; } = director;
    public GamePlayScene Scene { get; } = scene;
    public Player Player { get; } = player;
    /// <summary>The player's text size, motion and theme choices.</summary>
    public DisplaySettings Display { get; } = display ?? new();
    /// <summary>Made by the director when it starts; null before that.</summary>
    public TopBar? TopBar => Director.topBar;
}

/// <summary>Something the director makes (a dialog, a screen) that needs the game's collaborators.</summary>
public interface IWired
{
    GameWiring? Wiring { set; }
}
