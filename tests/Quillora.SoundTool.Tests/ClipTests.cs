/*
 * Checks the synthesised clips from several sides: which ones exist, their WAV bytes, their levels
 * and loudness, and the limiter and loudness meter behind those. The Expected table drives the
 * per-clip tests, which look a clip up by name and examine either ToWav, the whole file with its
 * header, or Render, the bare 16-bit samples. The last tests check that rendering is repeatable
 * and that the sound files in the repository match it byte for byte, so a change to the synthesis
 * also means regenerating those files.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quillora.SoundTool.Tests;

public class ClipTests
{
    /// <summary>The clips the game plays, with roughly how long each should last.</summary>
    public static TheoryData<string, double> Expected => new()
    {
        { "pull-back", 0.12 }, { "place", 0.08 }, { "dialog-in", 0.25 },
        { "dialog-out", 0.2 }, { "victory", 1.2 }, { "correct", 0.45 },
    };

    /// <summary>
    /// Single throws when the name is missing or used twice, so either mistake fails the test that
    /// asked.
    /// </summary>
    static Clip Find(string name) => Clips.All.Single(c => c.Name == name);

    /// <summary>
    /// Both sides are sorted, so the order of the clips is free, but a missing, extra or duplicate
    /// name fails.
    /// </summary>
    [Fact]
    public void ToolMakesExactlyTheGamesClips() =>
        Assert.Equal(Expected.Select(row => (string)row.Data.Item1).Order(), Clips.All.Select(c => c.Name).Order());

    [Theory]
    [MemberData(nameof(Expected))]
    public void HeaderDescribes16BitMonoPcmAndMatchesTheData(string name, double seconds)
    {
        var bytes = Find(name).ToWav();
        var h = bytes.AsSpan();

        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first eight bytes, which are the tag and the size field
        // itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(h[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(h[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(h[20..]));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(h[22..]));      // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(h[24..]));
        // 44100 samples a second times 2 bytes a sample.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(h[28..]));  // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(h[32..]));      // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(h[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        int dataSize = BinaryPrimitives.ReadInt32LittleEndian(h[40..]);
        // The header takes 44 bytes: 12 for RIFF and WAVE, 24 for the format chunk and 8 for the
        // data chunk's tag and size.
        Assert.Equal(bytes.Length - 44, dataSize);

        // Two bytes make a sample, so "pull-back" at 0.12 s is 5292 samples, or 10584 bytes of
        // data.
        Assert.Equal(seconds, dataSize / 2 / 44100.0, 0.001);
        Assert.True(bytes.Length < 120 * 1024, $"{name} is {bytes.Length} bytes");
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void NoClipPassesTheCeilingAndBothEndsAreSilent(string name, double _)
    {
        var pcm = Find(name).Render();

        // Widened to int first, because Math.Abs throws on the short value -32768.
        int peak = pcm.Max(s => Math.Abs((int)s));
        double peakDb = 20 * Math.Log10(peak / 32768.0);
        // The lower bound, a tenth of full scale, catches a clip that is almost silent; the extra
        // 0.01 dB leaves room for rounding to 16 bits.
        Assert.InRange(peakDb, -20, Clip.PeakDb + 0.01);
        // A clip that starts or stops on a large sample clicks on playback.
        Assert.InRange(Math.Abs((int)pcm[0]), 0, 16);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 16);
    }

    [Fact]
    public void ActionsSoundEquallyLoudAndTheFanfareCarriesAtItsQuarterWeight()
    {
        var heard = Clips.All.ToDictionary(c => c.Name, c => Loudness.ShortTermMax(c.Render()));
        var actions = heard.Where(h => h.Key != "victory").Select(h => h.Value).ToArray();
        Assert.True(actions.Max() - actions.Min() <= 2, string.Join(", ", heard.Select(h => $"{h.Key} {h.Value:F1}")));
        // "victory" plays at weight 0.25, right after "correct" at 1.
        var victoryAsPlayed = heard["victory"] + 20 * Math.Log10(0.25);
        // A weight of 0.25 takes off about 12 dB, so "victory" as rendered has to measure roughly
        // 6 to 18 dB louder than "correct".
        Assert.InRange(heard["correct"] - victoryAsPlayed, -6, 6);
    }

    [Theory]
    [InlineData(1000, 1.0, -3.0)]    // the curve's own reference: a full-scale 1 kHz sine
    [InlineData(1000, 0.5, -9.0)]
    [InlineData(4000, 1.0, -0.6)]    // the ear's presence: about +2.4 dB over 1 kHz
    [InlineData(20, 1.0, -16.0)]     // rumble counts for little
    public void TheMeterReadsSinesAsTheWeightingCurveHasIt(double hz, double level, double expected)
    {
        // One second of sine at 44100 samples a second. Halving the level takes off about 6 dB,
        // hence -3 and -9 in the first two rows.
        var sine = Enumerable.Range(0, 44100).Select(i => level * Math.Sin(2 * Math.PI * hz * i / 44100)).ToArray();
        Assert.InRange(Loudness.ShortTermMax(sine), expected - 1.5, expected + 1.5);
    }

    [Fact]
    public void TheLimiterLeavesQuietSamplesAloneAndNeverPassesItsCeiling()
    {
        Assert.Equal(0.2, Voice.Limit(0.2, 0.7));
        Assert.Equal(-0.3, Voice.Limit(-0.3, 0.7));
        double last = 0;
        // The sweep runs far past full scale, and comparing with the previous output shows that
        // the curve never falls as its input grows.
        for (var x = 0.0; x < 20; x += 0.01)
        {
            var y = Voice.Limit(x, 0.7);
            Assert.True(y <= 0.7 && y >= last, $"{x} -> {y}");
            last = y;
        }
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void ClipIsNotSilentAnywhereInItsMiddle(string name, double _)
    {
        // A broken envelope (a decay far too fast, a note scheduled past the end) leaves dead air.
        var pcm = Find(name).Render();
        // Only the middle half is searched, since the attack and the fade-out may be quiet. The
        // windows are 441 samples, or 10 ms, so the 0.08 s "place" has 1764 samples here and gets
        // four of them; a remainder shorter than a window is not checked.
        var middle = pcm.AsSpan(pcm.Length / 4, pcm.Length / 2);
        int window = Math.Min(middle.Length, 441);
        for (int start = 0; start + window <= middle.Length; start += window)
        {
            int loudest = 0;
            foreach (var s in middle.Slice(start, window)) loudest = Math.Max(loudest, Math.Abs((int)s));
            Assert.True(loudest > 300, $"{name}: near silence around sample {pcm.Length / 4 + start}");
        }
    }

    [Fact]
    public void RenderingTwiceGivesIdenticalBytes()
    {
        // Each clip is rendered twice in one process, so random input or state left over from the
        // first render would show as a difference.
        foreach (var clip in Clips.All)
            Assert.Equal(clip.ToWav(), clip.ToWav());
    }

    [Fact]
    public void ShippedClipsEqualWhatTheToolMakesNow()
    {
        var folder = Path.Combine(RepoRoot, "src", "Quillora", "resources", "Sounds");
        foreach (var clip in Clips.All)
        {
            var path = Path.Combine(folder, clip.FileName);
            Assert.True(File.Exists(path), $"{path} is missing; run the sound tool");
            // Comparing to a bool keeps the failure to one readable message instead of a dump of
            // bytes.
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(clip.ToWav()),
                $"{clip.FileName} differs from the tool's output; regenerate it with the sound tool");
        }
    }

    static string RepoRoot
    {
        get
        {
            // Climbs from the test's output folder until a folder holds the solution file; above
            // the drive's root Parent is null, which ends the loop.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Quillora.sln"))) return dir.FullName;
            throw new InvalidOperationException("Quillora.sln not found above " + AppContext.BaseDirectory);
        }
    }
}
