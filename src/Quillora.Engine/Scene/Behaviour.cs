using System.Collections;

namespace Quillora.Engine;

/// <summary>
/// Game code attached to an object. Awake runs once when it is created (for templates, after the
/// whole tree is built); Start once before its first frame while active; Update every frame while active.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool awoken, started, destroyed;
    internal readonly List<Routine> routines = new();

    /// <summary>The engine's services (audio, preferences, system, web, analytics, ad networks).</summary>
    protected PlatformServices Platform => Engine.Platform;
    protected TemplateRegistry Templates => Engine.Templates;
    protected DebugLog DebugLog => Engine.Platform.Log;
    protected EngineRandom EngineRandom => Engine.Platform.Random;
    protected UtcClock UtcClock => Engine.Platform.Clock;

    /// <summary>A disabled behaviour gets no frame step.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsActiveAndEnabled => Enabled && !destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update(float deltaTime) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a resumable routine owned by this behaviour. Its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);

    public void StopAllRoutines()
    {
        foreach (var r in routines) r.Finished = true;
        routines.Clear();
    }
}
