/*
 * Tests how CoverLayer treats an object flagged IsCover: which cover Find picks, when
 * BeneathVersion changes, and what Hides reports. Build makes a fresh scene for each case, in
 * which order under Root is drawing order, so Screen lies beneath Cover and Notice above it. The
 * theories make at most one named change to that scene and compare the result; the fact walks one
 * scene through several states, each step relying on the one before.
 */
using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class CoverLayerTests : EngineTest
{
    // Root: Screen (Board/Tile, Bar), Cover (Panel/Button), Notice.
    private sealed record Scene(GameObject Screen, GameObject Tile, GameObject Bar, GameObject Cover, Image Dim, GameObject Panel, GameObject Notice);

    private Scene Build()
    {
        var screen = Rect("Screen", Root, 0, 0, 540, 960);
        screen.AddComponent<Image>();
        var board = Rect("Board", screen, 0, 0, 500, 500);
        var tile = Rect("Tile", board, 0, 0, 50, 50);
        tile.AddComponent<Text>().Content = "A";
        var bar = Rect("Bar", screen, 0, 400, 540, 80);
        var cover = Rect("Cover", Root, 0, 0, 540, 960);
        cover.IsCover = true;
        var dim = cover.AddComponent<Image>();
        // Alpha 140 leaves the dim partly see-through, and that is enough for Find to accept the
        // cover; at alpha 0 it would not.
        dim.Color = new Color(0, 0, 0, 140);
        var panel = Rect("Panel", cover, 0, 0, 400, 300);
        Rect("Button", panel, 0, -100, 200, 60).AddComponent<Image>();
        var notice = Rect("Notice", Root, 0, 300, 400, 80);
        notice.AddComponent<Text>().Content = "Saved";
        return new Scene(screen, tile, bar, cover, dim, panel, notice);
    }

    /// <summary>
    /// The flag says whether the change must alter the version. Changes to the cover, its contents
    /// or later siblings must leave it alone, so the picture beneath need not be redrawn.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "tile moves", true },
        { "tile text", true },
        { "screen colour", true },
        // The cover's own look is drawn over the picture while it changes, not in it.
        { "dim fades", false },
        { "tile destroyed", true },
        { "bar gains a child", true },
        { "bar switched off", true },
        { "notice brought beneath", true },
        { "tile moved into the panel", true },
        { "screen resized", true },
        { "panel slides", false },
        { "panel's button recoloured", false },
        { "notice text", false },
        { "new object over everything", false },
    };

    [Theory, MemberData(nameof(Changes))]
    public void OnlyChangesBeneathTheCoverMoveItsVersion(string change, bool beneath)
    {
        var s = Build();
        Assert.Same(s.Cover, CoverLayer.Find(Root));
        var before = CoverLayer.BeneathVersion(s.Cover);
        switch (change)
        {
            case "tile moves": s.Tile.LocalPosition = new Vector3(5, 0, 0); break;
            case "tile text": s.Tile.GetComponent<Text>()!.Content = "B"; break;
            case "screen colour": s.Screen.GetComponent<Image>()!.Color = new Color(1, 2, 3); break;
            case "dim fades": s.Dim.Color = s.Dim.Color.WithAlpha(0.3f); break;
            case "tile destroyed": s.Tile.Destroy(); break;
            case "bar gains a child": _ = new GameObject("Badge", s.Bar); break;
            case "bar switched off": s.Bar.SetActive(false); break;
            // Moved to first under Root, the notice is now drawn before the cover and so joins
            // what lies beneath.
            case "notice brought beneath": s.Notice.MoveToFirst(); break;
            // The tile leaves the board for the cover's own subtree, so what lies beneath changes
            // by losing it.
            case "tile moved into the panel": s.Tile.SetParent(s.Panel); break;
            case "screen resized": Engine.SetScreenSize(600, 1000); break;
            case "panel slides": s.Panel.LocalPosition = new Vector3(0, 50, 0); break;
            case "panel's button recoloured": s.Panel.GetChild(0).GetComponent<Image>()!.Color = new Color(9, 9, 9); break;
            case "notice text": s.Notice.GetComponent<Text>()!.Content = "Not saved"; break;
            case "new object over everything": _ = new GameObject("Ring", Root); break;
            default: throw new ArgumentException(change);
        }
        // A frame is run between the two readings, so a version that crept up by itself every
        // frame would fail the false cases.
        Host.RunFrames(1);
        Assert.Equal(beneath, CoverLayer.BeneathVersion(s.Cover) != before);
    }

    [Fact]
    public void AHiddenCoverHidesNothingAndTheLastShownOneWins()
    {
        var s = Build();
        // Fully transparent, the cover hides nothing, so Find skips it although IsCover is still
        // set.
        s.Dim.Color = s.Dim.Color.WithAlpha(0);
        Assert.Null(CoverLayer.Find(Root));

        s.Dim.Color = s.Dim.Color.WithAlpha(0.5f);
        // The card sits inside Notice, not directly under Root: a nested cover is found too, and
        // it wins over Cover because it is drawn later.
        var card = Rect("Card", s.Notice, 0, 0, 540, 960);
        card.IsCover = true;
        card.AddComponent<Image>().Color = Color.White;
        Assert.Same(card, CoverLayer.Find(Root));

        s.Notice.SetActive(false);
        Assert.Same(s.Cover, CoverLayer.Find(Root));
        s.Cover.Destroy();
        Assert.Null(CoverLayer.Find(Root));
    }

    /// <summary>
    /// Columns are the object asked about, the change made first (empty for none) and the expected
    /// answer. Root contains the cover, so it does not count as hidden.
    /// </summary>
    public static TheoryData<string, string, bool> Hidden => new()
    {
        { "tile", "", true },
        { "screen", "", true },
        { "panel", "", false },
        { "cover", "", false },
        { "notice", "", false },
        { "root", "", false },
        { "tile", "dim faded out", false },
        { "tile", "cover switched off", false },
        { "tile", "notice turned cover", true },
        { "notice", "moved beneath", true },
    };

    // What a cover hides may hold still (a pulse under a card would redraw the picture beneath for every step).
    [Theory, MemberData(nameof(Hidden))]
    public void ACoverHidesOnlyWhatIsDrawnBeforeIt(string what, string change, bool hidden)
    {
        var s = Build();
        switch (change)
        {
            case "dim faded out": s.Dim.Color = s.Dim.Color.WithAlpha(0); break;
            case "cover switched off": s.Cover.SetActive(false); break;
            case "notice turned cover":
                // Cover is destroyed so that the tile can be hidden by Notice alone, the later
                // sibling that now acts as the cover.
                s.Cover.Destroy();
                s.Notice.IsCover = true;
                s.Notice.AddComponent<Image>().Color = Color.White;
                break;
            case "moved beneath": s.Notice.MoveToFirst(); break;
        }
        var o = what switch
        {
            "tile" => s.Tile,
            "screen" => s.Screen,
            "panel" => s.Panel,
            "cover" => s.Cover,
            "notice" => s.Notice,
            "root" => Root,
            _ => throw new ArgumentException(what),
        };
        Assert.Equal(hidden, CoverLayer.Hides(o));
    }
}
