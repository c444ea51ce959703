using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// Runs the real game with no window: a fixed time step, presses by name or position, typed keys
/// and text, and the scene read back. Frames run unthrottled.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultStep = 1f / 60f;

    /// <param name="platform">Services the caller filled in; audio, preferences, analytics and web are the host's own stand-ins.</param>
    public HeadlessHost(int width = 540, int height = 960, PlatformServices? platform = null)
    {
        Engine = new GameEngine(width, height, platform);
        Engine.Background.Inline = true;
        var services = Engine.Platform;
        Audio = new SilentAudio();
        services.Audio = Audio;
        Preferences = new MemoryPreferences();
        services.Preferences = Preferences;
        Analytics = new MemoryAnalytics();
        services.Analytics = Analytics;
        Web = new ScriptedWebClient();
        services.Web = Web;
    }

    /// <summary>The engine's services; tests replace one after the host has filled them.</summary>
    public PlatformServices Platform => Engine.Platform;

    /// <summary>Headless runs never reach the network; tests script the replies here.</summary>
    public ScriptedWebClient Web { get; }

    public MemoryPreferences Preferences { get; }
    public MemoryAnalytics Analytics { get; }

    public GameEngine Engine { get; }
    public SilentAudio Audio { get; }
    public float Step { get; set; } = DefaultStep;

    public void SetScreenSize(int width, int height) => Engine.SetScreenSize(width, height);

    public void RunFrames(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(Step);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Frame(Step);
        }
        return condition();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Step));

    public GameObject? Find(string nameOrPath) => Engine.Find(nameOrPath);

    public GameObject Get(string nameOrPath) => Find(nameOrPath) ?? throw new InvalidOperationException($"No object \"{nameOrPath}\" in the scene.");

    /// <summary>Presses and releases at a world point (origin at the screen centre, y up), one frame each.</summary>
    public void PressAt(Vector2 world)
    {
        var screen = Engine.WorldToScreen(world);
        Engine.Input.PointerPosition = screen;
        Engine.Input.PointerWentDown = true;
        Engine.Input.PointerHeld = true;
        Engine.Frame(Step);
        Engine.Input.PointerPosition = screen;
        Engine.Input.PointerWentUp = true;
        Engine.Input.PointerHeld = false;
        Engine.Frame(Step);
    }

    /// <summary>Moves the pointer to a world point for one frame, without pressing.</summary>
    public void MoveTo(Vector2 world)
    {
        Engine.Input.PointerPosition = Engine.WorldToScreen(world);
        Engine.Frame(Step);
    }

    /// <summary>Presses the centre of an object's rectangle, through the real hit-test.</summary>
    public void Press(GameObject target)
    {
        var (x, y, w, h) = target.WorldRect;
        PressAt(new Vector2(x + w / 2, y + h / 2));
    }

    public void Press(string nameOrPath) => Press(Get(nameOrPath));

    /// <summary>Types text, one frame per character.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            Engine.Input.AddTypedChar(c);
            Engine.Frame(Step);
        }
    }

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public void PressKey(Key key, bool repeat = false)
    {
        if (repeat) Engine.Input.SetKeyRepeated(key);
        else Engine.Input.SetKeyPressed(key);
        Engine.Frame(Step);
        Engine.Input.SetKeyReleased(key);
        Engine.Frame(Step);
    }

    /// <summary>The front-most raycast graphic at a world point.</summary>
    public Graphic? HitTest(Vector2 world) => Engine.Pointer.HitTest(world);
}
