namespace Quillora.Engine;

/// <summary>Who the game is, as far as the engine must know: the game says so; the engine has no name of its own.</summary>
/// <param name="Name">The display name, also the folder's name on Windows and macOS.</param>
/// <param name="FolderName">The folder's name under the XDG data folder.</param>
/// <param name="DataFolderVariable">The environment variable that names another data folder.</param>
public sealed record AppIdentity(string Name, string FolderName, string DataFolderVariable);

/// <summary>Where the game keeps a player's files (profile, settings).</summary>
public static class DataFolder
{
    /// <summary>
    /// The folder to use, created: the override (command line) wins, then the environment variable,
    /// then the usual place for the operating system. A folder that cannot be created or written
    /// gives way to "data" beside the executable, so the game still saves somewhere, unless it
    /// already holds a profile: that is read where it is.
    /// </summary>
    public static string Resolve(string? overrideFolder, AppIdentity app, DebugLog? log = null)
        => Resolve(overrideFolder, app, Environment.GetEnvironmentVariable, CurrentSystem(), AppContext.BaseDirectory, log);

    public enum OsKind { Linux, Windows, MacOS }

    public static OsKind CurrentSystem()
        => OperatingSystem.IsWindows() ? OsKind.Windows : OperatingSystem.IsMacOS() ? OsKind.MacOS : OsKind.Linux;

    /// <summary>The same rules with the environment, system and executable folder given, so they can be checked anywhere.</summary>
    public static string Resolve(string? overrideFolder, AppIdentity app, Func<string, string?> variable, OsKind os, string executableFolder, DebugLog? log = null)
    {
        log ??= new DebugLog();
        var fallback = Path.Combine(executableFolder, "data");
        string? wanted = NonEmpty(overrideFolder) ?? NonEmpty(variable(app.DataFolderVariable)) ?? SystemDefault(app, variable, os);
        if (wanted == null)
        {
            log.Log($"No home folder to keep player data in; using {fallback}");
            Prepare(fallback, out _);
            return fallback;
        }
        string full;
        try { full = Path.GetFullPath(wanted); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Log($"Data folder \"{wanted}\" is not a usable path ({e.Message}); using {fallback}");
            Prepare(fallback, out _);
            return fallback;
        }
        if (Prepare(full, out var reason)) return full;
        // The player's progress is here: play on from it; the store tells the player it cannot be saved.
        if (HoldsProfile(full))
        {
            log.Log($"Data folder {full} cannot be written ({reason}); reading the profile there anyway");
            return full;
        }
        log.Log($"Data folder {full} is unusable ({reason}); using {fallback}");
        // If even this fails, saving will log its own failures; the game still runs.
        Prepare(fallback, out _);
        return fallback;
    }

    private static string? SystemDefault(AppIdentity app, Func<string, string?> variable, OsKind os)
    {
        switch (os)
        {
            case OsKind.Windows:
                var appData = NonEmpty(variable("APPDATA"));
                return appData == null ? null : Path.Combine(appData, app.Name);
            case OsKind.MacOS:
                var macHome = NonEmpty(variable("HOME"));
                return macHome == null ? null : Path.Combine(macHome, "Library", "Application Support", app.Name);
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
                var xdg = NonEmpty(variable("XDG_DATA_HOME"));
                if (xdg != null && Path.IsPathRooted(xdg)) return Path.Combine(xdg, app.FolderName);
                var home = NonEmpty(variable("HOME"));
                return home == null ? null : Path.Combine(home, ".local", "share", app.FolderName);
        }
    }

    private static bool HoldsProfile(string folder)
    {
        var main = Path.Combine(folder, FilePreferences.DefaultFileName);
        return File.Exists(main) || File.Exists(main + ".bak");
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    /// <summary>Creates the folder and proves it can be written, so saving does not fail later.</summary>
    private static bool Prepare(string folder, out string reason)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // A fresh name made with CreateNew: a link or a pipe planted at a name known in advance is never opened.
            var probe = Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
            // Opened as the folder's lock is, which comes next: the two share their first-use cost.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose)) { }
            reason = "";
            return true;
        }
        catch (Exception e)
        {
            reason = e.Message;
            return false;
        }
    }
}
