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

        notice.headlineText = new GameObject("HeadlineText", root) { Size = new Vector2(size.X - 80, 62), LocalPosition = new Vector3(0, 30, 0) };
        Theme.Label(notice.headlineText, "", 50, Theme.AccentInk);
        notice.detailText = new GameObject("DetailText", root) { Size = new Vector2(size.X - 80, 52), LocalPosition = new Vector3(0, -34, 0) };
        Theme.Label(notice.detailText, "", 40, Theme.Ink, bold: false);
        return root;
    }
}
