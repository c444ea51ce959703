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
    public static ScreenBox Changed(GameObject o, long since, Func<GameObject, ScreenBox> own)
    {
        if (o.TreeVersion <= since) return ScreenBox.Empty;
        if (o.SelfVersion > since) return o.DrawnBox.Union(Measure(o, own));
        // Hidden before and still hidden: hiding it would have changed it.
        if (!o.ActiveSelf || !o.IsAlive) return ScreenBox.Empty;
        var box = ScreenBox.Empty;
        for (var i = 0; i < o.ChildCount; i++) box = box.Union(Changed(o.GetChild(i), since, own));
        return box;
    }
}
