using System.Numerics;
using Quillora.Engine;

namespace Quillora.Resources.Prefabs;

/// <summary>The dialog cover and the dialogs.</summary>
internal static class DialogPrefabs
{
    public static void RegisterAll()
    {
        Templates.Register("Prefabs/DialogCover", DialogCover);
    }

    private static GameObject DialogCover()
    {
        var root = new GameObject("DialogCover");
        var img = root.AddComponent<Image>();
        img.Color = new Color(20, 28, 22, 140);
        // A raycast target across the screen: nothing behind an open dialog takes presses.
        img.RaycastTarget = true;
        return root;
    }
}
