namespace Quillora.Engine;

/// <summary>
/// Finds the layer that hides what lies beneath it, and tells when that part of the scene last changed,
/// so a window can keep it as one picture while a dialog or the won card is up.
/// </summary>
public static class CoverLayer
{
    /// <summary>The last cover in draw order that is active and alive with a visible image, or null.</summary>
    public static GameObject? Find(GameObject root)
    {
        GameObject? found = null;
        Search(root, ref found);
        return found;
    }

    /// <summary>
    /// Whether a shown cover is drawn over <paramref name="o"/>: what it hides need not move, and if it
    /// did the picture beneath would be drawn again for every step of it. Something inside the cover,
    /// or holding it, is not hidden by it.
    /// </summary>
    public static bool Hides(GameObject o)
    {
        var root = o;
        while (root.Parent is { } p) root = p;
        var cover = Find(root);
        return cover != null && DrawnBefore(o, cover);
    }

    // Whether a is drawn wholly before b: neither holds the other, and where their lines part a's comes first.
    private static bool DrawnBefore(GameObject a, GameObject b)
    {
        for (var p = b; p != null; p = p.Parent) if (p == a) return false;
        for (var ca = a; ca.Parent is { } pa; ca = pa)
        {
            if (ca == b) return false;
            var cb = ChildOnPath(pa, b);
            if (cb != null) return ca.SiblingIndex < cb.SiblingIndex;
        }
        return false;
    }

    // The child of parent that o is or lies in, or null when o is not beneath parent.
    private static GameObject? ChildOnPath(GameObject parent, GameObject o)
    {
        for (var c = o; c.Parent is { } p; c = p)
            if (p == parent) return c;
        return null;
    }

    private static void Search(GameObject o, ref GameObject? found)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        // A cover faded out (the board's cover while a level is played) hides nothing.
        if (o.IsCover && o.GetComponent<Image>() is { Color.A: > 0 }) found = o;
        for (var i = 0; i < o.ChildCount; i++) Search(o.GetChild(i), ref found);
    }

    /// <summary>
    /// The latest change among everything drawn before <paramref name="cover"/>: the parents' own
    /// changes, and whole subtrees of the siblings drawn before each. The cover's own components are
    /// not counted (<see cref="GameObject.SelfVersion"/> says when they changed).
    /// </summary>
    public static long BeneathVersion(GameObject cover)
    {
        long version = 0;
        var child = cover;
        while (child.Parent is { } parent)
        {
            version = Math.Max(version, parent.SelfVersion);
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i);
                if (sibling == child) break;
                version = Math.Max(version, sibling.TreeVersion);
            }
            child = parent;
        }
        return version;
    }
}
