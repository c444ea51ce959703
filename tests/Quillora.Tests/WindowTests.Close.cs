using System.Runtime.InteropServices;
using Xunit;

namespace Quillora.Tests;

// The title bar's close and Alt+F4 both reach the game as the window manager's WM_DELETE_WINDOW
// message; sent here by hand, since Xvfb runs no window manager.
public sealed partial class WindowTests
{
    private static partial class X11
    {
        private const string Lib = "libX11.so.6";
        private const int ClientMessage = 33;

        // XSendEvent reads a whole XEvent (24 longs); the client message fills the front of it.
        [StructLayout(LayoutKind.Explicit, Size = 192)]
        private struct ClientMessageEvent
        {
            [FieldOffset(0)] public int Type;
            [FieldOffset(16)] public int SendEvent;
            [FieldOffset(24)] public nint Display;
            [FieldOffset(32)] public nuint Window;
            [FieldOffset(40)] public nuint MessageType;
            [FieldOffset(48)] public int Format;
            [FieldOffset(56)] public nint Data0;
            [FieldOffset(64)] public nint Data1;
        }

        [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint XOpenDisplay(string? name);

        [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

        [LibraryImport(Lib)]
        private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);

        [LibraryImport(Lib)]
        private static partial int XFlush(nint display);

        [LibraryImport(Lib)]
        private static partial int XCloseDisplay(nint display);

        /// <summary>Asks the window to close, as the window manager does for its close button.</summary>
        public static void RequestClose(string window)
        {
            var display = XOpenDisplay(null);
            Assert.NotEqual(0, display);
            try
            {
                var e = new ClientMessageEvent
                {
                    Type = ClientMessage,
                    SendEvent = 1,
                    Display = display,
                    Window = nuint.Parse(window, System.Globalization.CultureInfo.InvariantCulture),
                    MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                    Format = 32,
                    Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
                };
                Assert.NotEqual(0, XSendEvent(display, e.Window, 0, 0, ref e));
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
    }

    [Fact]
    public void ClosingTheWindowSavesAndExitsAtOnce()
    {
        RequireDisplay();
        RequireXdotool();
        using var run = new KeyRun();
        run.Keys("Return", 1200);
        Xdotool("type --delay 90 ready");
        Thread.Sleep(4500);
        run.Keys("Return", 1200);
        // Closed with the settings dialog open: the close is not the dialog's to take.
        run.Keys("Escape", 1500);
        var g = new TestGame(Width, Height, play: false);
        g.Host.RunSeconds(1);
        var menu = g.Director.Focus.Buttons.ToList();
        var back = menu.IndexOf(g.Director.mainMenuScene.playButton.GetComponent<Engine.Button>()!) - menu.IndexOf(g.Director.topBar.menuButton.GetComponent<Engine.Button>()!);
        run.Keys("Tab " + string.Join(' ', Enumerable.Repeat("shift+Tab", back)) + " Return", 1000);

        var window = run.Window;
        var asked = DateTime.UtcNow;
        X11.RequestClose(window);
        Assert.True(run.Game.WaitForExit(5_000), "the game did not close when its window was closed");
        var took = DateTime.UtcNow - asked;
        Assert.Equal(0, run.Game.ExitCode);
        Assert.True(took < TimeSpan.FromSeconds(3), $"closing took {took.TotalSeconds:F1} s");

        // What is on disk after the close is whole: the profile at the next level, and the window's place.
        Assert.Equal((2, 404), (ProfileInt(run.Profile, "currentArcadeLevel"), ProfileInt(run.Profile, "gold")));
        Assert.False(File.Exists(run.Profile + ".unreadable"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(run.Profile)!, "*.tmp"));
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(run.Profile)!, Program.WindowFileName)), "the window's place was not kept");
    }
}
