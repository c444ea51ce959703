using System.Diagnostics;

namespace Quillora.Engine.Tests;

/// <summary>Things that can stand where a small file of the game's should be.</summary>
public enum Hostile
{
    Fifo,
    /// <summary>A link to /dev/zero: endless bytes.</summary>
    DeviceLink,
    /// <summary>A character device made in place (as /dev/zero is); only root can make one.</summary>
    Device,
    /// <summary>A link to a plain file elsewhere, which must not be read or written through it.</summary>
    Link,
    DanglingLink,
    Folder,
    /// <summary>A plain file of 64 MB (of zero bytes, sparse on disk).</summary>
    Huge,
}

public static class HostileFiles
{
    /// <summary>
    /// Puts the shape at <paramref name="path"/>; a link points at <paramref name="target"/> (made with
    /// "keep me" if absent). False when this machine or user cannot make it.
    /// </summary>
    public static bool Plant(string path, Hostile shape, string? target = null)
    {
        if (OperatingSystem.IsWindows() && shape is Hostile.Fifo or Hostile.Device or Hostile.DeviceLink) return false;
        target ??= path + ".target";
        switch (shape)
        {
            case Hostile.Fifo:
                using (var p = Process.Start("mkfifo", [path])!) p.WaitForExit();
                if (!File.Exists(path)) throw new InvalidOperationException("mkfifo failed");
                break;
            case Hostile.DeviceLink:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.Device:
                using (var p = Process.Start(new ProcessStartInfo("mknod", [path, "c", "1", "5"]) { RedirectStandardError = true })!) p.WaitForExit();
                return File.Exists(path);
            case Hostile.Link:
                if (!File.Exists(target)) File.WriteAllText(target, "keep me");
                File.CreateSymbolicLink(path, target);
                break;
            case Hostile.DanglingLink:
                File.CreateSymbolicLink(path, target);
                break;
            case Hostile.Folder:
                Directory.CreateDirectory(path);
                break;
            case Hostile.Huge:
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(64 << 20);
                break;
        }
        return true;
    }

    /// <summary>Runs <paramref name="work"/> and fails if it has not returned within ten seconds: a FIFO would hang it for ever.</summary>
    public static T WithinSeconds<T>(Func<T> work, int seconds = 10)
    {
        var task = Task.Run(work);
        if (!task.Wait(TimeSpan.FromSeconds(seconds))) throw new TimeoutException($"still waiting after {seconds} s");
        return task.Result;
    }
}
