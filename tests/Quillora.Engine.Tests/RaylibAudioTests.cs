/*
 * Checks RaylibAudio against a fake device that records what reaches it, so no sound hardware is
 * needed. xUnit builds a new instance for every test case, which gives each its own temporary
 * folder, log list and device, with handles counting from 0. The tests load clips and play them
 * through _audio, then read the device's Plays and Calls and the lines gathered in _log. The last
 * two tests cover MixLimiter, and PendingAudio, which stores requests until HandTo passes them to
 * _audio.
 */
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class RaylibAudioTests : IDisposable
{
    /// <summary>Hands out handles in order; paths containing "corrupt" fail to decode.</summary>
    private sealed class FakeDevice : ISoundDevice
    {
        /// <summary>
        /// Sounds and aliases draw from this one counter, and a failed load or alias takes no
        /// number. With four voices per clip, the first clip holds 0 to 3 and the second starts at
        /// 4; the expected handles below rest on that.
        /// </summary>
        private int _next;
        public readonly List<string> Calls = new();
        /// <summary>
        /// The capacity is set ahead so that the 1001 plays recorded in PlayingAllocatesNothing
        /// never grow the list, which would count as an allocation.
        /// </summary>
        public readonly List<(int Voice, float Volume)> Plays = new(capacity: 4096);
        /// <summary>
        /// Starts outside the valid range, so a reading of 1 proves that RaylibAudio set it.
        /// </summary>
        public float Master = -1;
        public int Closed;
        public bool AliasesFail;

        public int Load(string filePath)
        {
            Calls.Add($"load {Path.GetFileName(filePath)}");
            return filePath.Contains("corrupt") ? -1 : _next++;
        }

        public int Alias(int sound) => AliasesFail ? -1 : _next++;
        public void Play(int voice, float volume) => Plays.Add((voice, volume));
        public void Unload(int voice, bool isAlias) => Calls.Add(isAlias ? $"unload alias {voice}" : $"unload {voice}");
        public void SetMasterVolume(float volume) => Master = volume;
        public void Close() => Closed++;
    }

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-audio-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();
    private readonly FakeDevice _device = new();
    private readonly RaylibAudio _audio;

    public RaylibAudioTests()
    {
        var log = new DebugLog { ToStandardError = false };
        log.Written += _log.Add;
        Directory.CreateDirectory(_dir);
        _audio = new RaylibAudio(_device, log);
    }

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Puts a real file on disk, since a path without one is reported as "not found". The three
    /// bytes don't matter: the fake judges by path alone. This method's name hides System.IO.File,
    /// hence the full name in the body.
    /// </summary>
    private string File(string name)
    {
        var path = Path.Combine(_dir, name);
        System.IO.File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        return path;
    }

    [Fact]
    public void RepeatsOfOneClipTakeTurnsOverItsVoicesSoTheyOverlap()
    {
        _audio.Load("place", File("place.wav"));
        _audio.Load("correct", File("correct.wav"));

        // One play more than there are voices, so the fifth wraps round to voice 0. "correct" then
        // starts on 4, its own first handle, which shows that each clip keeps its own turn.
        for (var i = 0; i < RaylibAudio.VoicesPerClip + 1; i++) _audio.PlayOneShot("place", 1);
        _audio.PlayOneShot("correct", 1);

        Assert.Equal(new[] { 0, 1, 2, 3, 0, 4 }, _device.Plays.Select(p => p.Voice));
        Assert.Empty(_log);
    }

    [Fact]
    public void ClipStillPlaysWhenNoAliasCanBeMade()
    {
        // Must be set before Load, because that is when the aliases are made. Both plays then fall
        // on the sound's own handle, 0.
        _device.AliasesFail = true;
        _audio.Load("place", File("place.wav"));
        _audio.PlayOneShot("place", 1);
        _audio.PlayOneShot("place", 1);
        Assert.Equal(new[] { 0, 0 }, _device.Plays.Select(p => p.Voice));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void PlayVolumeIsTheScaleClampedToZeroOne(float scale, float expected)
    {
        _audio.Load("place", File("place.wav"));
        _audio.PlayOneShot("place", scale);
        Assert.Equal(expected, _device.Plays.Single().Volume);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0.4f)] // ignored: the last good value stays
    public void MasterVolumeIsClampedAndReachesTheDevice(float value, float expected)
    {
        // The full volume is on the device before anything is assigned. The 0.4 set next gives the
        // NaN row a last good value to fall back to.
        Assert.Equal(1f, _device.Master);
        _audio.MasterVolume = 0.4f;
        _audio.MasterVolume = value;
        Assert.Equal(expected, _audio.MasterVolume);
        Assert.Equal(expected, _device.Master);
    }

    [Theory]
    [InlineData("missing.wav", false, "not found")]
    [InlineData("corrupt.wav", true, "could not be read")]
    public void BadFileIsLoggedOnceAndNothingPlays(string file, bool exists, string reason)
    {
        var path = exists ? File(file) : Path.Combine(_dir, file);

        _audio.Load("victory", path);
        _audio.Load("victory", path);
        _audio.PlayOneShot("victory", 1);
        _audio.PlayOneShot("victory", 1);

        // Two loads and two plays of a bad clip leave one line in all: the second load repeats
        // nothing, and the plays add no "unknown clip" line.
        Assert.Empty(_device.Plays);
        var line = Assert.Single(_log);
        Assert.Contains("victory", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void UnknownClipIsLoggedOnceAndNothingPlays()
    {
        _audio.PlayOneShot("boing", 1);
        _audio.PlayOneShot("boing", 0.5f);
        _audio.PlayOneShot("", 1);

        Assert.Empty(_device.Plays);
        Assert.Equal(2, _log.Count);
        Assert.Contains("\"boing\"", _log[0]);
    }

    [Fact]
    public void FailedReloadKeepsTheClipThatWorked()
    {
        _audio.Load("place", File("place.wav"));
        _audio.Load("place", File("corrupt.wav"));
        _audio.PlayOneShot("place", 1);

        Assert.Equal(0, _device.Plays.Single().Voice);
        // A new file has to load before the old voices are given up; unloading first would leave
        // the clip silent here.
        Assert.DoesNotContain(_device.Calls, c => c.StartsWith("unload", StringComparison.Ordinal));
        Assert.Single(_log);
    }

    [Fact]
    public void ReloadReplacesTheOldSoundAndFreesIt()
    {
        _audio.Load("place", File("place.wav"));
        _audio.Load("place", File("place2.wav"));
        _audio.PlayOneShot("place", 1);

        // The first load took handles 0 to 3, so the replacement's sound is 4. The old voices go
        // in reverse order, the sound last, because aliases share its sample data.
        Assert.Equal(4, _device.Plays.Single().Voice);
        Assert.Equal(new[] { "unload alias 3", "unload alias 2", "unload alias 1", "unload 0" },
            _device.Calls.Where(c => c.StartsWith("unload", StringComparison.Ordinal)));
    }

    [Fact]
    public void DisposeFreesAliasesBeforeTheirSoundClosesOnceAndSilencesLaterCalls()
    {
        _audio.Load("place", File("place.wav"));
        _audio.Dispose();
        _audio.Dispose();
        _audio.PlayOneShot("place", 1);
        _audio.Load("correct", File("correct.wav"));

        // The exact list also proves that the Load after Dispose never reached the device, and
        // that the second Dispose unloaded nothing again.
        Assert.Equal(new[] { "load place.wav", "unload alias 3", "unload alias 2", "unload alias 1", "unload 0" }, _device.Calls);
        Assert.Equal(1, _device.Closed);
        Assert.Empty(_device.Plays);
    }

    [Fact]
    public void PlayingAllocatesNothing()
    {
        _audio.Load("place", File("place.wav"));
        _audio.PlayOneShot("place", 1);
        _audio.PlayOneShot("boing", 1); // the first miss writes its log line

        // Counts this thread only, so work on other threads can't disturb the result. The two
        // plays above come first to keep one-time costs, such as the log line, out of the measure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            _audio.PlayOneShot("place", 0.8f);
            _audio.PlayOneShot("boing", 1);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void AClipStartedAgainInTheSameFramePlaysOnceAtTheLouderVolume()
    {
        long frame = 7;
        // The lambda captures the local variable, so frame++ further down moves the stamp that
        // RaylibAudio reads.
        _audio.FrameStamp = () => frame;
        _audio.Load("place", File("place.wav"));
        _audio.Load("correct", File("correct.wav"));
        _audio.PlayOneShot("place", 0.3f);
        _audio.PlayOneShot("place", 0.2f);   // quieter: dropped
        _audio.PlayOneShot("correct", 1);     // another clip: plays
        _audio.PlayOneShot("place", 1);       // louder: the same voice, restarted louder
        // The entries are "place" at 0.3, "correct" at 1 and "place" at 1; the play at 0.2 left
        // none. That is why entries 0 and 2 are compared next.
        Assert.Equal(3, _device.Plays.Count);
        Assert.Equal(_device.Plays[0].Voice, _device.Plays[2].Voice);
        Assert.Equal(1f, _device.Plays[2].Volume);

        frame++;
        _audio.PlayOneShot("place", 0.5f);   // the next frame: a new voice, so it overlaps
        Assert.Equal(4, _device.Plays.Count);
        Assert.NotEqual(_device.Plays[0].Voice, _device.Plays[3].Voice);
    }

    [Fact]
    public void TheMixNeverPassesFullScaleAndIsUntouchedWhenQuiet()
    {
        // Up to eight clips at the ceiling landing on one sample, either sign.
        var samples = Enumerable.Range(-800, 1601).Select(i => i / 100f).ToArray();
        // Process works in place, so this copy keeps the inputs, which rise from -8 to 8 in steps
        // of 0.01.
        var dry = samples.ToArray();
        MixLimiter.Process(samples);
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.True(MathF.Abs(samples[i]) < 1f, $"{dry[i]} -> {samples[i]}");
            if (MathF.Abs(dry[i]) <= MixLimiter.Knee) Assert.Equal(dry[i], samples[i]);
            // The inputs rise, so the outputs may level off but never fall; a dip would mean a
            // louder input came out quieter.
            if (i > 0) Assert.True(samples[i] >= samples[i - 1]);
        }
    }
    [Fact]
    public void WhatTheGameAskedBeforeTheDeviceOpenedReachesItOnceItDoes()
    {
        // The window opens the device only after its first frame; the start's loads, mute and sounds come earlier.
        var pending = new PendingAudio();
        pending.Load("place", File("place.wav"));
        pending.Load("broken", File("corrupt.wav"));
        pending.MasterVolume = 0;
        pending.PlayOneShot("place", 0.5f);
        pending.PlayOneShot("broken", 1);
        Assert.Empty(_device.Calls);

        pending.HandTo(_audio);
        // The mute arrives as master volume 0, while the play below keeps its own 0.5: the two
        // aren't multiplied together. The loads have to be handed over before the plays, or
        // "place" would be an unknown clip.
        Assert.Equal(0, _device.Master);
        Assert.Equal(new[] { "load place.wav", "load corrupt.wav" }, _device.Calls);
        Assert.Equal(new[] { (0, 0.5f) }, _device.Plays);
        Assert.Single(_log, l => l.Contains("broken", StringComparison.Ordinal));

        // Handed over once: nothing is given twice.
        var silence = new SilentAudio();
        pending.HandTo(silence);
        Assert.Empty(silence.Played);
    }
}
