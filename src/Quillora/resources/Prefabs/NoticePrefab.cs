using System.Numerics;
using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Resources.Prefabs;

/// <summary>The notice about saved progress: a headline and one line of detail on a warm card.</summary>
internal static class NoticePrefab
{
    public const string Path = "Prefabs/Notice";

    public static void Register(TemplateRegistry templates) => templates.Register(Path, Build);

    private static GameObject Build(GameEngine engine)
    {
        var size = new Vector2(NoticeBanner.Width, NoticeBanner.Height);
        var root = new GameObject(engine, "Notice") { Size = size };
        var notice = root.AddComponent<NoticeBanner>();
        Theme.Card(root, Theme.AccentSoft, 36).RaycastTarget = false;

        notice.headlineText = new GameObject("HeadlineText", root) { Size = new Vector2(size.X - 200, 66), LocalPosition = new Vector3(0, 34, 0) };
        Theme.Label(notice.headlineText, "", Theme.SmallestTextSize + 2, Theme.AccentInkOnTint);
        notice.detailText = new GameObject("DetailText", root) { Size = new Vector2(size.X - 200, 62), LocalPosition = new Vector3(0, -38, 0) };
        Theme.Label(notice.detailText, "", Theme.SmallestTextSize, Theme.Ink, bold: false);
        // The player may put it away; it comes back at the next failure.
        notice.closeButton = GamePrefabs.RoundButton(root, "CloseButton", 72, Icons.Close, Theme.Surface, Theme.Ink, notice.OnCloseButtonPressed);
        notice.closeButton.LocalPosition = new Vector3(size.X / 2 - 56, size.Y / 2 - 48, 0);
        return root;
    }
}
