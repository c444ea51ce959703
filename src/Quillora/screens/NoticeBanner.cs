using System.Numerics;
using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>A slim card under the top bar that tells the player about their saved progress; it never takes a press.</summary>
public sealed class NoticeBanner : BasicUI
{
    public const float Width = 1160;
    public const float Height = 150;

    public GameObject headlineText = null!;
    public GameObject detailText = null!;

    public string Headline => headlineText.GetComponent<Text>()?.Content ?? "";
    public string Detail => detailText.GetComponent<Text>()?.Content ?? "";

    public void Show(string headline, string detail)
    {
        SetText(headlineText, headline);
        SetText(detailText, detail);
        GameObject.SetActive(true);
        GameObject.MoveToLast();
        UpdateSize();
    }

    public void Hide() => GameObject.SetActive(false);

    private static void SetText(GameObject o, string content)
    {
        var text = o.GetComponent<Text>();
        if (text != null) text.Content = content;
    }

    // Just below the top bar, so the balance and the buttons stay in sight.
    public override void UpdateSize()
    {
        float mr = GlobalState.MinRatio, hr = GlobalState.HeightRatio;
        GameObject.LocalScale = new Vector3(mr, mr, 1);
        var top = ScreenHeight / 2f - TopBar.BarHeight * hr - 16 * mr;
        GameObject.LocalPosition = new Vector3(0, top - Height / 2 * mr, 1);
    }
}
