using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// The frame loop shared by the window host and the headless host: input dispatch, behaviour
/// steps, routines, tweens, then deferred destruction. An engine owns everything its scene reaches
/// (services, templates, random numbers, clock, log), so engines are independent of each other.
/// </summary>
public sealed class GameEngine
{
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Behaviour> _awakeQueue = new();
    private int _suspendAwake;
    private long _drawVersion = 1;

    public GameEngine(int screenWidth = 540, int screenHeight = 960, PlatformServices? platform = null)
    {
        Platform = platform ?? new PlatformServices();
        Templates = new TemplateRegistry(this);
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Root = new GameObject(this, "Root");
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Pointer = new PointerDispatcher(this);
    }

    public GameObject Root { get; }

    /// <summary>
    /// Passes every colour a graphic of this engine is given (its swatch says where it came from), so a
    /// palette swap reaches colours set later as well as those already set; null keeps colours as given.
    /// It must give back a colour it has already passed unchanged.
    /// </summary>
    public Func<Color, Color>? Recolour { get; set; }

    /// <summary>A colour as this engine draws it: one from a palette passes <see cref="Recolour"/>, any other stays.</summary>
    public Color Adopt(Color c) => c.Swatch != 0 && Recolour is { } map ? map(c) : c;

    /// <summary>The services the host filled in for this engine.</summary>
    public PlatformServices Platform { get; }
    public TemplateRegistry Templates { get; }
    /// <summary>Work taken off the main thread, or run inline where frames are stepped.</summary>
    public BackgroundWork Background { get; } = new();
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    internal PointerDispatcher Pointer { get; }

    /// <summary>The button the pointer rests on; hosts show a hand cursor over an interactable one.</summary>
    public Button? HoveredButton => Pointer.Hovered;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>The window is in front and not minimised; a host without a window leaves it true.</summary>
    public bool WindowActive { get; set; } = true;

    /// <summary>Bumped by every change of something drawn; the window host redraws when it moves.</summary>
    public long DrawVersion => _drawVersion;

    /// <summary>A change that may touch anything drawn (the screen's size): the whole scene counts as changed.</summary>
    public void MarkDirty() => MarkDirty(Root);

    /// <summary>A change of how <paramref name="o"/> draws; its parents learn that something under them changed.</summary>
    public void MarkDirty(GameObject o)
    {
        var v = ++_drawVersion;
        o.SelfVersion = v;
        for (var p = o; p != null; p = p.Parent) p.TreeVersion = v;
    }

    /// <summary>Something animates on its own (tweens, particles): keep drawing.</summary>
    internal readonly List<ParticleEffect> Particles = new();

    public bool IsAnimating => Tweens.RunningCount > 0 || ParticleEffect.LiveCount(this) > 0;

    private double _wakeIn = double.PositiveInfinity;

    /// <summary>
    /// For a behaviour that counts time in its own step (a pulse every few seconds, a countdown): it
    /// needs a step within this many seconds. Asked during a frame, it holds until the next frame starts.
    /// </summary>
    public void WakeIn(double seconds)
    {
        if (seconds < _wakeIn) _wakeIn = Math.Max(0, seconds);
    }

    /// <summary>
    /// Seconds until something is due to change on its own: 0 while anything moves, the nearest tween
    /// delay, routine wait or asked-for step otherwise, infinity when only input can change the screen.
    /// A host may sleep on input events that long.
    /// </summary>
    public double NextChangeIn()
    {
        if (ParticleEffect.LiveCount(this) > 0) return 0;
        var next = _wakeIn;
        if (next > 0) next = Math.Min(next, Tweens.NextStepIn(Time.TimeScale));
        if (next > 0) next = Math.Min(next, Routines.NextStepIn(Time.TimeScale));
        return next;
    }

    public void SetScreenSize(int width, int height)
    {
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        MarkDirty();
    }

    /// <summary>Screen pixels (origin top left, y down) to world units (origin at the centre, y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => new(screen.X - ScreenWidth / 2f, ScreenHeight / 2f - screen.Y);
    public Vector2 WorldToScreen(Vector2 world) => new(world.X + ScreenWidth / 2f, ScreenHeight / 2f - world.Y);

    /// <summary>Runs one frame. The host fills <see cref="Input"/> before the call.</summary>
    public void Frame(float deltaTime)
    {
        _wakeIn = double.PositiveInfinity;
        Time.Advance(deltaTime);
        Pointer.Dispatch();

        var count = _behaviours.Count;
        for (var i = 0; i < count && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.destroyed || !b.awoken || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            try
            {
                if (!b.started)
                {
                    b.started = true;
                    b.Start();
                    if (b.destroyed || !b.GameObject.ActiveInHierarchy) continue;
                }
                b.Update(Time.DeltaTime);
            }
            catch (Exception e) when (e is not MissingResourceException)
            {
                // One faulty behaviour must not take the game down; it stops and says why, once.
                b.Enabled = false;
                Report($"{b.GetType().Name} on \"{b.GameObject.Path}\" (now switched off)", e);
            }
        }

        Routines.Step();
        Tweens.Step();
        ParticleEffect.StepAll(this, Time.DeltaTime);
        FlushDestroyed();
        Input.EndFrame();
    }

    /// <summary>Logs a fault of game code that the frame loop contained.</summary>
    internal void Report(string where, Exception e) =>
        Platform.Log.Log($"{where} failed: {e.GetType().Name}: {e.Message}");

    internal void Register(Behaviour b)
    {
        _behaviours.Add(b);
        if (_suspendAwake > 0) _awakeQueue.Add(b);
        else Awaken(b);
    }

    private static void Awaken(Behaviour b)
    {
        if (b.awoken || b.destroyed) return;
        b.awoken = true;
        b.Awake();
    }

    /// <summary>While a template builds its tree, Awake waits until every field is wired.</summary>
    internal void SuspendAwake() => _suspendAwake++;

    internal void ResumeAwake()
    {
        if (--_suspendAwake > 0) return;
        // Awake may build further templates; take the queue as it stands.
        var pending = _awakeQueue.ToArray();
        _awakeQueue.Clear();
        foreach (var b in pending) Awaken(b);
    }

    internal void OnActivated(GameObject o) => MarkDirty(o);

    internal void Unregister(Behaviour b)
    {
        if (b.destroyed) return;
        b.destroyed = true;
        foreach (var r in b.routines) r.Finished = true;
        b.routines.Clear();
        if (b.awoken) b.OnDestroy();
    }

    internal void QueueDestroy(GameObject o) => _destroyQueue.Add(o);

    private void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            o.DestroyNow();
            o.DetachFromParent();
        }
        _destroyQueue.Clear();
        _behaviours.RemoveAll(static b => b.destroyed);
        Tweens.DropDestroyed();
    }

    /// <summary>The single live, active object of a class (the first found), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : Behaviour
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && !b.destroyed && b.GameObject.IsAliveInHierarchy &&
                (includeInactive || b.GameObject.ActiveInHierarchy))
                return t;
        }
        return null;
    }

    /// <summary>
    /// The same lookup for callers that ask often (every frame): the object found last time is
    /// handed back while it is still alive, so the behaviours are walked only when it is gone.
    /// </summary>
    public T? FindObjectOfType<T>(ref T? remembered, bool includeInactive = false) where T : Behaviour
    {
        if (remembered is { } r && !r.destroyed && r.GameObject.IsAliveInHierarchy && (includeInactive || r.GameObject.ActiveInHierarchy))
            return r;
        return remembered = FindObjectOfType<T>(includeInactive);
    }

    public GameObject? Find(string nameOrPath) => Root.Find(nameOrPath);

    private readonly Dictionary<Type, object> _shared = new();

    /// <summary>
    /// The engine's one object of a kind (a game's stores, settings and screen state), made by
    /// <paramref name="make"/> on the first ask. It lives as long as the engine and no longer.
    /// </summary>
    public T Shared<T>(Func<GameEngine, T> make) where T : class
    {
        if (_shared.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make(this);
        _shared[typeof(T)] = made;
        return made;
    }

    /// <summary>The object of a kind made so far, or null.</summary>
    public T? SharedOrNull<T>() where T : class => _shared.TryGetValue(typeof(T), out var found) ? (T)found : null;
}

/// <summary>Frame time: scaled and real, in double precision where it accumulates.</summary>
public sealed class GameTime
{
    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Elapsed { get; private set; }
    public double UnscaledElapsed { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Elapsed += DeltaTime;
        UnscaledElapsed += dt;
        FrameCount++;
    }
}
