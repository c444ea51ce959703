using Quillora.Director;
using Quillora.Engine;
using Xunit;

namespace Quillora.Tests;

public class StoreLinkTests
{
    // A link nothing on the system takes is said on screen and put on the clipboard, never dropped unseen.
    [Fact]
    public void ALinkNothingTakesIsSaidOnScreenAndPutOnTheClipboard()
    {
        var copied = new List<string>();
        var g = new TestGame(play: false, services: p => p.System = new DesktopSystem(p.Log)
        {
            Dispatch = work => work(),
            Launch = _ => false,
            CopyToClipboard = copied.Add,
        });
        g.Host.RunFrames(2);
        g.Platform.System.OpenUrl("https://example.org/page");
        g.Host.RunFrames(1);
        var note = g.Director.dialogHint;
        Assert.True(note.GameObject.ActiveInHierarchy);
        Assert.Equal("Could not open the link; it is on the clipboard", note.Text);
        Assert.Equal(["https://example.org/page"], copied);
        g.Host.RunSeconds(3);
        Assert.False(note.GameObject.ActiveSelf);
    }

    [Theory]
    // A store app takes its own link, exactly as written.
    [InlineData("market://details?id=com.example.x", true, "market://details?id=com.example.x")]
    [InlineData("amzn://apps/android?p=com.example.y.amazon", true, "amzn://apps/android?p=com.example.y.amazon")]
    // No store app: the store's web page for the same id.
    [InlineData("market://details?id=com.example.x", false, "market://details?id=com.example.x|https://play.google.com/store/apps/details?id=com.example.x")]
    [InlineData("amzn://apps/android?p=com.example.y.amazon", false, "amzn://apps/android?p=com.example.y.amazon|https://www.amazon.com/gp/mas/dl/android?p=com.example.y.amazon")]
    // An escaped id stays escaped: it cannot add a parameter to the web page.
    [InlineData("market://details?id=x%26y%3D1", false, "market://details?id=x%26y%3D1|https://play.google.com/store/apps/details?id=x%26y%3D1")]
    // Nothing to fall back on.
    [InlineData("market://details?q=x", false, "market://details?q=x")]
    public void OnTheDesktopAStoreLinkNobodyTakesOpensTheStoresWebPage(string url, bool storeAppPresent, string expected)
    {
        var launched = new List<string>();
        DesktopSystem? system = null;
        _ = new TestGame(play: false, services: p => p.System = system = new DesktopSystem(p.Log)
        {
            Dispatch = work => work(),
            Launch = u => { launched.Add(u); return storeAppPresent || u.StartsWith("https://", StringComparison.Ordinal); },
        });
        system!.OpenUrl(url);
        Assert.Equal(expected, string.Join("|", launched));
    }
}
