/*
 * Loads each listed clip from the test output folder with raylib and requires 44.1 kHz, 16-bit,
 * mono sound, so a missing, undecodable or differently encoded clip fails under its own name.
 */
using Quillora.Engine;
using Raylib_cs;
using Xunit;

namespace Quillora.Tests;

/// <summary>The clips the game plays decode with the player's own loader, copied beside the game.</summary>
public class SoundFileTests
{
    [Theory]
    [InlineData("pull-back")]
    [InlineData("place")]
    [InlineData("dialog-in")]
    [InlineData("dialog-out")]
    [InlineData("victory")]
    [InlineData("correct")]
    public void ShippedClipDecodesAsMono16Bit(string clip)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "resources", "Sounds", clip + ".wav");
        Assert.True(File.Exists(path), $"{path} is not copied to the output");

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var wave = Raylib.LoadWave(path);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave), $"raylib could not decode {clip}.wav");
            Assert.Equal(44100u, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal(1u, wave.Channels);
        }
        finally
        {
            // LoadWave keeps the samples in unmanaged memory that the garbage collector does not
            // free, so they are released here even when an assertion throws.
            Raylib.UnloadWave(wave);
        }
    }
}
