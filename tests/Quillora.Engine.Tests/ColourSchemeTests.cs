/*
 * Checks how ColourSchemeAnswers turns a desktop's raw answer into Dark, Light or Unknown: the
 * portal's reply, GNOME's setting, a Windows registry value and the macOS defaults output. The
 * theories hand literal answers straight to the parsers, so no desktop is queried.
 */
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class ColourSchemeTests : EngineTest
{
    /// <summary>
    /// The number must match whole: 12 begins with 1 yet gives Unknown, as do 0, error text and
    /// null.
    /// </summary>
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

    /// <summary>
    /// 'default' counts as Light, while an unlisted word such as 'dark' gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("'prefer-dark'\n", ColourScheme.Dark)]
    [InlineData("'prefer-light'", ColourScheme.Light)]
    [InlineData("'default'", ColourScheme.Light)]
    [InlineData("No such key “color-scheme”", ColourScheme.Unknown)]
    [InlineData("'dark'", ColourScheme.Unknown)]
    [InlineData(null, ColourScheme.Unknown)]
    public void GnomesAnswer(string? reply, ColourScheme expected) => Assert.Equal(expected, ColourSchemeAnswers.FromGsettings(reply));

    /// <summary>
    /// Type matters as well as value: the integer 0 is Dark, but the text "0" is Unknown.
    /// </summary>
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

    /// <summary>
    /// Exit code and text are read together: code 1 means Light when the output says the pair does
    /// not exist, but Unknown when the command is missing.
    /// </summary>
    [Theory]
    [InlineData(0, "Dark\n", ColourScheme.Dark)]
    [InlineData(1, "2027-01-03 05:00:00.000 defaults[123:456] \nThe domain/default pair of (kCFPreferencesAnyApplication, AppleInterfaceStyle) does not exist\n", ColourScheme.Light)]
    [InlineData(0, "Light", ColourScheme.Unknown)]
    [InlineData(1, "defaults: command not found", ColourScheme.Unknown)]
    public void MacsAnswer(int exitCode, string output, ColourScheme expected) =>
        Assert.Equal(expected, ColourSchemeAnswers.FromAppleInterfaceStyle(exitCode, output));
}
