using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillora.Tests;

/// <summary>
/// A virtual X display of one class of window tests, started beside the one the tests run under, so the
/// classes run side by side and each searches only its own windows. Where no Xvfb can be started (a
/// desktop without it, a system without X) the display the tests were given is shared, one class at a time.
/// </summary>
public sealed partial class WindowDisplay : IDisposable
{
    private const int Terminate = 15;
    private readonly Process? _server;

    public WindowDisplay()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        Name = string.IsNullOrEmpty(given) ? null : given;
        Shared = true;
        // Without a display to begin with, the tests skip or fail as they should; none is made up for them.
        if (Name == null || !OperatingSystem.IsLinux()) return;
        try
        {
            var psi = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1600x1200x24 -nolisten tcp")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // The server writes its display number once it takes connections.
            var line = server.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out var number))
            {
                _server = server;
                Name = $":{number}";
                Shared = false;
                return;
            }
            server.Kill();
            server.Dispose();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No Xvfb here: share the given display.
        }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    /// <summary>The display's name for DISPLAY, or null when there is none.</summary>
    public string? Name { get; }

    /// <summary>The display is the one the tests were given, which other classes use too.</summary>
    public bool Shared { get; }

    public void Dispose()
    {
        if (_server == null) return;
        try
        {
            // Asked to end, the server takes its socket and lock file with it; killed, it leaves them behind.
            if (!_server.HasExited) _ = Kill(_server.Id, Terminate);
            if (!_server.WaitForExit(5000)) _server.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}
