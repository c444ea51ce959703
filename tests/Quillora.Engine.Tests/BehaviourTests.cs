/*
 * Checks when behaviours receive Awake, Start and Update, and how templates are built, placed and
 * refused. The life-cycle tests attach a Probe under Root, step Host by a set number of frames and
 * compare the calls the probe logged. The template tests register a builder under a name,
 * instantiate it by that name and inspect the resulting objects.
 */
using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class BehaviourTests : EngineTest
{
    [Fact]
    public void AwakeAtOnceStartOnceThenUpdateOnlyWhileActiveAndEnabled()
    {
        var o = new GameObject("o", Root);
        var p = o.AddComponent<Probe>();
        // No frame has run yet, so Awake comes from AddComponent itself, while Start waits for the
        // first frame.
        Assert.Equal(new[] { "Awake" }, p.Log);

        Host.RunFrames(2);
        Assert.Equal(new[] { "Awake", "Start", "Update", "Update" }, p.Log);

        o.SetActive(false);
        Host.RunFrames(3);
        Assert.Equal(2, p.Updates);

        o.SetActive(true);
        // The object is active again here, so Enabled alone must hold the updates at 2.
        p.Enabled = false;
        Host.RunFrames(3);
        Assert.Equal(2, p.Updates);

        p.Enabled = true;
        Host.RunFrames(1);
        Assert.Equal(3, p.Updates);
        // Neither showing the object again nor enabling the behaviour again may repeat Start.
        Assert.Single(p.Log, "Start");
    }

    [Fact]
    public void BehaviourBornUnderInactiveParentStartsWhenShown()
    {
        var parent = new GameObject("parent", Root);
        parent.SetActive(false);
        var p = new GameObject("o", parent).AddComponent<Probe>();
        Host.RunFrames(3);
        // An inactive parent holds back Start and Update, but not Awake.
        Assert.Equal(new[] { "Awake" }, p.Log);

        parent.SetActive(true);
        Host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "Start", "Update" }, p.Log);
    }

    [Fact]
    public void BehaviourAddedDuringAFrameStartsOnTheNext()
    {
        Probe? late = null;
        var spawner = new GameObject("spawner", Root).AddComponent<Probe>();
        // The guard spawns once only; a second spawn would replace late with a probe that has
        // logged just Awake, failing the last check.
        spawner.OnUpdate = s => { if (s.Updates == 1) late = new GameObject("late", Root).AddComponent<Probe>(); };

        Host.RunFrames(1);
        Assert.Equal(new[] { "Awake" }, late!.Log);
        Host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "Start", "Update" }, late.Log);
    }

    /// <summary>
    /// Records its wiring as text during Awake, so values set later cannot hide an early call: that
    /// would leave "unwired", "0" or "no parent".
    /// </summary>
    private sealed class Wired : Behaviour
    {
        public GameObject? Label;
        public int Number;
        public readonly List<string> SeenAtAwake = new();
        protected override void Awake()
        {
            SeenAtAwake.Add(Label?.Name ?? "unwired");
            SeenAtAwake.Add(Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SeenAtAwake.Add(GameObject.Parent?.Name ?? "no parent");
        }
    }

    [Fact]
    public void TemplateBehavioursAwakeAfterTheBuilderWiredThem()
    {
        Templates.Register("Tests/Inner", e =>
        {
            var inner = new GameObject(e, "Inner");
            var w = inner.AddComponent<Wired>();
            w.Label = inner;
            w.Number = 7;
            return inner;
        });
        Templates.Register("Tests/Outer", e =>
        {
            var outer = new GameObject(e, "Outer");
            var w = outer.AddComponent<Wired>();
            // Instantiated before the outer fields are set, to prove that finishing a nested
            // template does not wake the outer behaviour too soon.
            var inner = Templates.Instantiate("Tests/Inner", outer);
            w.Label = inner;
            w.Number = 3;
            return outer;
        });
        var host = new GameObject("Host", Root);

        var made = Templates.Instantiate<Wired>("Tests/Outer", host);

        // "Host" shows that the new object already has its parent when Awake runs.
        Assert.Equal(new[] { "Inner", "3", "Host" }, made.SeenAtAwake);
        Assert.Equal(new[] { "Inner", "7", "Outer" }, made.Label!.GetComponent<Wired>()!.SeenAtAwake);
    }

    [Fact]
    public void TemplateUnderAParentKeepsItsLocalPlacement()
    {
        Templates.Register("Tests/Piece", e => new GameObject(e, "Piece")
        {
            LocalPosition = new Vector3(10, 20, 0),
            LocalScale = new Vector3(0.5f, 0.5f, 1),
        });
        var parent = new GameObject("Parent", Root) { LocalPosition = new Vector3(100, 100, 0), LocalScale = new Vector3(2, 2, 1) };

        var piece = Templates.Instantiate("Tests/Piece", parent);

        Assert.Same(parent, piece.Parent);
        Assert.Equal(new Vector3(10, 20, 0), piece.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), piece.LocalScale);
        // The parent's scale stretches the local offset: 100 + 2 * 10 = 120 and 100 + 2 * 20 =
        // 140.
        Assert.Equal(new Vector3(120, 140, 0), piece.WorldPosition);
    }

    [Fact]
    public void UnknownTemplateOrMissingRootComponentIsReportedByName()
    {
        Templates.Register("Tests/Bare", e => new GameObject(e, "Bare"));
        var unknown = Assert.Throws<InvalidOperationException>(() => Templates.Instantiate("Tests/Nope"));
        Assert.Contains("Tests/Nope", unknown.Message);
        // This name is registered, so the failure comes from the root lacking a Wired.
        var noComponent = Assert.Throws<InvalidOperationException>(() => Templates.Instantiate<Wired>("Tests/Bare"));
        Assert.Contains("Tests/Bare", noComponent.Message);
    }

    [Fact]
    public void ComponentBelongsToOneObject()
    {
        var image = new GameObject("a", Root).AddComponent<Image>();
        Assert.Throws<InvalidOperationException>(() => new GameObject("b", Root).AddComponent(image));
        // The refused call must leave the image with its first owner.
        Assert.Equal("a", image.GameObject.Name);
    }
}
