using Quillora.Director;
using Quillora.Engine;
using Quillora.Screens;
using Quillora.Resources;

namespace Quillora.Dialogs;

/// <summary>Sound on or off for the whole game, kept in the "mute" preference, and the version of the build.</summary>
public sealed class SettingsDialog : BasicUI, IWired
{
    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }

    public const string MuteKey = "mute";

    public GameObject onButton = null!;
    public GameObject offButton = null!;
    public GameObject versionText = null!;

    protected override void Start()
    {
        var muted = Platform.Preferences.GetInt(MuteKey) == 1;
        offButton.SetActive(muted);
        onButton.SetActive(!muted);
        versionText.GetComponent<Text>()!.Content = "Version: " + GameConfig.VersionString;
    }

    // The sound switches work even while the dialog slides in: they are not gated.
    public void OnSoundOnButtonPressed()
    {
        offButton.SetActive(true);
        onButton.SetActive(false);
        SaveMute(1);
        Platform.Audio.MasterVolume = 0;
    }

    public void OnSoundOffButtonPressed()
    {
        offButton.SetActive(false);
        onButton.SetActive(true);
        SaveMute(0);
        Platform.Audio.MasterVolume = 1;
        // Played after the volume is back, so the player hears that sound returned.
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
    }

    public void OnCloseButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Wiring?.Director.CloseDialog();
    }

    private void SaveMute(int value)
    {
        Platform.Preferences.SetInt(MuteKey, value);
        Platform.Preferences.Flush();
    }
}
