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

    /// <summary>Settles portrait or landscape once per run; a square screen counts as landscape.</summary>
    public static void SettleOrientation(int width, int height)
    {
        if (CheckedAspectRatio) return;
        IsVertical = width < height;
        OriginalWidth = IsVertical ? 1242 : 2208;
        OriginalHeight = IsVertical ? 2208 : 1242;
        CheckedAspectRatio = true;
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
