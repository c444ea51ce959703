using System.Numerics;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class ColourSchemeTests : EngineTest
{
    [Theory]
    // The portal's Read wraps the value twice, ReadOne once.
    [InlineData("(<<uint32 1>>,)\n", ColourScheme.Dark)]
    [InlineData("(<uint32 1>,)", ColourScheme.Dark)]
    [InlineData("(<<uint32 2>>,)", ColourScheme.Light)]
    [InlineData("(<<uint32 0>>,)", ColourScheme.Unknown)]
    [InlineData("(<<uint32 12>>,)", ColourScheme.Unknown)]
    [InlineData("Error: GDBus.Error:org.freedesktop.portal.Error.NotFound: Requested setting not found", ColourScheme.Unknown)]
    [InlineData("", ColourScheme.Unknown)]
    [InlineData(null, ColourScheme.Unknown)]
    public void ThePortalsAnswer(string? reply, ColourScheme expected) => Assert.Equal(expected, ColourSchemeAnswers.FromPortal(reply));

    [Theory]
    [InlineData("'prefer-dark'\n", ColourScheme.Dark)]
    [InlineData("'prefer-light'", ColourScheme.Light)]
    [InlineData("'default'", ColourScheme.Light)]
    [InlineData("No such key “color-scheme”", ColourScheme.Unknown)]
    [InlineData("'dark'", ColourScheme.Unknown)]
    [InlineData(null, ColourScheme.Unknown)]
    public void GnomesAnswer(string? reply, ColourScheme expected) => Assert.Equal(expected, ColourSchemeAnswers.FromGsettings(reply));

    public static TheoryData<object?, ColourScheme> RegistryValues => new()
    {
        { 0, ColourScheme.Dark },
        { 1, ColourScheme.Light },
        { 2, ColourScheme.Unknown },
        { "0", ColourScheme.Unknown },
        { new byte[] { 0 }, ColourScheme.Unknown },
        { null, ColourScheme.Unknown },
    };

    [Theory]
    [MemberData(nameof(RegistryValues))]
    public void WindowsAnswer(object? value, ColourScheme expected) => Assert.Equal(expected, ColourSchemeAnswers.FromAppsUseLightTheme(value));

    [Theory]
    [InlineData(0, "Dark\n", ColourScheme.Dark)]
    [InlineData(1, "2027-01-03 05:00:00.000 defaults[123:456] \nThe domain/default pair of (kCFPreferencesAnyApplication, AppleInterfaceStyle) does not exist\n", ColourScheme.Light)]
    [InlineData(0, "Light", ColourScheme.Unknown)]
    [InlineData(1, "defaults: command not found", ColourScheme.Unknown)]
    public void MacsAnswer(int exitCode, string output, ColourScheme expected) =>
        Assert.Equal(expected, ColourSchemeAnswers.FromAppleInterfaceStyle(exitCode, output));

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
        Host.RunFrames(20);
        Assert.Equal(target, image.Color);
    }
}
