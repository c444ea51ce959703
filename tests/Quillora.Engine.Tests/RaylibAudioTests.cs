/*
 * Exercises the audio layer against an in-memory device, so voice choice, volume, logging and
 * clean-up can be checked without sound hardware. The device numbers sounds and aliases from one
 * counter starting at 0, which is why the tests can name exact voices: the first clip loaded holds
 * 0 to 3 and the next starts at 4. Time passes only through the frame stamp and the device's
 * mixed-frame count, and tests move these by hand to place two starts close together or apart. Log
 * lines are collected in a list and clip files go in a temporary folder. The last tests cover the
 * limiter on plain sample arrays and the hand-over of requests made before a device exists.
 */
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class RaylibAudioTests : IDisposable
{
    /// <summary>
    /// Hands out handles in order; paths containing "corrupt" fail to decode. A played voice stays
    /// playing until the test ends it; the mixer's clock moves only when the test mixes.
    /// </summary>
    private sealed class FakeDevice : ISoundDevice
    {
        public const int Period = 441;
        /// <summary>
        /// Shared by Load and Alias, so handles show the order of creation. A failed load or alias
        /// returns -1 and uses up no number.
        /// </summary>
        private int _next;
        public readonly HashSet<int> Playing = new();
        public readonly List<string> Calls = new();
        /// <summary>
        /// Sized ahead so that recording about a thousand plays never grows the list, which would
        /// count as an allocation in PlayingAllocatesNothing.
        /// </summary>
        public readonly List<(int Voice, float Volume)> Plays = new(capacity: 4096);
        /// <summary>
        /// Starts outside the valid 0 to 1 range, so a test can tell that the constructor really
        /// sent a volume.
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
        public void Play(int voice, float volume)
        {
            Plays.Add((voice, volume));
            Playing.Add(voice);
        }

        public bool IsPlaying(int voice) => Playing.Contains(voice);
        public long MixedFrames { get; private set; }
        /// <summary>
        /// Stays 0 until the first Mix, which is how the tests present a mixer that has not run
        /// yet.
        /// </summary>
        public int PeriodFrames { get; set; }

        public void Mix(int periods)
        {
            PeriodFrames = Period;
            MixedFrames += periods * Period;
        }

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
        // Every line the log writes lands in the list, so tests can count messages as well as read
        // them.
        log.Written += _log.Add;
        Directory.CreateDirectory(_dir);
        _audio = new RaylibAudio(_device, log);
    }

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The member's name hides System.IO.File inside this class, hence the full name below. The
    /// three bytes need not be real audio because the fake device looks only at the path, but the
    /// file has to exist: a missing one is reported as not found.
    /// </summary>
    private string File(string name)
    {
        var path = Path.Combine(_dir, name);
        System.IO.File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        return path;
    }

    [Fact]
    public void RepeatsTakeFreeVoicesInTurnAndAPlayWithEveryVoiceBusyIsDropped()
    {
        _audio.Load("place", File("place.wav"));
        _audio.Load("correct", File("correct.wav"));

        for (var i = 0; i < RaylibAudio.VoicesPerClip + 2; i++)
        {
            // Two periods between starts keep them from being merged as one, so what limits the
            // plays here is the number of voices alone.
            _device.Mix(2);
            _audio.PlayOneShot("place", 1);
        }
        _audio.PlayOneShot("correct", 1);
        // The fifth and sixth find all four still sounding: none of them is started over.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, _device.Plays.Select(p => p.Voice));

        // With voices 0, 1 and 3 still busy, the next play must find the one that ended, wherever
        // it stands in the turn.
        _device.Playing.Remove(2);
        _device.Mix(2);
        _audio.PlayOneShot("place", 1);
        Assert.Equal(2, _device.Plays[^1].Voice);
        Assert.Empty(_log);
    }

    [Fact]
    public void ClipStillPlaysWhenNoAliasCanBeMade()
    {
        // The clip is left with its own handle 0 as the single voice, so a second play must wait
        // until that voice has ended.
        _device.AliasesFail = true;
        _audio.Load("place", File("place.wav"));
        _audio.PlayOneShot("place", 1);
        _device.Mix(2);
        _audio.PlayOneShot("place", 1);   // still sounding: not cut off
        _device.Playing.Clear();
        _device.Mix(2);
        _audio.PlayOneShot("place", 1);
        Assert.Equal(new[] { 0, 0 }, _device.Plays.Select(p => p.Voice));
    }

    // Three starts of one clip, each a frame step and a mixer step after the last.
    [Theory]
    [InlineData(0, 0, true, 1)]   // several letters read in one frame
    [InlineData(1, 0, true, 1)]   // frames shorter than the mixer's period: all land on one sample
    [InlineData(1, 1, true, 2)]   // a period apart: the second joins the first, the third is two periods on
    [InlineData(0, 3, true, 1)]   // one long frame
    [InlineData(1, 2, true, 3)]   // far enough apart to be heard as three
    [InlineData(1, 0, false, 3)]  // the mixer has not run yet: only the frame tells
    [InlineData(0, 0, false, 1)]
    public void AClipStartedAgainInOneFrameOrOneMixerPeriodPlaysOnce(int frameStep, int periodStep, bool mixerRunning, int expectedPlays)
    {
        // A start is judged against the last one that really played. With steps (1, 1) the starts
        // fall at 441, 882 and 1323 mixed frames: the second is 441 after the first and is
        // dropped, the third is 882 after it and plays, giving two. With (0, 3) the periods are
        // far apart but the frame stamp never changes, so one plays.
        long frame = 7;
        _audio.FrameStamp = () => frame;
        _audio.Load("place", File("place.wav"));
        if (mixerRunning) _device.Mix(1);
        for (var i = 0; i < 3; i++)
        {
            _audio.PlayOneShot("place", 1);
            frame += frameStep;
            if (periodStep > 0) _device.Mix(periodStep);
        }
        Assert.Equal(expectedPlays, _device.Plays.Count);
        // No voice ends during the test, so separate plays must land on separate voices.
        Assert.Equal(expectedPlays, _device.Plays.Select(p => p.Voice).Distinct().Count());
    }

    [Fact]
    public void ARepeatIsLouderOnlyWhileNoneOfTheStartIsMixed()
    {
        long frame = 7;
        _audio.FrameStamp = () => frame;
        _audio.Load("place", File("place.wav"));
        _audio.Load("correct", File("correct.wav"));
        // The mixer has to have run once, so that its period is known before the starts are
        // compared.
        _device.Mix(1);
        _audio.PlayOneShot("place", 0.3f);
        _audio.PlayOneShot("place", 0.2f);   // quieter: dropped
        _audio.PlayOneShot("correct", 1);     // another clip: plays
        _audio.PlayOneShot("place", 1);       // louder, nothing mixed yet: the same voice, louder
        Assert.Equal(new[] { (0, 0.3f), (4, 1f), (0, 1f) }, _device.Plays);

        _audio.PlayOneShot("correct", 0.2f);
        _device.Mix(1);
        _audio.PlayOneShot("correct", 1);     // already sounding: restarting it would cut it
        Assert.Equal(3, _device.Plays.Count);

        // Both clocks move on: the frame stamp differs and two periods have now been mixed since
        // "place" started. Voice 0 is still sounding, so voice 1 is taken.
        frame++;
        _device.Mix(1);
        _audio.PlayOneShot("place", 0.5f);   // later on: a new voice, so it overlaps
        Assert.Equal((1, 0.5f), _device.Plays[^1]);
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

    /// <summary>
    /// NaN is treated differently here than in a play's scale: there it becomes 0, here the
    /// previous 0.4 stays on both the property and the device.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0.4f)] // ignored: the last good value stays
    public void MasterVolumeIsClampedAndReachesTheDevice(float value, float expected)
    {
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
        // The missing case only builds a path; the corrupt one needs a real file so that loading
        // gets as far as the device.
        var path = exists ? File(file) : Path.Combine(_dir, file);

        _audio.Load("victory", path);
        _audio.Load("victory", path);
        _audio.PlayOneShot("victory", 1);
        _audio.PlayOneShot("victory", 1);

        Assert.Empty(_device.Plays);
        // One line for two loads and two plays: a clip whose load failed is not reported again as
        // unknown when it is played.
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
        // One line per name: the repeat of "boing" adds nothing, while the empty name counts as a
        // second unknown clip.
        Assert.Equal(2, _log.Count);
        Assert.Contains("\"boing\"", _log[0]);
    }

    [Fact]
    public void FailedReloadKeepsTheClipThatWorked()
    {
        _audio.Load("place", File("place.wav"));
        _audio.Load("place", File("corrupt.wav"));
        _audio.PlayOneShot("place", 1);

        // The corrupt load took no handle and released none, so voice 0 of the first load still
        // answers.
        Assert.Equal(0, _device.Plays.Single().Voice);
        Assert.DoesNotContain(_device.Calls, c => c.StartsWith("unload", StringComparison.Ordinal));
        Assert.Single(_log);
    }

    [Fact]
    public void ReloadReplacesTheOldSoundAndFreesIt()
    {
        _audio.Load("place", File("place.wav"));
        _audio.Load("place", File("place2.wav"));
        _audio.PlayOneShot("place", 1);

        // The first load took handles 0 to 3, so voice 4 proves that the new sound plays. The old
        // aliases go before their sound because a raylib alias shares the sample data of the sound
        // it was made from.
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

        // The list is compared whole, so it also shows that the second Dispose unloads nothing and
        // that the later Load never reaches the device.
        Assert.Equal(new[] { "load place.wav", "unload alias 3", "unload alias 2", "unload alias 1", "unload 0" }, _device.Calls);
        Assert.Equal(1, _device.Closed);
        Assert.Empty(_device.Plays);
    }

    [Fact]
    public void PlayingAllocatesNothing()
    {
        _audio.Load("place", File("place.wav"));
        // The first play and the first miss happen before measuring, so one-time costs such as the
        // set's storage and the log line stay out of the count.
        _audio.PlayOneShot("place", 1);
        _audio.PlayOneShot("boing", 1); // the first miss writes its log line

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // Ending the voice and mixing two periods makes each pass start a real play rather
            // than take the cheaper path of a dropped one.
            _device.Playing.Clear();
            _device.Mix(2);
            _audio.PlayOneShot("place", 0.8f);
            _audio.PlayOneShot("boing", 1);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Builds interleaved stereo with the same sample left and right, so the array holds twice the
    /// number of frames. The from offset continues the wave's phase where an earlier block ended.
    /// </summary>
    private static float[] Tone(int frames, float level, float hz, int from = 0)
    {
        var x = new float[frames * 2];
        for (var i = 0; i < frames; i++) x[2 * i] = x[2 * i + 1] = level * MathF.Sin(2 * MathF.PI * hz * (i + from) / 44100);
        return x;
    }

    [Fact]
    public void AClipAloneIsUntouchedAndAnOverlapNeverPassesMinusThreeDbfs()
    {
        var limiter = new MixLimiter();
        var alone = Tone(4410, MixLimiter.Ceiling, 440);
        var dry = alone.ToArray();
        limiter.Process(alone);
        Assert.Equal(dry, alone);

        // Three clips at the ceiling on top of each other, then one alone again.
        var loud = Tone(4410, MixLimiter.Ceiling, 440);
        var other = Tone(4410, MixLimiter.Ceiling, 660);
        // The sum peaks at nearly three times the ceiling, so the limiter has to bring its gain
        // down to about 0.35 at the highest points.
        for (var i = 0; i < loud.Length; i++) loud[i] = 2 * loud[i] + other[i];
        limiter.Process(loud);
        Assert.All(loud, v => Assert.InRange(v, -MixLimiter.Ceiling, MixLimiter.Ceiling));
        Assert.True(limiter.Gain < 0.5f);

        // Starts at frame 4410, right after the loud block, and lasts 44100 frames, one second at
        // this rate, to give the gain time to return to 1.
        var after = Tone(44100, 0.3f, 440, from: 4410);
        var quiet = after.ToArray();
        var was = limiter.Gain;
        limiter.Process(after);
        // The gain comes back smoothly, with no step anyone would hear, and all the way.
        var biggestStep = 0f;
        for (var i = 0; i < after.Length; i += 2)
        {
            // The gain applied to a frame is recovered as output over input, from the left
            // channel. A zero input says nothing about the gain and would divide by zero, so such
            // frames are skipped.
            var g = quiet[i] == 0 ? was : after[i] / quiet[i];
            if (quiet[i] != 0) { biggestStep = MathF.Max(biggestStep, MathF.Abs(g - was)); was = g; }
        }
        Assert.True(biggestStep < 0.01f, $"gain step {biggestStep}");
        Assert.Equal(1f, limiter.Gain, 3);
    }

    [Fact]
    public void ABrokenSampleDoesNotStickInTheLimiter()
    {
        var limiter = new MixLimiter();
        // One NaN frame followed by a good one: the good frame must come out unchanged and the
        // gain must still be 1, or one bad sample would spoil what follows.
        var mix = new[] { float.NaN, float.NaN, 0.5f, -0.5f };
        limiter.Process(mix);
        Assert.Equal(1f, limiter.Gain);
        Assert.Equal(new[] { 0.5f, -0.5f }, mix[2..]);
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
        Assert.Equal(0, _device.Master);
        Assert.Equal(new[] { "load place.wav", "load corrupt.wav" }, _device.Calls);
        // The play keeps its own volume of 0.5 although the master is 0; the two reach the device
        // separately.
        Assert.Equal(new[] { (0, 0.5f) }, _device.Plays);
        Assert.Single(_log, l => l.Contains("broken", StringComparison.Ordinal));

        // Handed over once: nothing is given twice.
        var silence = new SilentAudio();
        pending.HandTo(silence);
        Assert.Empty(silence.Played);
    }
}
