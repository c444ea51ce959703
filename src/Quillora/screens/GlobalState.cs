namespace Quillora.Screens;

/// <summary>Screen state shared by every screen, and the input gate.</summary>
public static class GlobalState
{
    public static float OriginalWidth = 1242;
    public static float OriginalHeight = 2208;
    public static bool IsVertical = true;
    public static bool CheckedAspectRatio;
    public static float WidthRatio = 1;
    public static float HeightRatio = 1;
    public static float MinRatio = 1;
    /// <summary>Closed while a dialog slides in and while a won level waits for its continue button.</summary>
    public static bool allowUserInput = true;

    /// <summary>
    /// Portrait when the screen is narrower than tall, else landscape (a square counts as landscape).
    /// A desktop window can be turned by resizing it, so this follows the screen on every layout pass
    /// instead of once per run. True when the orientation was set or changed.
    /// </summary>
    public static bool SettleOrientation(int width, int height)
    {
        var vertical = width < height;
        if (CheckedAspectRatio && vertical == IsVertical) return false;
        IsVertical = vertical;
        OriginalWidth = IsVertical ? 1242 : 2208;
        OriginalHeight = IsVertical ? 2208 : 1242;
        CheckedAspectRatio = true;
        return true;
    }

    public static void UpdateRatios(int width, int height)
    {
        WidthRatio = width / OriginalWidth;
        HeightRatio = height / OriginalHeight;
        MinRatio = Math.Min(WidthRatio, HeightRatio);
    }

    /// <summary>Back to the values at the start of the application (tests).</summary>
    internal static void Reset()
    {
        OriginalWidth = 1242; OriginalHeight = 2208; IsVertical = true; CheckedAspectRatio = false;
        WidthRatio = HeightRatio = MinRatio = 1; allowUserInput = true;
    }
}
