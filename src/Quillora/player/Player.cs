using Quillora.Engine;

namespace Quillora.Players;

/// <summary>
/// The player's profile: progress per mode. Kept in memory for now; loading and saving it
/// arrives with the preference store.
/// </summary>
public sealed class Player : Behaviour
{
    public int _gold = 400;
    public int currentArcadeLevel = 1;
    public int currentArcadeSubLevel;
    public int currentArcadeBombCount;
    public int currentArcadeRevealCount;
    public int currentRandomLevel = 1;
    public int currentRandomSubLevel;
    public int currentRandomBombCount;
    public int currentRandomRevealCount;

    public int gold => _gold;
}
