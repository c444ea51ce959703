using System.Diagnostics;
using Raylib_cs;

namespace Quillora.Engine;

/// <summary>What the window's screenshot and benchmark runs write: screenshots of the framebuffer and the process's age.</summary>
internal static class WindowShots
{
    // FILE.png becomes FILE-n.png; written under a passing name first, so a reader never sees half a file.
    public static bool SaveNumbered(string path, int n)
    {
        var stem = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path));
        var final = $"{stem}-{n}.png";
        var partial = $"{stem}-{n}.partial.png";
        if (!Save(partial)) return false;
        File.Move(partial, final, overwrite: true);
        return true;
    }

    public static unsafe bool Save(string path)
    {
        // Pixels still queued in raylib's batch are not on the framebuffer until it is flushed.
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The framebuffer's own pixels: raylib's screen image multiplies a size already in pixels by the
        // display's scale on Windows, and reads past the frame.
        var (w, h) = DisplayScale.Framebuffer();
        var image = new Raylib_cs.Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"Could not save the screenshot to \"{path}\".");
        return ok;
    }

    public static long MillisecondsSinceProcessStart()
    {
        try
        {
            return (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (Exception)
        {
            return (long)(Stopwatch.GetElapsedTime(StartStamp).TotalMilliseconds);
        }
    }

    private static readonly long StartStamp = Stopwatch.GetTimestamp();
}
