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
