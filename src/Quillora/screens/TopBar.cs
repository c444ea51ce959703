using System.Numerics;
using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>The strip across the top: title and gold during play.</summary>
public sealed class TopBar : BasicUI, Players.GoldListener
{
    public GameObject coinButton = null!;
    public GameObject backButton = null!;
    public GameObject gameNameText = null!;
    public GameObject coinText = null!;
    public GameObject bar = null!;
    public int uistate;
    public int displayingLevel;

    protected override void Awake()
    {
        
        Engine.FindObjectOfType<Players.Player>(includeInactive: true)?.AddGoldListener(this);
    }

    public void SetDisplayingLevel(int indisplayingLevel)
    {
        displayingLevel = indisplayingLevel;
        UpdateTitleText();
    }

    public void GoToGamePlayState()
    {
        uistate = 2;
        backButton.SetActive(true);
        gameNameText.SetActive(true);
        coinButton.SetActive(true);
        UpdateTitleText();
    }

    public void UpdateGold(int newGold) => coinText.GetComponent<Text>()!.Content = newGold.ToString();

    public void GoToMainMenuState()
    {
        uistate = 1;
        backButton.SetActive(false);
        gameNameText.SetActive(true);
        coinButton.SetActive(true);
        UpdateTitleText();
    }

    public void OnBackButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        Director.AppDirector.PlaySfx("pull-back", 1);
        Engine.FindObjectOfType<Director.AppDirector>()?.GoToMainMenuScene(true);
    }

    private void UpdateTitleText()
    {
        var title = gameNameText.GetComponent<Text>()!;
        if (uistate == 2) title.Content = "Level " + displayingLevel;
        else if (uistate == 1) title.Content = Director.GameConfig.GameName;
    }

    // The director puts the bar's origin at the top-left corner of the screen.
    public override void UpdateSize()
    {
        float w = ScreenWidth, mr = GlobalState.MinRatio, hr = GlobalState.HeightRatio, wr = GlobalState.WidthRatio;
        var scale = new Vector3(mr, mr, 1);
        bar.Size = new Vector2(w, 190 * hr);
        bar.LocalPosition = new Vector3(w / 2, -bar.Size.Y / 2, 0);
        backButton.LocalScale = scale;
        backButton.LocalPosition = new Vector3(100 * wr, -95 * hr, 0);
        gameNameText.LocalScale = scale;
        gameNameText.LocalPosition = new Vector3(w / 2, -95 * hr, 0);
        coinButton.LocalScale = scale;
        coinButton.LocalPosition = new Vector3(w - 170 * wr, -95 * hr, 0);
    }
}
