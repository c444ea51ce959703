using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>The overlay shown while the game loads or waits.</summary>
public sealed class LoadingScene : BasicUI
{
    public GameObject background = null!;
    public GameObject loadingText = null!;
    public GameObject loginButton = null!;

    public void ShowTextString(string loadingString)
    {
        loadingText.GetComponent<Text>()!.Content = loadingString;
        loginButton.SetActive(false);
    }

    public override void UpdateSize()
    {
        background.Size = new System.Numerics.Vector2(ScreenWidth, ScreenHeight);
        var s = new System.Numerics.Vector3(GlobalState.MinRatio, GlobalState.MinRatio, 1);
        loadingText.LocalScale = s;
        loginButton.LocalScale = s;
    }
}
