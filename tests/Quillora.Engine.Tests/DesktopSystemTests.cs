/*
 * Checks which addresses a DesktopSystem hands to the system and in what order. Desktop builds one
 * whose launcher only writes addresses to a list, so nothing is really opened; the tests call
 * OpenUrl and compare that list.
 */
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public class DesktopSystemTests
{
    /// <summary>
    /// launchWorks is the launcher's answer for ordinary addresses; fallback addresses succeed
    /// either way.
    /// </summary>
    private static (DesktopSystem System, List<string> Launched) Desktop(bool launchWorks)
    {
        var launched = new List<string>();
        var system = new DesktopSystem(new DebugLog { ToStandardError = false })
        {
            // Work runs at once, so the list is complete when OpenUrl returns.
            Dispatch = work => work(),
            Launch = u => { launched.Add(u); return launchWorks || u.StartsWith("https://fallback", StringComparison.Ordinal); },
            WebFallback = u => u.Scheme == "shop" ? "https://fallback.example.com/" + u.Host : null,
        };
        // The shop scheme has to be allowed by hand, while the https rows pass without being
        // added.
        system.AllowedSchemes.Add("shop");
        return (system, launched);
    }

    [Theory]
    // Handed over exactly as written: Uri would slip a slash in before the query.
    [InlineData("shop://item?id=x", true, "shop://item?id=x")]
    [InlineData("https://example.com/a?b=c", true, "https://example.com/a?b=c")]
    // Nothing takes it: the game's fallback, if it has one for the address.
    [InlineData("shop://item?id=x", false, "shop://item?id=x|https://fallback.example.com/item")]
    [InlineData("https://example.com/page", false, "https://example.com/page")]
    // Never handed to the system: schemes nobody allowed.
    [InlineData("file:///etc/passwd", true, "")]
    [InlineData("javascript:alert(1)", true, "")]
    [InlineData("market://details?id=x", true, "")]
    public void OnlyAllowedSchemesReachTheSystemAsCheckedWithTheFallbackAfter(string url, bool launchWorks, string expected)
    {
        var (system, launched) = Desktop(launchWorks);
        system.OpenUrl(url);
        Assert.Equal(expected, string.Join("|", launched));
        // The address is noted here even when its scheme is refused.
        Assert.Equal(new[] { url }, system.OpenedUrls);
    }

    [Fact]
    public void WithLinksSwitchedOffNothingIsLaunched()
    {
        var (system, launched) = Desktop(true);
        system.LaunchBrowser = false;
        system.OpenUrl("shop://item?id=x");
        Assert.Empty(launched);
    }
}
