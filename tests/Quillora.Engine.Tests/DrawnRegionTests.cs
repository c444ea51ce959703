/*
 * Checks the region to draw again after a change, told as one box and as several parts. The main
 * theory records what was drawn, notes the draw version, makes one named change, runs a frame and
 * asks what changed since then. Record has to come before the change, so that old places can still
 * be told once objects have moved or gone. A second theory feeds lists of boxes straight to Merge
 * and counts what is left.
 */
using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class DrawnRegionTests : EngineTest
{
    // In world units: what the region math needs is only that a box follows its object.
    private static ScreenBox Own(GameObject o)
    {
        // Groups and boards have no image, so they add no box of their own.
        if (o.GetComponent<Image>() == null) return ScreenBox.Empty;
        var (x, y, w, h) = o.WorldRect;
        return new ScreenBox(x, y, x + w, y + h);
    }

    private static readonly Func<GameObject, ScreenBox> OwnBox = Own;

    private GameObject Box(string name, GameObject parent, float x, float y, float size)
    {
        var o = Rect(name, parent, x, y, size, size);
        o.AddComponent<Image>();
        return o;
    }

    private static bool Inside(ScreenBox inner, ScreenBox outer) =>
        inner.X0 >= outer.X0 && inner.Y0 >= outer.Y0 && inner.X1 <= outer.X1 && inner.Y1 <= outer.Y1;

    /// <summary>
    /// The comparisons are strict: a box ending at 50 and one starting at 50 only touch and do not
    /// overlap.
    /// </summary>
    private static bool Overlaps(ScreenBox a, ScreenBox b) => a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    public static TheoryData<string> Changes => new()
    {
        "hint moves", "hint grows", "tile destroyed", "group switched off", "group gains a child",
        "tile moved into the group", "hidden child changes", "nothing",
    };

    [Theory, MemberData(nameof(Changes))]
    public void AChangeCoversItsOldAndNewPlaceAndNothingFarOff(string change)
    {
        var bar = Rect("Bar", Root, 0, 400, 540, 80);
        var hint = Box("Hint", bar, 200, 0, 40);
        // A removed child marks its parent, whose whole subtree counts: the tile sits on a board of its own.
        var board = Rect("Board", Root, -200, -300, 100, 100);
        var tile = Box("Tile", board, 0, 0, 50);
        var group = Rect("Group", Root, 0, 0, 200, 200);
        Box("A", group, -50, 0, 30);
        Box("B", group, 50, 0, 30);
        var hidden = Rect("Hidden", Root, 0, -200, 100, 100);
        var hiddenChild = Box("HiddenChild", hidden, 0, 0, 20);
        // Switched off before the recording, so its child is no part of what was drawn and moving
        // it later must give an empty region.
        hidden.SetActive(false);
        var far = Box("Far", Root, -200, 300, 40);
        Host.RunFrames(1);
        DrawnRegion.Record(Root, OwnBox);
        var since = Engine.DrawVersion;
        var old = new List<ScreenBox>();

        switch (change)
        {
            // Own is read before each change, since afterwards it gives only the new place, or
            // none.
            case "hint moves": old.Add(Own(hint)); hint.LocalPosition = new Vector3(150, 0, 0); break;
            // At 1.15 times its size the hint goes from 40 to 46 units, so the old box alone would
            // not cover it.
            case "hint grows": old.Add(Own(hint)); hint.LocalScale = new Vector3(1.15f, 1.15f, 1); break;
            case "tile destroyed": old.Add(Own(tile)); tile.Destroy(); break;
            // The children's boxes are taken because the group's own box is empty.
            case "group switched off": old.Add(Own(group.GetChild(0))); old.Add(Own(group.GetChild(1))); group.SetActive(false); break;
            case "group gains a child": Box("C", group, 0, 60, 30); break;
            case "tile moved into the group": old.Add(Own(tile)); tile.SetParent(group); break;
            case "hidden child changes": hiddenChild.LocalPosition = new Vector3(5, 5, 0); break;
            case "nothing": break;
            default: throw new ArgumentException(change);
        }
        Host.RunFrames(1);
        var region = DrawnRegion.Changed(Root, since, OwnBox);

        Assert.All(old, box => Assert.True(Inside(box, region), $"{box} is not in {region}"));
        if (change is "nothing" or "hidden child changes") Assert.True(region.IsEmpty, $"{region} for no visible change");
        else if (change != "group switched off" && change != "tile destroyed")
        {
            // Where the changed objects are now is in it too.
            var moved = change.StartsWith("hint", StringComparison.Ordinal) ? Own(hint) : change == "group gains a child" ? Own(group.GetChild(2)) : Own(tile);
            Assert.True(Inside(moved, region), $"{moved} is not in {region}");
        }
        // Far guards against a region that holds the right places only because it is too large,
        // such as the whole screen.
        Assert.False(Overlaps(Own(far), region), $"untouched {Own(far)} is in {region}");
        // Told in parts, each place lies whole in one of them, and nothing far off is in any.
        var parts = new List<ScreenBox>();
        DrawnRegion.ChangedParts(Root, since, OwnBox, parts, 6);
        Assert.All(old, box => Assert.Contains(parts, part => Inside(box, part)));
        Assert.All(parts, part => Assert.True(Inside(part, region), $"part {part} is outside {region}"));
        Assert.DoesNotContain(parts, part => Overlaps(Own(far), part));
        // What was drawn is remembered afresh, so the next frame starts from nothing changed.
        DrawnRegion.Record(Root, OwnBox);
        Assert.True(DrawnRegion.Changed(Root, Engine.DrawVersion, OwnBox).IsEmpty);
    }

    /// <summary>
    /// Each row gives the places and the count left under a limit of 6. Nine small boxes come down
    /// to exactly 6, but sixty come down to 1, so a very long list is not merged merely as far as
    /// the limit.
    /// </summary>
    public static TheoryData<string, ScreenBox[], int> Parts => new()
    {
        { "the same place twice", new[] { new ScreenBox(10, 10, 50, 50), new ScreenBox(10, 10, 50, 50) }, 1 },
        { "one inside another", new[] { new ScreenBox(0, 0, 100, 100), new ScreenBox(20, 20, 40, 40) }, 1 },
        { "a tray tile and its slot far above", new[] { new ScreenBox(90, 860, 150, 925), new ScreenBox(240, 300, 300, 360) }, 2 },
        { "more small places than the most", Enumerable.Range(0, 9).Select(i => new ScreenBox(i * 60, i * 100, i * 60 + 20, i * 100 + 20)).ToArray(), 6 },
        { "too many to weigh", Enumerable.Range(0, 60).Select(i => new ScreenBox(i * 9, 0, i * 9 + 4, 4)).ToArray(), 1 },
    };

    [Theory, MemberData(nameof(Parts))]
    public void PartsMergeWhereThatSavesOrWhenTooMany(string what, ScreenBox[] places, int expected)
    {
        // Merge changes the list it is given, so it gets a copy and the places stay whole for the
        // checks below.
        var parts = places.ToList();
        DrawnRegion.Merge(parts, 6);
        Assert.True(parts.Count == expected, $"{what}: {parts.Count} parts");
        // Merging must not lose a place. In the row that keeps 2 parts, the boxes cover 60 × 65 +
        // 60 × 60 = 7500 units and the box round both 210 × 625 = 131250, so the sum is well under
        // a tenth, 13125.
        Assert.All(places, box => Assert.Contains(parts, part => Inside(box, part)));
        // Apart, two far places cost far less than the box round both.
        if (expected == 2) Assert.True(parts.Sum(p => p.Area) < 0.1f * places[0].Union(places[1]).Area);
    }
}
