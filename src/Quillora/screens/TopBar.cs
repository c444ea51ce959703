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

    private void UpdateTitleText()
    {
        if (uistate == 2) gameNameText.GetComponent<Text>()!.Content = "Level " + displayingLevel;
    }

    public override void UpdateSize()
    {
        float w = ScreenWidth, h = ScreenHeight, mr = GlobalState.MinRatio;
        var scale = new Vector3(mr, mr, 1);
        bar.Size = new Vector2(w, 190 * GlobalState.HeightRatio);
        bar.LocalPosition = new Vector3(0, h / 2 - bar.Size.Y / 2, 0);
        backButton.LocalScale = scale;
        backButton.LocalPosition = new Vector3(-w / 2 + 100 * GlobalState.WidthRatio, h / 2 - 95 * GlobalState.HeightRatio, 0);
        gameNameText.LocalScale = scale;
        gameNameText.LocalPosition = new Vector3(0, h / 2 - 95 * GlobalState.HeightRatio, 0);
        coinButton.LocalScale = scale;
        coinButton.LocalPosition = new Vector3(w / 2 - 170 * GlobalState.WidthRatio, h / 2 - 95 * GlobalState.HeightRatio, 0);
    }
}
