namespace Quillora.Engine;

/// <summary>A rectangle on screen in pixels, left/top inclusive, right/bottom exclusive; empty when it has no area.</summary>
public readonly record struct ScreenBox(float X0, float Y0, float X1, float Y1)
{
    public static readonly ScreenBox Empty;

    public bool IsEmpty => !(X1 > X0 && Y1 > Y0);

    public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    public ScreenBox Union(ScreenBox b) =>
        IsEmpty ? b : b.IsEmpty ? this : new(MathF.Min(X0, b.X0), MathF.Min(Y0, b.Y0), MathF.Max(X1, b.X1), MathF.Max(Y1, b.Y1));

    public ScreenBox Grow(float by) => IsEmpty ? this : new(X0 - by, Y0 - by, X1 + by, Y1 + by);

    /// <summary>Whether the two share any area.</summary>
    public bool Overlaps(ScreenBox b) => !IsEmpty && !b.IsEmpty && X0 < b.X1 && b.X0 < X1 && Y0 < b.Y1 && b.Y0 < Y1;
}

/// <summary>
/// Where each object drew in the last frame, and what part of the screen a change since then touches:
/// a changed object's old and new place, subtree included, so the window can redraw just that.
/// </summary>
public static class DrawnRegion
{
    /// <summary>Remembers, on each object, where its subtree drew; call after drawing the whole scene.</summary>
    public static ScreenBox Record(GameObject o, Func<GameObject, ScreenBox> own)
    {
        var box = ScreenBox.Empty;
        if (o.ActiveSelf && o.IsAlive)
        {
            box = own(o);
            for (var i = 0; i < o.ChildCount; i++) box = box.Union(Record(o.GetChild(i), own));
        }
        o.DrawnBox = box;
        return box;
    }

    /// <summary>Where the subtree draws now.</summary>
    public static ScreenBox Measure(GameObject o, Func<GameObject, ScreenBox> own)
    {
        if (!o.ActiveSelf || !o.IsAlive) return ScreenBox.Empty;
        var box = own(o);
        for (var i = 0; i < o.ChildCount; i++) box = box.Union(Measure(o.GetChild(i), own));
        return box;
    }

    /// <summary>
    /// What the changes after <paramref name="since"/> (a draw version) touch: for each changed object,
    /// where its subtree drew last time (a removed child included) and where it draws now.
    /// </summary>
    public static ScreenBox Changed(GameObject o, long since, Func<GameObject, ScreenBox> own) => Collect(o, since, own, null);

    /// <summary>
    /// The same changes as <see cref="Changed"/> as a few boxes rather than one: a letter flying from the
    /// tray to its slot touches a handful of small places, not the whole screen between them. Boxes that
    /// overlap enough to save by it are merged, and then the pairs that grow least until at most
    /// <paramref name="most"/> are left.
    /// </summary>
    public static void ChangedParts(GameObject o, long since, Func<GameObject, ScreenBox> own, List<ScreenBox> parts, int most)
    {
        parts.Clear();
        Collect(o, since, own, parts);
        Merge(parts, Math.Max(1, most));
    }

    private static ScreenBox Collect(GameObject o, long since, Func<GameObject, ScreenBox> own, List<ScreenBox>? parts)
    {
        if (o.TreeVersion <= since) return ScreenBox.Empty;
        if (o.SelfVersion > since)
        {
            var changed = o.DrawnBox.Union(Measure(o, own));
            if (!changed.IsEmpty) parts?.Add(changed);
            return changed;
        }
        // Hidden before and still hidden: hiding it would have changed it.
        if (!o.ActiveSelf || !o.IsAlive) return ScreenBox.Empty;
        var box = ScreenBox.Empty;
        for (var i = 0; i < o.ChildCount; i++) box = box.Union(Collect(o.GetChild(i), since, own, parts));
        return box;
    }

    /// <summary>Merges the pair whose union adds least beyond the two, while that adds nothing or there are more than <paramref name="most"/>.</summary>
    public static void Merge(List<ScreenBox> parts, int most)
    {
        // Past this many the pairs are not worth weighing: one box holds them all.
        if (parts.Count > 48)
        {
            var all = ScreenBox.Empty;
            foreach (var part in parts) all = all.Union(part);
            parts.Clear();
            parts.Add(all);
            return;
        }
        while (parts.Count > 1)
        {
            int bestI = 0, bestJ = 1;
            var bestCost = float.MaxValue;
            for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
            {
                var cost = parts[i].Union(parts[j]).Area - parts[i].Area - parts[j].Area;
                if (cost < bestCost) (bestI, bestJ, bestCost) = (i, j, cost);
            }
            if (bestCost > 0 && parts.Count <= most) return;
            parts[bestI] = parts[bestI].Union(parts[bestJ]);
            parts.RemoveAt(bestJ);
        }
    }
}
