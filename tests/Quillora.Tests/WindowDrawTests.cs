using System.Diagnostics;
using Quillora.Engine;
using Raylib_cs;
using Xunit;

namespace Quillora.Tests;

/// <summary>
/// A frame as the window draws it in play, over the picture kept of what lies under a cover or only
/// where something changed, against the same frame drawn whole: a difference is a fault of the shortcut.
/// </summary>
public sealed class WindowDrawTests(WindowDisplay display) : WindowTest(display), IClassFixture<WindowDisplay>
{
    [Theory]
    // The boosters dialog over a still level: the picture beneath is copied from the dialog's first frame.
    [InlineData("boosters", 420)]
    // The won card: the scene under it moved as the card came down, so its picture was drawn again.
    [InlineData("won", 420)]
    // A level in its hint pulse, drawn only where the pulse changes it.
    [InlineData("level", 440)]
    // The menu's translucent panels over its backdrop, their insides cleared to what blending would leave.
    [InlineData("menu", 200)]
    public Task AFrameShowsWhatDrawingItWholeWouldShow(string screen, int frames)
    {
        RequireDisplay();
        return FrameMatchesWholeDrawing(this, screen, frames);
    }

    /// <summary>The frame a game draws in play (a change alone, a covered scene from its picture) against the same frame drawn whole.</summary>
    internal static async Task FrameMatchesWholeDrawing(WindowTest test, string screen, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("quillora-draw").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var psi = test.StartInfo($"--size {Width}x{Height} --data-dir \"{Path.Combine(dir, "data")}\" --screen {screen} --screenshot \"{shot}\" --frames {frames} --shot-also-full");
            using var game = Process.Start(psi)!;
            var output = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            if (!game.WaitForExit(60_000)) game.Kill(entireProcessTree: true);
            Assert.True(game.HasExited && game.ExitCode == 0, $"the game did not save its two screenshots: {await output}{await errors}");

            var (drawn, w, h) = Rgba(shot);
            var (whole, ww, wh) = Rgba(Path.Combine(dir, "shot-full.png"));
            Assert.Equal((w, h), (ww, wh));
            var result = ImageCompare.Compare(drawn, whole, w, h);
            Assert.True(result.Differing == 0, $"{screen} at frame {frames} as drawn in play against drawn whole: {result}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static unsafe (byte[] Pixels, int W, int H) Rgba(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return (pixels, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
