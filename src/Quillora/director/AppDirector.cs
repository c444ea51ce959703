using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Levels;
using Quillora.Players;
using Quillora.Screens;

namespace Quillora.Director;

/// <summary>The application: owns the screens, turns keys into actions and plays the sound effects.</summary>
public sealed class AppDirector : Behaviour
{
    public BasicUI? currentScene;
    public GamePlayScene? gamePlayScene;

    // One-character texts for the forwarded codes, made once so typing allocates nothing.
    private static readonly string[] TypedLetters = BuildTypedLetters();

    private static string[] BuildTypedLetters()
    {
        var table = new string[123 - 65];
        for (var c = 65; c <= 122; c++) table[c - 65] = ((char)c).ToString();
        return table;
    }

    public static readonly string[] SoundNames = { "pull-back", "place", "dialog-in", "dialog-out", "victory", "correct" };

    /// <summary>Hands the six clips that ship in resources/Sounds to the audio service.</summary>
    public static void LoadSounds()
    {
        foreach (var name in SoundNames)
            Platform.Audio.Load(name, System.IO.Path.Combine(BuiltInResources.Root, "Sounds", name + ".wav"));
    }

    public static void PlaySfx(string sfxName, float soundWeight)
    {
        switch (sfxName)
        {
            case "pull-back":
            case "place":
            case "dialog-in":
            case "dialog-out":
            case "victory":
            case "correct":
                Platform.Audio.PlayOneShot(sfxName, soundWeight);
                break;
        }
    }

    /// <summary>True when the player's Arcade level lies beyond the last level of the file.</summary>
    public static bool ReachLastArcadeLevel()
    {
        var player = GameEngine.Current?.FindObjectOfType<Player>(includeInactive: true);
        return player != null && player.currentArcadeLevel > WebLevel.GetSingleton().getNumberOfAvailableLevels();
    }

    protected override void Update(float deltaTime) => HandleKeys();

    private void HandleKeys()
    {
        var input = Engine.Input;
        var onGameplay = currentScene != null && currentScene == gamePlayScene && gamePlayScene != null;
        if (input.IsKeyPressed(Key.Space))
        {
            if (onGameplay) gamePlayScene!.OnSpaceKeyPressed();
            return;
        }
        if (input.IsKeyPressedOrRepeated(Key.Delete) || input.IsKeyPressedOrRepeated(Key.Backspace))
        {
            if (onGameplay) gamePlayScene!.OnDeleteKeyPressed();
            return;
        }
        var typed = input.TypedText;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (c < 65 || c > 122) continue;
            if (currentScene == gamePlayScene && gamePlayScene != null) gamePlayScene.EnterCharacter(TypedLetters[c - 65]);
        }
    }
}
