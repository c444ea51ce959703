/*
 * Compares DetMath's sine, cosine, exponential, logarithm and note pitches with System.Math or
 * known frequencies.
 */
namespace Quillora.SoundTool.Tests;

/// <summary>The clips are built on these; a wrong range reduction would detune or distort every one.</summary>
public class DetMathTests
{
    /// <summary>
    /// The larger inputs lie many turns from zero: -20000 is over 3000 turns, so an error in
    /// reducing the angle would have grown large enough to see.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.5707963267948966)]
    [InlineData(3.0)]
    [InlineData(-2.5)]
    [InlineData(7.0)]
    [InlineData(1000.25)]
    [InlineData(-20000.0)]
    public void SinAndCosMatchTheLibrary(double x)
    {
        Assert.Equal(Math.Sin(x), DetMath.Sin(x), 1e-10);
        Assert.Equal(Math.Cos(x), DetMath.Cos(x), 1e-10);
    }

    /// <summary>
    /// Dividing makes the tolerance relative. Exp(-60) is about 1e-26, so an absolute tolerance of
    /// 1e-12 would accept even zero.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.001)]
    [InlineData(-3.7)]
    [InlineData(2.2)]
    [InlineData(-60.0)]
    public void ExpMatchesTheLibrary(double x) =>
        Assert.Equal(1, DetMath.Exp(x) / Math.Exp(x), 1e-12);

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.5)]
    [InlineData(10.0)]
    [InlineData(0.46875)]
    [InlineData(8.3)]
    public void LogMatchesTheLibrary(double x) =>
        Assert.Equal(Math.Log(x), DetMath.Log(x), 1e-12);

    /// <summary>
    /// Twelve notes double the pitch: 72 is 440 times 2^(3/12), and 84 is twice that.
    /// </summary>
    [Theory]
    [InlineData(69, 440.0)]
    [InlineData(72, 523.2511306011972)]
    [InlineData(84, 1046.5022612023945)]
    public void NoteNumbersGiveEqualTemperedPitches(int midi, double hz) =>
        Assert.Equal(hz, DetMath.NoteHz(midi), 1e-9);
}
