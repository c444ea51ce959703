using System.Numerics;

namespace Quillora.Resources;

/// <summary>
/// Where the gameplay screen's pieces go, in design units of the reference screen: one table per
/// orientation, read by the screen's layout pass. The templates make the pieces; these place them.
/// </summary>
public sealed record GameplayLayout
{
    /// <summary>The free-coins and rate buttons: in from the side edges, down from the top edge.</summary>
    public float CornerIn { get; init; } = 192;
    public float CornerDown { get; init; } = 210;

    /// <summary>Half the height of the top row's buttons and of the bottom row's, where the slot band ends.</summary>
    public float TopRowHalfHeight { get; init; } = 49;
    public float BottomRowHalfHeight { get; init; } = 38;

    /// <summary>The slot column fills at most this share of the band between the rows.</summary>
    public float BandFill { get; init; } = 0.95f;

    /// <summary>The tray's scale: MinRatio in portrait; this times HeightRatio in landscape.</summary>
    public float TrayScale { get; init; } = 1;

    /// <summary>Portrait: the tray's centre below the screen's. Landscape: its centre above the bottom edge.</summary>
    public float TrayY { get; init; }

    /// <summary>Portrait: the button row's height from the centre. Landscape: the buttons share the top row.</summary>
    public float ButtonRowY { get; init; }

    /// <summary>Landscape with the tray beside the column: the column's band ends this far above the bottom edge.</summary>
    public float BottomEdgeMargin { get; init; } = 60;

    /// <summary>The shuffle and clear buttons on the left, share and hints mirrored on the right.</summary>
    public float OuterButtonX { get; init; }
    public float InnerButtonX { get; init; }

    /// <summary>The won card: the panel, its size, and the continue button on it.</summary>
    public Vector3 WonPanelAt { get; init; }
    public Vector2 WonPanelSize { get; init; }
    public Vector3 ContinueAt { get; init; }

    /// <summary>The height the won card's list of words may take before it is scaled down.</summary>
    public float WonBlockHeight { get; init; }

    public static readonly GameplayLayout Portrait = new()
    {
        TrayY = -861,
        ButtonRowY = -525,
        OuterButtonX = 525,
        InnerButtonX = 386,
        WonPanelAt = new(0, 95, 0),
        WonPanelSize = new(1080, 1670),
        ContinueAt = new(0, -620, 0),
        WonBlockHeight = 1301.5f,
    };

    public static readonly GameplayLayout Landscape = new()
    {
        TrayScale = 0.73f,
        TrayY = 243,
        OuterButtonX = 465,
        InnerButtonX = 604,
        WonPanelAt = new(0, 10, 0),
        WonPanelSize = new(1300, 1260),
        ContinueAt = new(0, -510, 0),
        WonBlockHeight = 855,
    };

    public static GameplayLayout For(bool vertical) => vertical ? Portrait : Landscape;
}
