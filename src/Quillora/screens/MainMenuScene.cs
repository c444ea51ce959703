using Quillora.Director;
using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>The main menu: play Arcade or Random.</summary>
public sealed class MainMenuScene : BasicUI
{
    public GameObject background = null!;
    public GameObject logo = null!;
    public GameObject playButton = null!;
    public GameObject randomButton = null!;

    public void PlayEnterAnimation(bool fromBeginning) { }

    public void OnPlayButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx("place", 1);
        Engine.FindObjectOfType<AppDirector>()?.GoToGamePlayScene(1);
    }

    public void OnRandomButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx("place", 1);
        Engine.FindObjectOfType<AppDirector>()?.GoToGamePlayScene(2);
    }

    public override void UpdateSize()
    {
        background.Size = new System.Numerics.Vector2(ScreenWidth, ScreenHeight);
        var s = new System.Numerics.Vector3(GlobalState.MinRatio, GlobalState.MinRatio, 1);
        logo.LocalScale = s;
        logo.LocalPosition = new System.Numerics.Vector3(0, 400 * GlobalState.HeightRatio, 0);
        playButton.LocalScale = s;
        playButton.LocalPosition = new System.Numerics.Vector3(0, -250 * GlobalState.HeightRatio, 0);
        randomButton.LocalScale = s;
        randomButton.LocalPosition = new System.Numerics.Vector3(0, -450 * GlobalState.HeightRatio, 0);
    }
}
