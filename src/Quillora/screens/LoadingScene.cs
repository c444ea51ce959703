using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Resources;

namespace Quillora.Screens;

/// <summary>The overlay shown while the game loads or waits: the logo and one line of text.</summary>
public sealed class LoadingScene : BasicUI, IWired
{
    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }

    public GameObject loadingText = null!;
    public GameObject background = null!;
    public GameObject gameLogo = null!;
    public GameObject loginButton = null!;
    /// <summary>Under the line while the start waits on the servers: Escape ends the wait.</summary>
    public GameObject skipHint = null!;

    public const string SkipHintText = "Press Esc to skip";

    private bool loginAsked;

    // Start runs at the first frame the overlay shows, which may come after a call asked for the button.
    protected override void Start()
    {
        if (!loginAsked) loginButton.SetActive(false);
    }

    public void ShowSkipHint(bool show) => skipHint.SetActive(show);

    public void ShowTextString(string loadingString)
    {
        loadingText.SetActive(true);
        var text = loadingText.GetComponent<Text>();
        if (text != null) text.Content = loadingString;
        loginButton.SetActive(false);
        loginAsked = false;
    }

    public void ShowLoginButton()
    {
        loginAsked = true;
        loginButton.SetActive(true);
        loadingText.SetActive(false);
    }

    public void OnLoginButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Wiring?.Director.LogInFacebook();
    }

    public override void UpdateSize()
    {
        background.Size = new Vector2(ScreenWidth, ScreenHeight);
        var s = new Vector3(GlobalState.MinRatio, GlobalState.MinRatio, 1);
        gameLogo.LocalScale = s;
        // The logo is a picture of the name; the lines under it grow with the text size.
        var k = Wiring?.Display.TextScale ?? 1;
        var grown = new Vector3(s.X * k, s.Y * k, 1);
        loadingText.LocalScale = grown;
        loginButton.LocalScale = grown;
        skipHint.LocalScale = grown;

        // The logo sits where the main menu's does, so the menu takes over without a jump.
        float hr = GlobalState.HeightRatio;
        var (logoY, lineY) = GlobalState.IsVertical ? (236f, -130f) : (200f, -190f);
        // The loading line stands where Play will.
        var lineX = GlobalState.IsVertical ? 0 : MainMenuScene.LandscapePlayX(k) * GlobalState.WidthRatio;
        gameLogo.LocalPosition = new Vector3(0, logoY * hr, 1);
        loadingText.LocalPosition = new Vector3(lineX, lineY * hr, 1);
        loginButton.LocalPosition = new Vector3(lineX, lineY * hr, 1);
        skipHint.LocalPosition = new Vector3(lineX, (lineY - 90 * k) * hr, 1);
    }
}
