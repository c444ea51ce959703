using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Resources;

namespace Quillora.Screens;

/// <summary>
/// The strip across the top that stays while the screens change beneath it: gold counter, title,
/// congratulation word and the menu or back button. It follows the screen through three states.
/// </summary>
public sealed class TopBar : BasicUI, Players.GoldListener, IWired
{
    private GameWiring? _parts;

    /// <summary>The game's collaborators, given by the director that makes the bar: the gold it shows is the player's.</summary>
    public GameWiring? Wiring
    {
        get => _parts;
        set
        {
            _parts = value;
            value?.Player.AddGoldListener(this);
        }
    }

    public GameObject coinButton = null!;
    public GameObject menuButton = null!;
    public GameObject backButton = null!;
    public GameObject gameNameText = null!;
    public GameObject coinText = null!;
    public GameObject congratulationsText = null!;
    /// <summary>0 none yet, 1 main menu, 2 gameplay, 3 won.</summary>
    public int uistate;
    public readonly List<GameObject> coinSymbols = new();
    public int displayingLevel = 1;
    public bool displayingRandom;
    /// <summary>0 the title shows the level, 1 the game's name; lasts for the run only.</summary>
    public int ingameTitleMode;

    public const string TweenName = "top-bar-tween";
    public const float BarHeight = 134;
    public const int CoinsPerFlight = 4;

    public static readonly string[] CongratulationWords = { "Congratulations!", "Well Done!", "Good Job!", "Amazing!", "Awesome!" };

    protected override void Awake()
    {
        backButton.SetActive(false);
        congratulationsText.SetActive(false);
        UpdateTitleText();
    }

    private void UpdateTitleText()
    {
        gameNameText.GetComponent<Text>()!.Content = ingameTitleMode != 0 ? GameConfig.GameName
            : _title ?? (displayingRandom ? "Random level " : "Level ") + displayingLevel;
        if (TextScale > 1) FitTitle();
    }

    // A board that is not a numbered level (the daily) names itself.
    private string? _title;

    /// <summary>A title in place of the level's number, until the next level is shown.</summary>
    public void SetDisplayingTitle(string title)
    {
        _title = title;
        UpdateTitleText();
    }

    /// <summary>The level on the bar; a Random level says so, since its number is not the player's next level.</summary>
    public void SetDisplayingLevel(int indisplayingLevel, bool random = false)
    {
        displayingLevel = indisplayingLevel;
        displayingRandom = random;
        _title = null;
        UpdateTitleText();
    }

    public void OnTitlePressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        if (ingameTitleMode == 0) ingameTitleMode = 1;
        else if (ingameTitleMode == 1) ingameTitleMode = 0;
        UpdateTitleText();
    }

    public void UpdateGold(int newGold)
    {
        var text = coinText.GetComponent<Text>()!;
        text.Content = newGold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.FontSize = CoinFontSize(text.Content.Length);
    }

    /// <summary>Long balances shrink so they stay inside the counter.</summary>
    public static float CoinFontSize(int length) => Math.Max(6, 40 - 3 * Math.Max(0, length - 4));

    // The director puts the bar's origin at the top-left corner of the screen, so y runs negative downwards.
    public override void UpdateSize()
    {
        Engine.Tweens.Stop(TweenName);
        float w = ScreenWidth, wr = GlobalState.WidthRatio, hr = GlobalState.HeightRatio, mr = GlobalState.MinRatio;
        GameObject.Size = new Vector2(w, BarHeight * hr);
        var y = -BarHeight / 2 * hr;
        menuButton.LocalPosition = new Vector3(76 * wr, y, 1);
        backButton.LocalPosition = new Vector3(76 * wr, y, 1);
        gameNameText.LocalPosition = new Vector3(190 * wr, y, 1);
        // Larger text grows the counter from its right end, which keeps its margin to the edge.
        var half = coinButton.Size.X / 2 * mr;
        coinButton.LocalPosition = new Vector3(w - 174 * wr - half * (TextScale - 1), y, 1);

        // Before the first state nothing of the bar shows.
        var scale = uistate == 0 ? Vector3.Zero : new Vector3(mr, mr, 1);
        menuButton.LocalScale = scale;
        backButton.LocalScale = scale;
        var grown = new Vector3(scale.X * TextScale, scale.Y * TextScale, scale.Z);
        gameNameText.LocalScale = grown;
        coinButton.LocalScale = grown;
        FitTitle();
        congratulationsText.LocalScale = grown;
        if (uistate != 0) congratulationsText.LocalPosition = new Vector3(w - 28 * wr, y, 1);
    }

    /// <summary>
    /// The title's box ends short of the counter, however large the text; larger, it also hugs its
    /// words, so the won state's cheer at the other end stays clear of it.
    /// </summary>
    private void FitTitle()
    {
        var mr = GlobalState.MinRatio;
        var counterLeft = coinButton.LocalPosition.X - coinButton.Size.X / 2 * mr * TextScale;
        var titleRoom = (counterLeft - gameNameText.LocalPosition.X) / (mr * TextScale) - 20;
        if (TextScale > 1 && gameNameText.GetComponent<Text>() is { } title)
            titleRoom = Math.Min(titleRoom, Resources.Theme.TextWidth(title.Content, title.FontSize, title.Bold) + 20);
        gameNameText.Size = new Vector2(Math.Min(TitleWidth, titleRoom), gameNameText.Size.Y);
    }

    /// <summary>The title's box, as the template makes it.</summary>
    private const float TitleWidth = 560;

    /// <summary>The player's text size: what carries text in the bar grows with it.</summary>
    private float TextScale => Wiring?.Display.TextScale ?? 1;

    private Vector3 FullScale(GameObject o)
    {
        var mr = GlobalState.MinRatio * (o == menuButton || o == backButton ? 1 : TextScale);
        return new Vector3(mr, mr, 1);
    }

    private void PopIn(GameObject o, float delay = 0) =>
        o.ScaleTo(FullScale(o), 0.4f).Delay(delay).SetEase(Ease.OutBack).Named(TweenName);

    // Each change first lays out the state it leaves, so a pop-in still running ends at full size.
    public void GoToMainMenuState()
    {
        UpdateSize();
        uistate = 1;
        menuButton.SetActive(true);
        coinButton.SetActive(true);
        backButton.SetActive(false);
        gameNameText.SetActive(false);
        congratulationsText.SetActive(false);
        PopIn(menuButton);
        PopIn(coinButton, 0.2f);
    }

    public void GoToGamePlayState()
    {
        UpdateSize();
        uistate = 2;
        backButton.SetActive(true);
        gameNameText.SetActive(true);
        coinButton.SetActive(true);
        menuButton.SetActive(false);
        congratulationsText.SetActive(false);
        backButton.LocalScale = Vector3.Zero;
        PopIn(backButton);
    }

    public void GoToWonState()
    {
        UpdateSize();
        uistate = 3;
        gameNameText.SetActive(true);
        congratulationsText.SetActive(true);
        menuButton.SetActive(false);
        backButton.SetActive(false);
        coinButton.SetActive(false);
        congratulationsText.GetComponent<Text>()!.Content = CongratulationWords[WordIndex(EngineRandom.Value())];
        congratulationsText.LocalScale = Vector3.Zero;
        PopIn(congratulationsText);
    }

    // A draw of exactly 1 would point one past the last word.
    internal static int WordIndex(double r) => Math.Clamp((int)(r * CongratulationWords.Length), 0, CongratulationWords.Length - 1);

    /// <summary>Four coins fly from the middle of the screen into the gold counter and fade on the way.</summary>
    public void PlayEarnedCoinAnimation()
    {
        foreach (var old in coinSymbols) old.Destroy();
        coinSymbols.Clear();
        float w = ScreenWidth, h = ScreenHeight, mr = GlobalState.MinRatio;
        for (var i = 0; i < CoinsPerFlight; i++)
        {
            var coin = Templates.Instantiate("Prefabs/CoinSymbol", GameObject);
            coin.LocalPosition = new Vector3(0.5f * w, -0.65f * h, 1);
            coin.LocalScale = new Vector3(mr, mr, 1);
            coin.MoveWorldTo(CoinTarget(), 0.36f).Delay(0.08f * i).SetEase(Ease.OutExpo);
            coin.GetComponent<Image>()?.CrossFadeAlpha(0, 0.72f + 0.16f * i);
            coinSymbols.Add(coin);
        }
    }

    /// <summary>The counter's coin icon, which sits 0.39 of the counter's width right of its centre.</summary>
    internal Vector3 CoinTarget()
    {
        var remembered = coinButton.WorldPosition;
        var local = coinButton.LocalPosition;
        coinButton.LocalPosition = local with { X = local.X + 0.39f * coinButton.Size.X * coinButton.LocalScale.X };
        var target = coinButton.WorldPosition;
        coinButton.WorldPosition = remembered;
        return target;
    }

    public void OnMenuButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Wiring?.Director.OpenSettingsDialog();
    }

    public void OnBackButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        Wiring?.Director.GoToMainMenuScene(true);
    }

    public void OnCoinButtonPressed() => AppDirector.PlaySfx(Engine, Sound.Place, 1);
}
