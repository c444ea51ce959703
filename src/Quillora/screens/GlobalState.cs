using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>Screen state shared by every screen of one game, and the input gate.</summary>
public sealed class GlobalState
{
    /// <summary>The game's one screen state: each engine has its own.</summary>
    public static GlobalState Of(GameEngine engine) => engine.Shared(static _ => new GlobalState());

    public float OriginalWidth = 1242;
    public float OriginalHeight = 2208;
    public bool IsVertical = true;
    public bool CheckedAspectRatio;
    public float WidthRatio = 1;
    public float HeightRatio = 1;
    public float MinRatio = 1;
    /// <summary>Closed while a dialog slides in and while a won level waits for its continue button.</summary>
    public bool allowUserInput
    {
        get => Input.IsOpen;
        set { if (value) Input.Open(); else Input.Hold(InputHold.Other); }
    }

    /// <summary>Who holds the input closed, and why; the game's screens ask it through <see cref="allowUserInput"/>.</summary>
    public InputGate Input { get; } = new();

    /// <summary>
    /// Portrait when the screen is narrower than tall, else landscape (a square counts as landscape).
    /// A desktop window can be turned by resizing it, so this follows the screen on every layout pass
    /// instead of once per run. True when the orientation was set or changed.
    /// </summary>
    public bool SettleOrientation(int width, int height)
    {
        var vertical = width < height;
        if (CheckedAspectRatio && vertical == IsVertical) return false;
        IsVertical = vertical;
        OriginalWidth = IsVertical ? 1242 : 2208;
        OriginalHeight = IsVertical ? 2208 : 1242;
        CheckedAspectRatio = true;
        return true;
    }

    public void UpdateRatios(int width, int height)
    {
        WidthRatio = width / OriginalWidth;
        HeightRatio = height / OriginalHeight;
        MinRatio = Math.Min(WidthRatio, HeightRatio);
    }
}
