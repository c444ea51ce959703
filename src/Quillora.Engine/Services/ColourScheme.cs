using System.Diagnostics;
using System.Runtime.Versioning;

namespace Quillora.Engine;

/// <summary>Whether the desktop asks applications for light or dark colours.</summary>
public enum ColourScheme
{
    Unknown,
    Light,
    Dark,
}

/// <summary>Where the desktop's colour scheme is read. A read may take a moment: call it off the main thread.</summary>
public interface IColourSchemeSource
{
    ColourScheme Read();
}

/// <summary>A scheme given outright: tests, and hosts with no desktop to ask.</summary>
public sealed class FixedColourScheme(ColourScheme scheme) : IColourSchemeSource
{
    public ColourScheme Read() => scheme;
}

/// <summary>The answers of each desktop's own tools, read without running anything.</summary>
public static class ColourSchemeAnswers
{
    /// <summary>
    /// The freedesktop portal's org.freedesktop.appearance color-scheme as gdbus prints it, from Read
    /// ("(&lt;&lt;uint32 1&gt;&gt;,)") or ReadOne ("(&lt;uint32 1&gt;,)"): 1 prefers dark, 2 prefers light, 0 says nothing.
    /// </summary>
    public static ColourScheme FromPortal(string? reply)
    {
        if (reply == null) return ColourScheme.Unknown;
        var at = reply.IndexOf("uint32", StringComparison.Ordinal);
        if (at < 0) return ColourScheme.Unknown;
        var digits = new string(reply[(at + 6)..].SkipWhile(char.IsWhiteSpace).TakeWhile(char.IsAsciiDigit).ToArray());
        return digits switch
        {
            "1" => ColourScheme.Dark,
            "2" => ColourScheme.Light,
            _ => ColourScheme.Unknown,
        };
    }

    /// <summary>GNOME's org.gnome.desktop.interface color-scheme as gsettings prints it: 'prefer-dark', 'prefer-light' or 'default'.</summary>
    public static ColourScheme FromGsettings(string? reply) => reply?.Trim().Trim('\'') switch
    {
        "prefer-dark" => ColourScheme.Dark,
        "prefer-light" or "default" => ColourScheme.Light,
        _ => ColourScheme.Unknown,
    };

    /// <summary>Windows' AppsUseLightTheme value (a DWORD): 0 is dark, 1 is light; missing or of another type says nothing.</summary>
    public static ColourScheme FromAppsUseLightTheme(object? value) => value switch
    {
        0 => ColourScheme.Dark,
        1 => ColourScheme.Light,
        _ => ColourScheme.Unknown,
    };

    /// <summary>
    /// `defaults read -g AppleInterfaceStyle`: "Dark" in dark mode; in light mode the key does not exist and
    /// the tool ends with an error, which is itself the answer.
    /// </summary>
    public static ColourScheme FromAppleInterfaceStyle(int exitCode, string? output)
    {
        if (exitCode == 0) return output?.Trim() == "Dark" ? ColourScheme.Dark : ColourScheme.Unknown;
        return output != null && output.Contains("does not exist", StringComparison.Ordinal) ? ColourScheme.Light : ColourScheme.Unknown;
    }
}

/// <summary>
/// Reads the scheme where this desktop keeps it: the freedesktop portal, then GNOME's setting, on Linux;
/// the apps theme in the registry on Windows; the appearance on macOS. Each tool gets a bounded wait, so
/// a hung session bus costs a second, not the start.
/// </summary>
public sealed class DesktopColourScheme(DebugLog log) : IColourSchemeSource
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(1);

    public ColourScheme Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return ReadRegistry();
            if (OperatingSystem.IsMacOS())
                return Run("defaults", ["read", "-g", "AppleInterfaceStyle"]) is { } mac ? ColourSchemeAnswers.FromAppleInterfaceStyle(mac.Code, mac.Output) : ColourScheme.Unknown;
            var portal = Run("gdbus", ["call", "--session", "--dest", "org.freedesktop.portal.Desktop", "--object-path", "/org/freedesktop/portal/desktop",
                "--method", "org.freedesktop.portal.Settings.Read", "org.freedesktop.appearance", "color-scheme"]);
            var scheme = portal is { Code: 0 } ? ColourSchemeAnswers.FromPortal(portal.Value.Output) : ColourScheme.Unknown;
            if (scheme != ColourScheme.Unknown) return scheme;
            var gnome = Run("gsettings", ["get", "org.gnome.desktop.interface", "color-scheme"]);
            return gnome is { Code: 0 } ? ColourSchemeAnswers.FromGsettings(gnome.Value.Output) : ColourScheme.Unknown;
        }
        catch (Exception e)
        {
            log.Log($"The desktop's colour scheme could not be read ({e.Message}); light colours are used.");
            return ColourScheme.Unknown;
        }
    }

    [SupportedOSPlatform("windows")]
    private static ColourScheme ReadRegistry()
    {
        using var key = Microsoft.Win32.Registry.CurrentUser.OpenSubKey(@"Software\Microsoft\Windows\CurrentVersion\Themes\Personalize");
        return ColourSchemeAnswers.FromAppsUseLightTheme(key?.GetValue("AppsUseLightTheme"));
    }

    // The tool's exit code and what it printed (both streams), or null when it is missing or took too long.
    private static (int Code, string Output)? Run(string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        Process? p;
        try
        {
            p = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        if (p == null) return null;
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(Wait))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            p.WaitForExit();
            return (p.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
        }
    }
}
