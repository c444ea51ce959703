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
    /// <summary>True from a play until the voice's last sample is mixed (a voice started but not yet mixed counts).</summary>
    bool IsPlaying(int voice);
    void Unload(int voice, bool isAlias);
    void SetMasterVolume(float volume);
    void Close();

    /// <summary>Frames the mixer has made so far: a voice started now begins at this frame.</summary>
    long MixedFrames { get; }

    /// <summary>Frames in the mixer's last period; 0 until it has run once.</summary>
    int PeriodFrames { get; }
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
        public long StartedAt;
        public int LastVoice = -1;
        public float LastVolume;
    }

    /// <summary>
    /// The frame being stepped. A clip started again in the same frame, or before the mixer has moved
    /// more than a period on, plays once: copies that begin on the same sample are not two clicks but
    /// one, 6 dB louder. A louder repeat raises the start's volume while none of it is mixed yet.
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
        MixedProcessor.Attach();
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
        var at = _device.MixedFrames;
        var period = _device.PeriodFrames;
        if (clip.LastVoice >= 0)
        {
            // Input is read by the frame, but heard by the mixer's period: frames can be far shorter
            // (a key press wakes the loop at once), so either one makes a repeat the same start.
            var sameFrame = frame != long.MinValue && frame == clip.StartedFrame;
            var unmixed = period > 0 && at == clip.StartedAt;
            var samePeriod = period > 0 && at - clip.StartedAt <= period;
            if (sameFrame || samePeriod)
            {
                // Only a voice the mixer has not reached yet can be restarted louder without being heard.
                if (unmixed && volume > clip.LastVolume)
                {
                    clip.LastVolume = volume;
                    _device.Play(clip.LastVoice, volume);
                }
                return;
            }
        }
        var voice = FreeVoice(clip);
        // Every voice busy: this play is dropped; restarting one would cut it off mid-clip, audibly.
        if (voice < 0) return;
        clip.StartedFrame = frame;
        clip.StartedAt = at;
        clip.LastVoice = voice;
        clip.LastVolume = volume;
        _device.Play(voice, volume);
    }

    /// <summary>The next voice in turn that is not playing, or -1.</summary>
    private int FreeVoice(Clip clip)
    {
        var n = clip.Voices.Length;
        for (var k = 0; k < n; k++)
        {
            var i = (clip.Next + k) % n;
            if (_device.IsPlaying(clip.Voices[i])) continue;
            clip.Next = (i + 1) % n;
            return clip.Voices[i];
        }
        return -1;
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
/// A peak limiter on the whole mix: sounds that start together add up, and their sum is held at or
/// below -3 dBFS, the level a clip peaks at alone. A mix under the ceiling passes untouched, so a clip
/// alone keeps its level; over it the gain drops at once (nothing passes the ceiling, and no look-ahead
/// adds latency) and comes back smoothly, so the gain itself never clicks. Stereo, both sides alike.
/// </summary>
public sealed class MixLimiter
{
    public static readonly float Ceiling = MathF.Pow(10, -3 / 20f);
    /// <summary>About 50 ms for the gain to come most of the way back: long against a clip's period, short against a clip.</summary>
    public const float ReleaseSeconds = 0.05f;

    private readonly float _release;
    private float _gain = 1f;

    public MixLimiter(int sampleRate = 44100) => _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));

    /// <summary>The gain now applied; 1 while the mix stays under the ceiling.</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
        var g = _gain;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            // A NaN from a broken buffer must not stick in the gain for good.
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (float.IsNaN(peak)) peak = 0;
            g += (1f - g) * _release;
            if (peak * g > Ceiling) g = Ceiling / peak;
            // The clamp only catches the last bit of rounding.
            stereo[i] = Math.Clamp(l * g, -Ceiling, Ceiling);
            stereo[i + 1] = Math.Clamp(r * g, -Ceiling, Ceiling);
        }
        _gain = g;
    }
}

/// <summary>
/// Runs on raylib's audio thread after each period is mixed: limits it and counts its frames, which
/// is the clock <see cref="RaylibAudio"/> tells repeats of one start apart by.
/// </summary>
internal static unsafe class MixedProcessor
{
    /// <summary>Raylib mixes in stereo.</summary>
    private const int Channels = 2;
    private static readonly MixLimiter Limiter = new();
    private static long _frames;
    private static int _period;

    public static long Frames => Interlocked.Read(ref _frames);
    public static int Period => Volatile.Read(ref _period);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMixed(void* buffer, uint frames)
    {
        if (buffer == null) return;
        Limiter.Process(new Span<float>(buffer, (int)frames * Channels));
        Volatile.Write(ref _period, (int)frames);
        Interlocked.Add(ref _frames, frames);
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

    public bool IsPlaying(int voice) => Raylib.IsSoundPlaying(_sounds[voice]);

    public long MixedFrames => MixedProcessor.Frames;
    public int PeriodFrames => MixedProcessor.Period;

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
