using System.Numerics;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Screens;

namespace Quillora.Resources.Prefabs;

/// <summary>The main menu, the loading overlay, the dialog cover and the ranking screen.</summary>
internal static class ScreenPrefabs
{
    public static void RegisterAll()
    {
        Templates.Register("Prefabs/MainMenuScene", MainMenu);
        Templates.Register("Prefabs/LoadingScene", Loading);
        Templates.Register("Prefabs/RankingScene", Ranking);
    }

    private static GameObject FullBackground(GameObject root)
    {
        var bg = new GameObject("Background", root);
        Theme.Backdrop(bg);
        return bg;
    }

    internal static GameObject PillButton(GameObject parent, string name, string label, Color face, Color ink, Vector2 size, Action onClick)
    {
        var o = new GameObject(name, parent) { Size = size };
        Theme.Card(o, face, size.Y / 2);
        Theme.Label(new GameObject("Label", o) { Size = size }, label, Theme.TitleSize, ink);
        o.AddComponent<Button>().Clicked += onClick;
        return o;
    }

    private static GameObject MainMenu()
    {
        var root = new GameObject("MainMenuScene");
        var menu = root.AddComponent<MainMenuScene>();
        menu.background = FullBackground(root);

        menu.logo = new GameObject("Logo", root) { Size = new Vector2(1100, 300) };
        const string name = "QUILLORA";
        for (var i = 0; i < name.Length; i++)
        {
            var tile = new GameObject("LogoTile" + i, menu.logo)
            {
                Size = new Vector2(120, 120),
                LocalPosition = new Vector3((i - (name.Length - 1) / 2f) * 132, i % 2 == 0 ? 10 : -10, 0),
            };
            var face = Theme.Card(tile, i == 0 ? Theme.Accent : Theme.Surface, Theme.TileRadius);
            face.RaycastTarget = false;
            Theme.Label(new GameObject("Letter", tile) { Size = tile.Size }, name[i].ToString(), 84, i == 0 ? Theme.Surface : Theme.Ink);
        }

        menu.playButton = PillButton(root, "PlayButton", "Play", Theme.Teal, Theme.Surface, new Vector2(560, 160), menu.OnPlayButtonPressed);
        menu.randomButton = PillButton(root, "RandomButton", "Random", Theme.Surface, Theme.Ink, new Vector2(560, 160), menu.OnRandomButtonPressed);
        return root;
    }

    private static GameObject Loading()
    {
        var root = new GameObject("LoadingScene");
        var loading = root.AddComponent<LoadingScene>();
        // Takes every press while it shows.
        loading.background = new GameObject("Background", root);
        var img = loading.background.AddComponent<Image>();
        img.Color = Theme.BackgroundTop;
        img.GradientBottom = Theme.BackgroundBottom;
        loading.loadingText = new GameObject("LoadingText", root) { Size = new Vector2(900, 120) };
        Theme.Label(loading.loadingText, "Loading...", Theme.TitleSize, Theme.InkSoft);
        loading.loginButton = PillButton(root, "LoginButton", "Log in", Theme.Teal, Theme.Surface, new Vector2(520, 150), () => { });
        loading.loginButton.LocalPosition = new Vector3(0, -300, 0);
        loading.loginButton.SetActive(false);
        return root;
    }

    private static GameObject Ranking()
    {
        var root = new GameObject("RankingScene");
        var ranking = root.AddComponent<RankingScene>();
        ranking.background = FullBackground(root);
        return root;
    }
}
