using System.Numerics;
using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Resources.Prefabs;

internal static class TopBarPrefab
{
    public static GameObject Build()
    {
        var root = new GameObject("TopBar");
        var bar = root.AddComponent<TopBar>();

        bar.bar = new GameObject("Bar", root);
        var strip = bar.bar.AddComponent<Image>();
        strip.Color = new Color(255, 255, 255, 150);
        strip.RaycastTarget = false;

        bar.backButton = GamePrefabs.RoundButton(root, "BackButton", 110, Icons.Back, Theme.Surface, Theme.Ink, bar.OnBackButtonPressed);
        bar.gameNameText = new GameObject("GameNameText", root) { Size = new Vector2(600, 120) };
        Theme.Label(bar.gameNameText, "Quillora", Theme.TitleSize, Theme.Ink);

        bar.coinButton = new GameObject("CoinButton", root) { Size = new Vector2(250, 100) };
        Theme.Card(bar.coinButton, Theme.Surface, 50);
        var coin = new GameObject("Coin", bar.coinButton) { LocalPosition = new Vector3(-80, 0, 0), LocalScale = new Vector3(1.1f, 1.1f, 1) };
        Icons.Add(coin, Theme.Gold, Icons.Coin);
        bar.coinText = new GameObject("CoinText", bar.coinButton) { Size = new Vector2(150, 100), LocalPosition = new Vector3(30, 0, 0) };
        Theme.Label(bar.coinText, "0", Theme.ButtonLabelSize + 8, Theme.Ink);
        bar.coinButton.AddComponent<Button>();
        return root;
    }
}
