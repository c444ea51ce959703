using Quillora.Director;
using Quillora.Engine;
using Quillora.Screens;

namespace Quillora;

/// <summary>
/// A behaviour of this game: it reads the screen state and the settings of the engine it lives in,
/// under the names the rest of the code uses for them.
/// </summary>
public abstract class GameBehaviour : Behaviour
{
    protected GlobalState GlobalState => GlobalState.Of(Engine);
    protected GameConfig GameConfig => GameConfig.Of(Engine);
}

/// <summary>
/// A share of a behaviour's work kept in a class of its own (the director's dialogs, the screen's win
/// sequence): it reaches what its owner reaches, under the same names.
/// </summary>
internal abstract class GamePart(Component owner)
{
    protected GameEngine Engine => owner.GameObject.Engine;
    protected PlatformServices Platform => Engine.Platform;
    protected TemplateRegistry Templates => Engine.Templates;
    protected DebugLog DebugLog => Engine.Platform.Log;
    protected UtcClock UtcClock => Engine.Platform.Clock;
    protected GlobalState GlobalState => GlobalState.Of(Engine);
    protected GameConfig GameConfig => GameConfig.Of(Engine);
}
