using System.Numerics;
using Quillora.Engine;

namespace Quillora.Engine.Tests;

/// <summary>Each test gets a fresh headless engine with quiet, seeded services of its own.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Host = new HeadlessHost();
        Host.Platform.Log.ToStandardError = false;
        Host.Platform.Random.Seed(1);
    }

    protected HeadlessHost Host { get; }
    protected GameEngine Engine => Host.Engine;
    protected GameObject Root => Host.Engine.Root;

    /// <summary>An object with a rectangle centred on (x, y) in world units.</summary>
    protected static GameObject Rect(string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = new GameObject(name, parent) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(w, h) };
        return o;
    }

    protected static Image Face(string name, GameObject parent, float x, float y, float w, float h)
        => Rect(name, parent, x, y, w, h).AddComponent<Image>();

    protected TemplateRegistry Templates => Host.Engine.Templates;

    public virtual void Dispose() { }
}

/// <summary>A behaviour that writes down its lifecycle and lets a test hook each step.</summary>
public class Probe : Behaviour
{
    public readonly List<string> Log = new();
    public int Updates;
    public Action<Probe>? OnAwake, OnStart, OnUpdate, OnDestroyed;

    protected override void Awake() { Log.Add("Awake"); OnAwake?.Invoke(this); }
    protected override void Start() { Log.Add("Start"); OnStart?.Invoke(this); }
    protected override void Update(float deltaTime) { Log.Add("Update"); Updates++; OnUpdate?.Invoke(this); }
    protected override void OnDestroy() { Log.Add("OnDestroy"); OnDestroyed?.Invoke(this); }
}

public sealed class OtherProbe : Probe { }
