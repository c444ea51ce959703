/*
 * Tests replacing colours by palette entry, where a colour's Swatch number says which entry it
 * came from. Recolouring can be a single pass over an element's present colours, or a function set
 * on the engine that also applies to colours assigned afterwards. The tests cover images and
 * icons, including tints, fades and colours reached through a tween.
 */
using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class PaletteSwapTests : EngineTest
{
    [Fact]
    public void RecolouringReachesEveryColourAnElementDraws()
    {
        var swatch = new Color(1, 2, 3) { Swatch = 7 };
        var image = Rect("Plate", Root, 0, 0, 10, 10).AddComponent<Image>();
        (image.Color, image.GradientBottom, image.OutlineColor, image.ShadowColor) = (swatch, swatch.WithAlpha(0.5f), swatch, Color.Black);
        var icon = Rect("Icon", Root, 0, 0, 10, 10).AddComponent<VectorIcon>();
        icon.Color = swatch;
        icon.Circle(Vector2.Zero, 3, swatch).Line(Vector2.Zero, Vector2.One, 1);

        // The swap a palette makes: only what came from it changes, fades kept.
        static Color Map(Color c) => c.Swatch == 7 ? new Color(9, 9, 9, c.A) { Swatch = 7 } : c;
        image.Recolour(Map);
        // The line has no tint of its own, so the map has nothing to change there and its null
        // must survive.
        icon.Recolour(Map);

        var nine = new Color(9, 9, 9) { Swatch = 7 };
        Assert.Equal((nine, nine.WithAlpha(0.5f), nine, Color.Black), (image.Color, image.GradientBottom!.Value, image.OutlineColor, image.ShadowColor));
        Assert.Equal([nine, null], icon.Primitives.Select(p => p.Tint));
        Assert.Equal(nine, icon.Color);
    }

    [Fact]
    public void AColourTweenEndsOnItsTargetAsGiven()
    {
        var image = Rect("Plate", Root, 0, 0, 10, 10).AddComponent<Image>();
        var target = new Color(200, 100, 50) { Swatch = 3 };
        image.ColourTo(target, 0.1f);
        // Far more frames than a 0.1 s tween needs, so the final value is what gets compared.
        Host.RunFrames(20);
        Assert.Equal(target, image.Color);
    }

    [Fact]
    public void WithTheEnginesRecolourEveryColourGivenLaterIsShownInThePaletteTweensIncluded()
    {
        // Swatch 3 is drawn as grey here, whatever it was given as; plain colours pass as they are.
        Engine.Recolour = static c => c.Swatch == 3 ? new Color(50, 50, 50, c.A) { Swatch = 3 } : c;
        var grey = new Color(50, 50, 50) { Swatch = 3 };
        var given = new Color(200, 100, 50) { Swatch = 3 };

        var image = Rect("Plate", Root, 0, 0, 10, 10).AddComponent<Image>();
        image.Color = given.WithAlpha(0.5f);
        image.OutlineColor = Color.Black;
        var icon = Rect("Icon", Root, 0, 0, 10, 10).AddComponent<VectorIcon>();
        icon.Circle(Vector2.Zero, 3, given);
        // Reading the properties back gives the mapped colour, not the one assigned; the half
        // alpha survives because the map passes c.A on.
        Assert.Equal((grey.WithAlpha(0.5f), Color.Black, grey), (image.Color, image.OutlineColor, icon.Primitives[0].Tint!.Value));

        // White has equal channels, so a fade to grey keeps R and B together, while a fade to the
        // given 200, 100, 50 would pull them apart.
        image.Color = Color.White;
        image.ColourTo(given, 0.1f);
        Host.RunFrames(3);
        // On its way it heads for the grey, never for the colour as given.
        Assert.True(image.Color.R is < 255 and > 50 && Math.Abs(image.Color.R - image.Color.B) <= 2, image.Color.ToString());
        Host.RunFrames(20);
        Assert.Equal(grey, image.Color);
    }
}
