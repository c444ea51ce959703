/*
 * Makes a folder refuse writes, or gives it a small disk that can be filled, until the returned
 * object is disposed. Make and SmallDisk change the folder and record in _mounted how, so that
 * Dispose knows whether to unmount or to restore the mode. Where the platform or the user's rights
 * rule this out, Assert.Skip throws and the test ends as skipped. Dispose has to run before the
 * folder is deleted.
 */
using System.Diagnostics;
using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>Folders that refuse writes. Read-only: for this process: a read-only bind mount for root (whom modes do not stop), else the mode.</summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _folder;
    private readonly bool _mounted;

    private ReadOnlyFolder(string folder, bool mounted) { _folder = folder; _mounted = mounted; }

    public static ReadOnlyFolder Make(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("read-only folders are made with Unix tools");
            return null!;
        }
        if (Environment.UserName != "root")
        {
            // Execute stays on because without it the folder's entries can't be reached, even for
            // reading.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ReadOnlyFolder(folder, mounted: false);
        }
        // Binding the folder onto itself keeps its contents visible at the same path.
        if (Run("mount", "--bind", "-o", "ro", folder, folder) != 0) Assert.Skip("root without the right to mount cannot make a read-only folder");
        return new ReadOnlyFolder(folder, mounted: true);
    }

    /// <summary>A tiny file system mounted on the folder, to fill up (root only).</summary>
    public static ReadOnlyFolder SmallDisk(string folder, int kilobytes)
    {
        if (OperatingSystem.IsWindows() || Environment.UserName != "root") Assert.Skip("a small disk is mounted by root on Unix");
        // Unlike the bind mount, this hides what the folder held until it is unmounted, so test
        // files go in afterwards.
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder) != 0) Assert.Skip("no right to mount a small disk");
        return new ReadOnlyFolder(folder, mounted: true);
    }

    private static int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// Files opened on a mounted folder must be closed first, as umount refuses a busy one. The
    /// other branch sets full owner rights, whatever the mode was before.
    /// </summary>
    public void Dispose()
    {
        if (_mounted) Run("umount", _folder);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
