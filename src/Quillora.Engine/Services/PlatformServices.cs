namespace Quillora.Engine;

/// <summary>One-shot sound playback with a volume scale, and a master volume.</summary>
public interface IAudioService
{
    void Load(string clipName, string filePath);
    void PlayOneShot(string clipName, float volumeScale);
    float MasterVolume { get; set; }
}

/// <summary>The key/value preference store: integers and texts, flushed to storage on demand.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int fallback = 0);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void Flush();

    /// <summary>Why saving fails, in a few words for the player; null while saves succeed.</summary>
    string? SaveProblem => null;

    /// <summary>
    /// While saves fail, tries again with what the last failed save held. A try that fails as before
    /// is not counted among <see cref="FailedSaves"/>: the player was told already.
    /// </summary>
    void RetrySave() { }

    /// <summary>Saves that have failed so far: a notice the player closed comes back at the next one.</summary>
    int FailedSaves => 0;

    /// <summary>A one-time note for the player that a profile could not be read, naming the file kept; null otherwise.</summary>
    string? LostProfileNote => null;
}

/// <summary>What the operating system offers the game.</summary>
public interface ISystemService
{
    /// <summary>Opens an address with the system (browser or store app).</summary>
    void OpenUrl(string url);
    string Platform { get; }
    string PackageIdentifier { get; }
    /// <summary>Sends the game to the background (minimises the window on the desktop).</summary>
    void MoveTaskToBack();
    /// <summary>False when a link would not leave the game (an offline run): a link to offer is then not shown.</summary>
    bool OpensLinks => true;
}

/// <summary>Silent audio that remembers what was played (headless runs, no sound device).</summary>
public sealed class SilentAudio : IAudioService
{
    // Made at the first play: a list of this tuple has no ahead-of-time code, and compiling it cost the
    // window's thread its first JIT before the window could open.
    private List<(string Clip, float Volume)>? _played;
    public List<(string Clip, float Volume)> Played => _played ??= new();
    public float MasterVolume { get; set; } = 1f;
    public void Load(string clipName, string filePath) { }
    public void PlayOneShot(string clipName, float volumeScale) => Played.Add((clipName, volumeScale));
}

/// <summary>
/// Stands in for the sound device until it opens: keeps the clips the game loads, its volume and the
/// one-shots it starts, and hands them over in that order once the device (or silence) is there.
/// </summary>
public sealed class PendingAudio : IAudioService
{
    // A start plays a sound or two at most; a flood of them would only come out late as a burst.
    private const int MaxKeptPlays = 8;

    private readonly List<(string Clip, string Path)> _loads = new();
    // A class, not a tuple: lists of classes share code compiled ahead of time, so making this one on the
    // window's thread before it opens compiles nothing.
    private sealed record Play(string Clip, float Volume);
    private readonly List<Play> _plays = new();

    public float MasterVolume { get; set; } = 1f;

    public void Load(string clipName, string filePath) => _loads.Add((clipName, filePath));

    public void PlayOneShot(string clipName, float volumeScale)
    {
        if (_plays.Count < MaxKeptPlays) _plays.Add(new Play(clipName, volumeScale));
    }

    /// <summary>Gives the kept volume, clips and one-shots to <paramref name="audio"/>, then forgets them.</summary>
    public void HandTo(IAudioService audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        audio.MasterVolume = MasterVolume;
        foreach (var (clip, path) in _loads) audio.Load(clip, path);
        foreach (var (clip, volume) in _plays) audio.PlayOneShot(clip, volume);
        _loads.Clear();
        _plays.Clear();
    }
}

/// <summary>Preferences kept in memory only.</summary>
public sealed class MemoryPreferences : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new();
    public int FlushCount { get; private set; }
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void Flush() => FlushCount++;
}

/// <summary>A desktop system service: links open in the default browser; the log tells what happened.</summary>
public sealed class DesktopSystem(DebugLog log) : ISystemService
{
    public Action? Minimise { get; set; }
    public List<string> OpenedUrls { get; } = new();
    public bool LaunchBrowser { get; set; } = true;
    public bool OpensLinks => LaunchBrowser;
    public string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
    public string PackageIdentifier { get; set; } = "";

    /// <summary>The schemes handed to the system: the web's; a game adds the store schemes it links to.</summary>
    public HashSet<string> AllowedSchemes { get; } = new(StringComparer.Ordinal) { "https", "http" };

    /// <summary>Where to go when nothing on the system takes an address: the game's rule, or none.</summary>
    public Func<Uri, string?> WebFallback { get; set; } = _ => null;

    /// <summary>
    /// Hands one checked address to the system and says whether something took it. The default runs
    /// the platform's opener and waits for its answer; tests put a stand-in here.
    /// </summary>
    public Func<string, bool> Launch { get; set; } = url => RunOpener(url, log);

    /// <summary>Called, from the launch's thread, with an address nothing on the system took.</summary>
    public Action<string>? LinkFailed { get; set; }

    /// <summary>Puts text on the system's clipboard; the window host fills it in, on the window's thread.</summary>
    public Action<string>? CopyToClipboard { get; set; }

    /// <summary>Where the launch runs: off the main thread by default, since an opener can take seconds.</summary>
    public Action<Action> Dispatch { get; set; } = work => Task.Run(work);

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        // Only web and store schemes are handed to the system; anything else could launch a program.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme))
        {
            log.Log($"Refused to open \"{url}\": not a web or store address.");
            return;
        }
        if (!LaunchBrowser) return;
        // The checked text itself: Uri would rewrite market://details?id=x as market://details/?id=x.
        var web = WebFallback(uri);
        Dispatch(() =>
        {
            if (Launch(url)) return;
            if (web != null && Launch(web)) return;
            log.Log($"Could not open \"{url}\": nothing on this system takes it.");
            LinkFailed?.Invoke(url);
        });
    }

    private static bool RunOpener(string url, DebugLog log)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // explorer's exit code says nothing; a scheme with no registered handler is known beforehand.
                if (!url.StartsWith("http", StringComparison.Ordinal) && !WindowsHasHandler(url[..url.IndexOf(':')])) return false;
                var win = new System.Diagnostics.ProcessStartInfo("explorer") { UseShellExecute = false };
                win.ArgumentList.Add(url);
                System.Diagnostics.Process.Start(win)?.Dispose();
                return true;
            }
            var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new System.Diagnostics.ProcessStartInfo(opener)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            psi.ArgumentList.Add(url);
            using var process = System.Diagnostics.Process.Start(psi);
            if (process == null) return false;
            process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            // xdg-open and open answer non-zero when no program takes the address.
            if (!process.WaitForExit(15000)) return true;
            return process.ExitCode == 0;
        }
        catch (Exception e)
        {
            log.Log($"The system opener failed for \"{url}\": {e.Message}");
            return false;
        }
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static bool WindowsHasHandler(string scheme)
    {
        using var key = Microsoft.Win32.Registry.ClassesRoot.OpenSubKey(scheme);
        return key?.GetValue("URL Protocol") != null;
    }

    public void MoveTaskToBack() => Minimise?.Invoke();
}

/// <summary>
/// The services one engine reaches: the host fills them before the scene is built; tests replace them.
/// Nothing here is shared between engines, so two games can run side by side in one process.
/// </summary>
public sealed class PlatformServices
{
    public PlatformServices(DebugLog? log = null)
    {
        Log = log ?? new DebugLog();
        System = new DesktopSystem(Log) { LaunchBrowser = false };
    }

    public DebugLog Log { get; }
    public BuiltInResources Resources { get; } = new();
    public EngineRandom Random { get; set; } = new();
    public UtcClock Clock { get; } = new();
    /// <summary>Measures how long things take (time played), unmoved when the wall clock is set; dates come from Clock. Tests put a clock of their own here.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;
    public IAudioService Audio { get; set; } = new SilentAudio();
    public IPreferenceStore Preferences { get; set; } = new MemoryPreferences();
    /// <summary>The game's keys in the window's settings file; in memory where there is no window.</summary>
    public ISettingsKeys SettingsKeys { get; set; } = new MemorySettingsKeys();
    public ISystemService System { get; set; }
    public WebClient Web { get; set; } = new();
    public IAnalyticsService Analytics { get; set; } = new DisabledAnalytics();
    public IFirstAdNetwork FirstAdNetwork { get; set; } = new NoFirstAdNetwork();
    public ISecondAdNetwork SecondAdNetwork { get; set; } = new NoSecondAdNetwork();
    /// <summary>Where the desktop says light or dark; nothing is asked unless the game is set to follow it.</summary>
    public IColourSchemeSource ColourScheme { get; set; } = new FixedColourScheme(Engine.ColourScheme.Unknown);
}
