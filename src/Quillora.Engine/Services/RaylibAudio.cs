using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>
/// What <see cref="RaylibAudio"/> needs from a sound device, by handle; tests give it a fake to check its bookkeeping.
/// A handle below zero means "nothing loaded".
/// </summary>
public interface ISoundDevice
{
    int Load(string filePath);
    int Alias(int sound);
    void Play(int voice, float volume);
    void Unload(int voice, bool isAlias);
    void SetMasterVolume(float volume);
    void Close();
}

/// <summary>
/// One-shot sounds through raylib. Each clip is decoded once; a few aliases share its samples and are
/// played in turn, so quick repeats of the same clip overlap instead of cutting each other off.
/// </summary>
public sealed class RaylibAudio : IAudioService, IDisposable
{
    /// <summary>Voices per clip: enough for a burst of letter taps.</summary>
    public const int VoicesPerClip = 4;

    private sealed class Clip(int[] voices)
    {
        public readonly int[] Voices = voices;
        public int Next;
        public long StartedFrame = long.MinValue;
        public int LastVoice = -1;
        public float LastVolume;
    }

    /// <summary>
    /// The frame being stepped. When set, a clip started again in the same frame plays once, at the
    /// louder of the two volumes: two letters in one frame are one click, not one 6 dB louder.
    /// </summary>
    public Func<long>? FrameStamp { get; set; }

    private readonly ISoundDevice _device;
    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private float _masterVolume = 1f;
    private bool _disposed;

    private readonly DebugLog _log;

    public RaylibAudio(ISoundDevice device, DebugLog? log = null)
    {
        _device = device;
        _log = log ?? new DebugLog();
        _device.SetMasterVolume(_masterVolume);
    }

    /// <summary>Opens the default audio device; null (after one log line) when there is none, so the host can stay silent.</summary>
    public static RaylibAudio? TryCreate(DebugLog log)
    {
        try
        {
            // Without a sound card ALSA prints dozens of lines and raylib one more; our own line says it all.
            // The hosts run raylib's log at Warning, so that is what it goes back to.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using (AlsaErrors.Muted())
                Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Log("No audio device could be opened; the game runs without sound.");
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Log($"Audio is unavailable ({e.Message}); the game runs without sound.");
            return null;
        }
        MixLimiter.Attach();
        return new RaylibAudio(new RaylibSoundDevice(), log);
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            // NaN would silence everything for good; keep the last good value.
            if (float.IsNaN(value)) return;
            _masterVolume = Math.Clamp(value, 0f, 1f);
            if (!_disposed) _device.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Loads (or reloads) a clip. A file that cannot be read is logged and leaves any earlier clip of that name playing.</summary>
    public void Load(string clipName, string filePath)
    {
        if (_disposed || string.IsNullOrEmpty(clipName)) return;
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath))
        {
            Report(clipName, $"Sound \"{clipName}\": file \"{filePath}\" not found; it will not play.");
            return;
        }
        var source = _device.Load(filePath);
        if (source < 0)
        {
            Report(clipName, $"Sound \"{clipName}\": \"{filePath}\" could not be read as audio; it will not play.");
            return;
        }

        var voices = new List<int>(VoicesPerClip) { source };
        for (var i = 1; i < VoicesPerClip; i++)
        {
            var alias = _device.Alias(source);
            if (alias >= 0) voices.Add(alias);
        }
        if (_clips.Remove(clipName, out var old)) Unload(old);
        _clips[clipName] = new Clip(voices.ToArray());
        _reported.Remove(clipName);
    }

    public void PlayOneShot(string clipName, float volumeScale)
    {
        if (_disposed || clipName is null) return;
        if (!_clips.TryGetValue(clipName, out var clip))
        {
            if (!_reported.Contains(clipName)) Report(clipName, $"Sound \"{clipName}\" was never loaded; nothing plays.");
            return;
        }
        var volume = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        var frame = FrameStamp?.Invoke() ?? long.MinValue;
        if (frame != long.MinValue && frame == clip.StartedFrame && clip.LastVoice >= 0)
        {
            // Restarting the voice that began this frame is inaudible; only a louder start needs it.
            if (volume > clip.LastVolume)
            {
                clip.LastVolume = volume;
                _device.Play(clip.LastVoice, volume);
            }
            return;
        }
        var voice = clip.Voices[clip.Next];
        clip.Next = (clip.Next + 1) % clip.Voices.Length;
        clip.StartedFrame = frame;
        clip.LastVoice = voice;
        clip.LastVolume = volume;
        _device.Play(voice, volume);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var clip in _clips.Values) Unload(clip);
        _clips.Clear();
        _device.Close();
    }

    private void Unload(Clip clip)
    {
        // Aliases borrow the source's samples, so they go first.
        for (var i = clip.Voices.Length - 1; i >= 0; i--) _device.Unload(clip.Voices[i], isAlias: i > 0);
    }

    private void Report(string clipName, string line)
    {
        if (_reported.Add(clipName)) _log.Log(line);
    }
}

/// <summary>
/// A soft limiter on the whole mix: sounds that start together add up, and a sum past full scale
/// would clip in the device. Below half scale the mix passes untouched; above it, it bends smoothly
/// towards a ceiling just under full scale. Stateless, so it is safe on the audio thread.
/// </summary>
public static unsafe class MixLimiter
{
    public const float Knee = 0.5f;
    public const float Ceiling = 0.98f;
    /// <summary>Raylib mixes in stereo.</summary>
    private const int Channels = 2;

    public static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        var room = Ceiling - Knee;
        return MathF.CopySign(Knee + room * MathF.Tanh((a - Knee) / room), x);
    }

    public static void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] = Limit(samples[i]);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMixed(void* buffer, uint frames)
    {
        if (buffer == null) return;
        Process(new Span<float>(buffer, (int)frames * Channels));
    }

    internal static void Attach() => Raylib.AttachAudioMixedProcessor(&OnMixed);
}

/// <summary>Swaps ALSA's error printer for one that prints nothing while the device is probed (Linux only).</summary>
internal static unsafe class AlsaErrors
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static IDisposable? Muted()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export)) return null;
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        return new Restore(setHandler);
    }

    // A null handler puts ALSA's own printer back, so real playback errors still show later.
    private sealed class Restore(delegate* unmanaged[Cdecl]<nint, int> setHandler) : IDisposable
    {
        public void Dispose() => setHandler(0);
    }
}

/// <summary>The real device: raylib sounds kept in a table, handed out by index.</summary>
internal sealed class RaylibSoundDevice : ISoundDevice
{
    private readonly List<Sound> _sounds = new();

    public int Load(string filePath)
    {
        var sound = Raylib.LoadSound(filePath);
        if (!Raylib.IsSoundValid(sound))
        {
            if (sound.FrameCount > 0) Raylib.UnloadSound(sound);
            return -1;
        }
        return Add(sound);
    }

    public int Alias(int sound)
    {
        var alias = Raylib.LoadSoundAlias(_sounds[sound]);
        return Raylib.IsSoundValid(alias) ? Add(alias) : -1;
    }

    public void Play(int voice, float volume)
    {
        var sound = _sounds[voice];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Unload(int voice, bool isAlias)
    {
        var sound = _sounds[voice];
        if (isAlias) Raylib.UnloadSoundAlias(sound);
        else Raylib.UnloadSound(sound);
        _sounds[voice] = default;
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Close()
    {
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private int Add(Sound sound)
    {
        _sounds.Add(sound);
        return _sounds.Count - 1;
    }
}
