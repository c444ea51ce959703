/*
 * Tests turning a colour grey, both for a single colour and for a whole vector icon. The icon test
 * takes the colour conversion as its yardstick, so a fault there shows only in the first test,
 * where the luminance is computed independently.
 */
using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class GreyscaleTests : EngineTest
{
    // The standard relative luminance of an sRGB colour.
    internal static double Luminance(Color c)
    {
        // Undoes the sRGB curve, with its linear part up to 0.04045: byte 1 is 0.0039 and gives
        // 0.0003.
        static double Lin(byte v) { var s = v / 255.0; return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    [Theory]
    [InlineData(255, 0, 0, 255)]
    [InlineData(0, 0, 255, 255)]
    [InlineData(2, 150, 128, 255)]
    [InlineData(242, 166, 62, 255)]
    [InlineData(255, 255, 255, 115)]   // translucent: the opacity stays
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 1, 1, 255)]         // in the linear toe of the curve
    public void AGreyKeepsTheLuminanceAndTheOpacity(byte r, byte g, byte b, byte a)
    {
        var colour = new Color(r, g, b, a);
        var grey = colour.Greyscale();
        // One comparison covers R = G, R = B and an unchanged alpha.
        Assert.Equal((grey.R, grey.R, a), (grey.G, grey.B, grey.A));
        // Within one step of 8 bits.
        Assert.InRange(Luminance(grey) - Luminance(colour), -0.004, 0.004);
        // Greying a grey must change nothing, so repeated calls cannot drift.
        Assert.Equal(grey, grey.Greyscale());
    }

    [Fact]
    public void ADesaturatedIconGreysItsColourAndEveryTintButKeepsItsShapes()
    {
        var icon = new GameObject("Icon", Root).AddComponent<VectorIcon>();
        icon.Color = new Color(246, 190, 48);
        icon.Circle(Vector2.Zero, 30, new Color(196, 132, 20, 200)).Ring(Vector2.Zero, 20, 3).Line(Vector2.Zero, Vector2.One, 4);
        var before = icon.Primitives.ToList();

        icon.Desaturate();

        Assert.Equal(new Color(246, 190, 48).Greyscale(), icon.Color);
        Assert.Equal(new Color(196, 132, 20, 200).Greyscale(), icon.Primitives[0].Tint);
        // The ring was given no tint, and must not gain one.
        Assert.Null(icon.Primitives[1].Tint);
        Assert.Equal(before.Select(p => p with { Tint = null }), icon.Primitives.Select(p => p with { Tint = null }));
    }
}
