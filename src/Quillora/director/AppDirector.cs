using Quillora.Engine;
using Quillora.Levels;

namespace Quillora.Director;

/// <summary>Application-wide calls the screens make: sound effects and the end of the Arcade levels.</summary>
public sealed class AppDirector : Behaviour
{
    public static void PlaySfx(string sfxName, float soundWeight) => Services.Audio.PlayOneShot(sfxName, soundWeight);

    /// <summary>True when the player's Arcade level lies beyond the last level of the file.</summary>
    public static bool ReachLastArcadeLevel()
    {
        var player = GameEngine.Current?.FindObjectOfType<Players.Player>();
        return player != null && player.currentArcadeLevel > WebLevel.GetSingleton().getNumberOfAvailableLevels();
    }
}
