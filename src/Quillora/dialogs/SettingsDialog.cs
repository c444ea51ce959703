using Quillora.Director;
using Quillora.Engine;
using Quillora.Screens;
using Quillora.Resources;

namespace Quillora.Dialogs;

/// <summary>
/// Sound on or off for the whole game, kept in the "mute" preference; the text size, reduced motion
/// and theme, kept with the window's settings; the keys, on a page of their own; and the version.
/// </summary>
public sealed class SettingsDialog : BasicUI, IWired
{
    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }

    public const string MuteKey = "mute";

    public GameObject onButton = null!;
    public GameObject offButton = null!;
    public GameObject versionText = null!;
    public GameObject mainLayer = null!;
    public GameObject keysLayer = null!;
    /// <summary>The buttons of each display row, in the order of their choices.</summary>
    public GameObject[][] choices = [];
    public GameObject[] keyPages = [];
    private int _keyPage;

    private static readonly TextSize[] Sizes = [TextSize.Normal, TextSize.Large, TextSize.Largest];
    private static readonly ThemeChoice[] Themes = [ThemeChoice.Light, ThemeChoice.Dark, ThemeChoice.System];

    protected override void Start()
    {
        var muted = Platform.Preferences.GetInt(MuteKey) == 1;
        offButton.SetActive(muted);
        onButton.SetActive(!muted);
        versionText.GetComponent<Text>()!.Content = "Version: " + GameConfig.VersionString;
        ShowChoices();
    }

    /// <summary>The chosen button of each row wears the primary face; the others the white one.</summary>
    public void ShowChoices()
    {
        var display = Wiring?.Display;
        if (display == null) return;
        int[] chosen = [Array.IndexOf(Sizes, display.TextSize), display.ReducedMotion ? 0 : 1, Array.IndexOf(Themes, display.Theme)];
        for (var r = 0; r < choices.Length && r < chosen.Length; r++)
            for (var i = 0; i < choices[r].Length; i++)
            {
                var on = i == chosen[r];
                var face = choices[r][i].GetComponent<Image>()!;
                face.Color = on ? Theme.Teal : Theme.Surface;
                face.OutlineWidth = on ? 0 : 5;
                choices[r][i].Find("Label")!.GetComponent<Text>()!.Color = on ? Theme.OnAccent : Theme.Ink;
            }
    }

    // Not gated either: a choice takes effect at once, and a text size rebuilds the dialog around it.
    public void OnChoicePressed(int row, int choice)
    {
        var display = Wiring?.Display;
        if (display == null) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        switch (row)
        {
            case 0: display.TextSize = Sizes[choice]; break;
            case 1: display.ReducedMotion = choice == 0; break;
            default: display.Theme = Themes[choice]; break;
        }
        if (GameObject.IsAlive) ShowChoices();
    }

    public void OnKeysButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        ShowKeys(true);
    }

    public void OnBackButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        ShowKeys(false);
    }

    public void OnMoreKeysButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        _keyPage = (_keyPage + 1) % Math.Max(1, keyPages.Length);
        for (var p = 0; p < keyPages.Length; p++) keyPages[p].SetActive(p == _keyPage);
    }

    /// <summary>The keys' page in place of the settings, or the settings back.</summary>
    public void ShowKeys(bool keys)
    {
        mainLayer.SetActive(!keys);
        keysLayer.SetActive(keys);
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
