/*
 * Checks the object tree and the buttons placed in it: world placement, active flags, destruction,
 * lookups, then hover, press and click. Tests build small trees under Root, change them directly
 * or from a Probe's hooks, and run frames where the engine has to finish the work. Destruction has
 * two stages that many checks depend on: Destroy makes an object count as gone for lookups at
 * once, but it keeps its place in the tree until the end of the next frame run. Active state,
 * hover and button look are mostly read with no frame in between, so they must follow a change
 * immediately.
 */
using System.Collections;
using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// A child's local position is scaled and then moved by its parent, and the result goes through
    /// the grandparent the same way. In the fourth row (8, 1) scaled by (0.5, 4) is (4, 4), moved
    /// by (10, -5) is (14, -1), doubled is (28, -2), and moved by -20 is (8, -2). The last row
    /// mirrors x: (5 + 10) * -1 = -15.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        // grandparent pos, grandparent scale, parent pos, parent scale, child local, child world
        { Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.One, new(5, 6, 0), new(5, 6, 0) },
        { new(100, 50, 0), Vector3.One, Vector3.Zero, Vector3.One, new(5, 6, 0), new(105, 56, 0) },
        { Vector3.Zero, new(2, 3, 1), new(10, 10, 0), Vector3.One, new(5, 6, 0), new(30, 48, 0) },
        { new(-20, 0, 0), new(2, 2, 1), new(10, -5, 0), new(0.5f, 4, 1), new(8, 1, 0), new(8, -2, 0) },
        { Vector3.Zero, new(-1, 1, 1), new(10, 0, 0), Vector3.One, new(5, 0, 0), new(-15, 0, 0) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void WorldPositionFollowsMovedAndScaledParents(Vector3 gpPos, Vector3 gpScale, Vector3 pPos, Vector3 pScale, Vector3 local, Vector3 world)
    {
        var gp = new GameObject("gp", Root) { LocalPosition = gpPos, LocalScale = gpScale };
        var p = new GameObject("p", gp) { LocalPosition = pPos, LocalScale = pScale };
        var c = new GameObject("c", p) { LocalPosition = local };

        AssertNear(world, c.WorldPosition);

        // Writing the world position back from elsewhere lands on the same local placement.
        c.LocalPosition = new Vector3(999, -999, 0);
        c.WorldPosition = world;
        AssertNear(local, c.LocalPosition);
        AssertNear(world, c.WorldPosition);
    }

    [Fact]
    public void WorldRectUsesPivotAndScale()
    {
        var p = new GameObject("p", Root) { LocalPosition = new Vector3(100, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var c = new GameObject("c", p) { LocalPosition = new Vector3(10, 10, 0), Size = new Vector2(30, 20), Pivot = new Vector2(0, 1) };
        // Pivot at the top-left corner: the rectangle hangs below and right of (120, 20).
        var (x, y, w, h) = c.WorldRect;
        // The pivot lands at 100 + 10 * 2 = 120 and 10 * 2 = 20, and the size doubles to 60 by 40.
        // X and Y name the corner with the lowest coordinates, so the top at 20 puts Y at 20 - 40
        // = -20.
        Assert.Equal((120f, -20f, 60f, 40f), (x, y, w, h));
    }

    [Fact]
    public void ActiveFlagIsOwnedButInheritedInHierarchy()
    {
        var parent = new GameObject("parent", Root);
        var child = new GameObject("child", parent);

        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        // The child's own flag is cleared while its parent is off. Switching the parent back on
        // must not revive it, as an object is active in the hierarchy only when its own flag and
        // its parents' flags are on.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.True(parent.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);

        child.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameAndTakesChildrenAlong()
    {
        var parent = new GameObject("parent", Root);
        var child = new GameObject("child", parent);
        var parentProbe = parent.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();

        // The child carries a routine, a tween and an update, so the test sees whether destroying
        // its parent ends all three. The tween lasts 10 s, far beyond the frames run here, so it
        // can't finish by itself.
        var steps = 0;
        var routine = childProbe.StartRoutine(Forever(() => steps++));
        var tween = child.MoveTo(new Vector3(100, 0, 0), 10f);
        var completed = false;
        tween.OnComplete(() => completed = true);
        Host.RunFrames(2);

        var updatesBefore = childProbe.Updates;
        var stepsBefore = steps;
        // Probe counts the update before calling the hook, so after two frames this fires in the
        // third, while the tree is being updated. Removing objects at that moment would cut the
        // child's part of the frame short.
        parentProbe.OnUpdate = p => { if (p.Updates == 3) parent.Destroy(); };
        Host.RunFrames(1);

        // The frame that asked for it still ran every part of the tree.
        Assert.Equal(updatesBefore + 1, childProbe.Updates);
        Assert.Equal(stepsBefore + 1, steps);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, Root.Children);
        Assert.Contains("OnDestroy", parentProbe.Log);
        Assert.Contains("OnDestroy", childProbe.Log);
        Assert.False(routine.IsRunning);

        // Position and draw version are noted after the removal. Five more frames must change
        // neither: a tween or routine left behind would move the child, raise a count or keep the
        // engine animating.
        var position = child.LocalPosition;
        var version = Engine.DrawVersion;
        Host.RunFrames(5);
        Assert.Equal(stepsBefore + 1, steps);
        Assert.Equal(updatesBefore + 1, childProbe.Updates);
        Assert.Equal(position, child.LocalPosition);
        Assert.False(completed);
        Assert.False(Engine.IsAnimating);
        Assert.Equal(version, Engine.DrawVersion);
        // OnDestroy is logged exactly once, even though frames went on after the removal.
        Assert.Single(childProbe.Log, "OnDestroy");
    }

    [Fact]
    public void DestroyedObjectStaysInPlaceUntilTheFrameEnds()
    {
        var parent = new GameObject("parent", Root);
        var child = new GameObject("child", parent);
        child.AddComponent<Probe>();

        // No frame is running here, so the object is only marked: IsAlive turns false at once,
        // while IsDestroyed, the tree links and the components wait for the next frame's end.
        parent.Destroy();

        Assert.Contains(parent, Root.Children);
        Assert.Same(parent, child.Parent);
        Assert.NotNull(child.GetComponent<Probe>());
        Assert.False(parent.IsDestroyed);
        Assert.False(parent.IsAlive);

        Host.RunFrames(1);
        Assert.DoesNotContain(parent, Root.Children);
        Assert.Null(parent.Parent);
    }

    [Fact]
    public void OnDestroyMayMoveAChildOutOfTheDyingTree()
    {
        var keep = new GameObject("keep", Root);
        var parent = new GameObject("parent", Root);
        var pooled = new GameObject("pooled", parent);
        // The parent's OnDestroy has to run while its child can still be moved away. If the
        // children were destroyed first, or from a list taken earlier, pooled would go down with
        // the parent despite its new place under keep.
        parent.AddComponent<Probe>().OnDestroyed = _ => pooled.SetParent(keep);

        parent.Destroy();
        Host.RunFrames(1);

        Assert.True(parent.IsDestroyed);
        Assert.Same(keep, pooled.Parent);
        Assert.False(pooled.IsDestroyed);
    }

    /// <summary>
    /// Children are kept in drawing order, first one at the back. Moving one object leaves the
    /// order of the others alone: a, b, c becomes c, a, b and then c, b, a, and SiblingIndex counts
    /// from zero.
    /// </summary>
    [Fact]
    public void MoveToFirstAndLastChangeDrawOrder()
    {
        var a = new GameObject("a", Root);
        var b = new GameObject("b", Root);
        var c = new GameObject("c", Root);

        c.MoveToFirst();
        Assert.Equal(new[] { c, a, b }, Root.Children);
        a.MoveToLast();
        Assert.Equal(new[] { c, b, a }, Root.Children);
        Assert.Equal(2, a.SiblingIndex);
    }

    [Fact]
    public void FindObjectOfTypeSkipsDestroyedAndInactive()
    {
        var dying = new GameObject("dying", Root).AddComponent<Probe>();
        var hidden = new GameObject("hidden", Root).AddComponent<Probe>();
        var dyingParent = new GameObject("dyingParent", Root);
        var insideDying = new GameObject("inside", dyingParent).AddComponent<Probe>();
        var live = new GameObject("live", Root).AddComponent<Probe>();
        hidden.GameObject.SetActive(false);

        dying.GameObject.Destroy();
        dyingParent.Destroy();
        // Pending removal already counts as gone, for the object and everything under it.
        Assert.Same(live, Engine.FindObjectOfType<Probe>());
        // The hidden probe stands before the live one in the tree, so it wins once inactive
        // objects are let in. The dying one stands earlier still and is skipped either way:
        // includeInactive does not bring back objects awaiting removal.
        Assert.Same(hidden, Engine.FindObjectOfType<Probe>(includeInactive: true));

        Host.RunFrames(1);
        Assert.Same(live, Engine.FindObjectOfType<Probe>());
        live.GameObject.Destroy();
        Host.RunFrames(1);
        Assert.Null(Engine.FindObjectOfType<Probe>());
        Assert.Same(hidden, Engine.FindObjectOfType<Probe>(includeInactive: true));
        // OtherProbe derives from Probe, and a search for the derived type must not return a plain
        // Probe.
        Assert.Null(Engine.FindObjectOfType<OtherProbe>(includeInactive: true));
        Assert.True(insideDying.GameObject.IsDestroyed);
    }

    [Fact]
    public void ARememberedLookupIsRenewedOnceItsObjectIsGone()
    {
        var first = new GameObject("first", Root).AddComponent<Probe>();
        Probe? remembered = null;
        Assert.Same(first, Engine.FindObjectOfType(ref remembered));
        var second = new GameObject("second", Root).AddComponent<Probe>();
        Assert.Same(first, Engine.FindObjectOfType(ref remembered));
        first.GameObject.Destroy();
        // The remembered probe is replaced as soon as Destroy is called, with no frame run in
        // between. The ref argument is updated too, so the caller's next lookup starts from the
        // new object.
        Assert.Same(second, Engine.FindObjectOfType(ref remembered));
        Assert.Same(second, remembered);
        second.GameObject.SetActive(false);
        // A remembered object that is merely inactive is no valid answer either, unless the caller
        // asks for inactive ones.
        Assert.Null(Engine.FindObjectOfType(ref remembered));
        Assert.Same(second, Engine.FindObjectOfType(ref remembered, includeInactive: true));
    }

    /// <summary>
    /// The walk starts with the object itself, then finishes one child's branch before the next.
    /// Switching b off also drops b1, whose own flag is still on, and "plain" never appears because
    /// it has no Probe.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "root", "a", "a1" })]
    [InlineData(true, new[] { "root", "a", "a1", "b", "b1" })]
    public void GetComponentsInChildrenWalksDepthFirst(bool includeInactive, string[] expected)
    {
        var top = new GameObject("root", Root);
        top.AddComponent<Probe>();
        var a = new GameObject("a", top);
        a.AddComponent<Probe>();
        new GameObject("a1", a).AddComponent<Probe>();
        var b = new GameObject("b", top);
        b.AddComponent<Probe>();
        new GameObject("b1", b).AddComponent<Probe>();
        new GameObject("plain", top);
        b.SetActive(false);

        var names = top.GetComponentsInChildren<Probe>(includeInactive).Select(p => p.GameObject.Name);
        Assert.Equal(expected, names);
        // Both a and a1 carry a Probe; the object's own component comes before those of its
        // children.
        Assert.Same(a.GetComponent<Probe>(), a.GetComponentInChildren<Probe>());
    }

    /// <summary>
    /// A query may start at any depth, but the names after the first must be direct children in
    /// turn: "Row/Slot" matches, "Board/Slot" does not because Row lies between. Of two objects
    /// named Slot the depth-first one wins, so Board's deeper Slot comes before Menu's. Gone awaits
    /// removal, which hides it and its Inner child from names and paths alike.
    /// </summary>
    [Theory]
    [InlineData("Slot", "Root/Board/Row/Slot")]
    [InlineData("Board/Row/Slot", "Root/Board/Row/Slot")]
    [InlineData("Menu/Slot", "Root/Menu/Slot")]
    [InlineData("Row", "Root/Board/Row")]
    [InlineData("Row/Slot", "Root/Board/Row/Slot")]
    [InlineData("Board/Slot", null)]
    [InlineData("Missing", null)]
    [InlineData("Board/Missing/Slot", null)]
    [InlineData("Gone", null)]
    [InlineData("Gone/Inner", null)]
    [InlineData("Inner", null)]
    public void FindByNameOrPath(string query, string? expectedPath)
    {
        var board = new GameObject("Board", Root);
        var row = new GameObject("Row", board);
        new GameObject("Slot", row);
        var menu = new GameObject("Menu", Root);
        new GameObject("Slot", menu);
        var gone = new GameObject("Gone", Root);
        new GameObject("Inner", gone);
        gone.Destroy();

        Assert.Equal(expectedPath, Engine.Find(query)?.Path);
    }

    [Fact]
    public void ObjectCannotBecomeChildOfItsDescendant()
    {
        var a = new GameObject("a", Root);
        var b = new GameObject("b", a);
        // The move would close a loop in the tree. It has to be refused before a link changes,
        // which the two parent checks afterwards confirm.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(Root, a.Parent);
        Assert.Same(a, b.Parent);
    }

    /// <summary>
    /// Runs the step on each resume and has no end of its own, so its ticks stop only when
    /// something stops the routine.
    /// </summary>
    private static IEnumerator Forever(Action step)
    {
        while (true) { step(); yield return null; }
    }

    /// <summary>
    /// Scaling and dividing back rounds floats, so positions are compared by distance, with less
    /// than a thousandth of a unit allowed.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

public sealed class HoverTests : EngineTest
{
    /// <summary>
    /// Along x the back button covers -100 to 100 and the front one 20 to 80. So -50 meets only the
    /// back, 50 meets both and the later sibling wins, and 500 meets neither. The button being left
    /// is told before the one being entered.
    /// </summary>
    [Fact]
    public void TheFrontMostButtonUnderThePointerIsHoveredUntilThePointerLeavesOrItGoes()
    {
        var back = Face("back", Root, 0, 0, 200, 200).GameObject.AddComponent<Button>();
        var front = Face("front", Root, 50, 0, 60, 60).GameObject.AddComponent<Button>();
        var changes = new List<string>();
        back.HoverChanged += h => changes.Add("back " + h);
        front.HoverChanged += h => changes.Add("front " + h);

        Host.MoveTo(new Vector2(-50, 0));
        Assert.Same(back, Engine.HoveredButton);
        Host.MoveTo(new Vector2(50, 0));
        Assert.Same(front, Engine.HoveredButton);
        Assert.True(front.IsHovered);
        Assert.False(back.IsHovered);
        Host.MoveTo(new Vector2(500, 0));
        Assert.Null(Engine.HoveredButton);
        Assert.Equal(new[] { "back True", "back False", "front True", "front False" }, changes);

        // A button hidden under a resting pointer is hovered no more.
        Host.MoveTo(new Vector2(50, 0));
        front.GameObject.SetActive(false);
        Assert.Null(Engine.HoveredButton);
        }

    [Fact]
    public void AHeldButtonLooksPushedInUntilReleaseAndADisabledOneNeverLightsUp()
    {
        var button = Face("button", Root, 0, 0, 200, 100).GameObject.AddComponent<Button>();
        var label = new GameObject("label", button.GameObject) { Size = new Vector2(100, 40), LocalPosition = new Vector3(40, 0, 0) };
        var clicks = 0;
        button.Clicked += () => clicks++;

        Host.MoveTo(Vector2.Zero);
        Assert.Equal(ButtonLook.Hovered, button.Look);

        // The press is written straight into the engine's input, with the world point turned into
        // screen coordinates first. It takes a frame for the button to act on it.
        var input = Engine.Input;
        input.PointerPosition = Engine.WorldToScreen(Vector2.Zero);
        input.PointerWentDown = input.PointerHeld = true;
        Host.RunFrames(1);
        Assert.Equal(ButtonLook.Pressed, button.Look);
        // Pushed in about its centre, children with it.
        Assert.Equal(200 * Button.PressedScale, button.GameObject.WorldRect.W, 3);
        // The label sits 40 units from the button's centre, so its own position shrinks by the
        // same factor as the button's width.
        Assert.Equal(40 * Button.PressedScale, label.WorldPosition.X, 3);

        // Released elsewhere: no click, and the look comes back.
        input.PointerPosition = Engine.WorldToScreen(new Vector2(400, 0));
        input.PointerWentUp = true;
        input.PointerHeld = false;
        Host.RunFrames(1);
        Assert.Equal(0, clicks);
        Assert.Equal(ButtonLook.Normal, button.Look);
        Assert.Equal(200, button.GameObject.WorldRect.W, 3);

        Host.MoveTo(Vector2.Zero);
        button.Interactable = false;
        // Look is read without a frame in between, so it must follow Interactable and IsFocused at
        // once. While disabled, neither the resting pointer nor the focus lights the button; once
        // enabled it is Hovered again without a pointer move.
        Assert.Equal(ButtonLook.Normal, button.Look);
        button.IsFocused = true;
        Assert.Equal(ButtonLook.Normal, button.Look);
        button.Interactable = true;
        Assert.Equal(ButtonLook.Hovered, button.Look);
    }

    /// <summary>
    /// A click made from code goes through the press first: components implementing
    /// IPointerDownHandler, then the PointerDown event, then Clicked. On an inactive object none of
    /// them runs.
    /// </summary>
    [Fact]
    public void ClickRunsThePressDownHandlersThenTheClickAndSkipsAHiddenButton()
    {
        var button = Face("button", Root, 0, 0, 200, 100).GameObject.AddComponent<Button>();
        var order = new List<string>();
        button.GameObject.AddComponent(new DownRecorder(order));
        button.PointerDown += () => order.Add("down event");
        button.Clicked += () => order.Add("click");
        button.Click();
        Assert.Equal(new[] { "down handler", "down event", "click" }, order);

        order.Clear();
        button.GameObject.SetActive(false);
        button.Click();
        Assert.Empty(order);
    }

    /// <summary>
    /// Takes no subscription: the button has to find it through the interface among the components
    /// of its own object.
    /// </summary>
    private sealed class DownRecorder(List<string> order) : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown() => order.Add("down handler");
    }
}
