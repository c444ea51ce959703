/*
 * Tests where the game's data goes and how that folder is locked. DataFolderTests calls
 * DataFolder.Resolve, mostly with a chosen system and made-up variables, then checks the path, the
 * folders made and the log lines; one test uses the real environment instead and restores it.
 * FolderLockTests takes the same lock twice, by folder or by lock file, to show that a second
 * holder is refused until the first lets go. Paths come from InFolder, and log lines are read back
 * from Logged.
 */
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

// One test here sets the data-folder variable for the whole process.
[Collection(nameof(RunsAlone))]
public sealed class DataFolderTests : TempFolderTest
{
    private static readonly AppIdentity App = new("Quillora", "quillora", "QUILLORA_DATA_DIR");

    /// <summary>
    /// Variables come from the given pairs, so the machine's own settings cannot leak in; a name
    /// not listed reads as null, which is unset. The executable's folder is InFolder("exe"), the
    /// base for the fallback.
    /// </summary>
    private string Resolve(string? overrideFolder, DataFolder.OsKind os, params (string Name, string Value)[] variables)
    {
        var env = variables.ToDictionary(v => v.Name, v => v.Value);
        return DataFolder.Resolve(overrideFolder, App, name => env.GetValueOrDefault(name), os, InFolder("exe"), log: Log);
    }

    [Fact]
    public void The_override_beats_the_variable_which_beats_the_system_default()
    {
        var linux = DataFolder.OsKind.Linux;
        var home = ("HOME", InFolder("home"));
        var variable = (App.DataFolderVariable, InFolder("from-variable"));

        Assert.Equal(InFolder("cli"), Resolve(InFolder("cli"), linux, variable, home));
        Assert.Equal(InFolder("from-variable"), Resolve(null, linux, variable, home));
        // An empty override counts as none, so the variable decides.
        Assert.Equal(InFolder("from-variable"), Resolve("", linux, variable, home));
        Assert.Equal(InFolder("home", ".local", "share", "quillora"), Resolve(null, linux, home));
        Assert.True(Directory.Exists(InFolder("cli")));
        Assert.Empty(Logged);
    }

    /// <summary>
    /// The array holds variable names and values in turn. An empty or relative XDG_DATA_HOME is
    /// passed over for HOME, and the folder name differs by system: quillora on Linux, Quillora on
    /// Windows and macOS.
    /// </summary>
    public static TheoryData<DataFolder.OsKind, string[], string> SystemDefaults => new()
    {
        { DataFolder.OsKind.Linux, ["XDG_DATA_HOME", "xdg", "HOME", "home"], "xdg/quillora" },
        { DataFolder.OsKind.Linux, ["XDG_DATA_HOME", "", "HOME", "home"], "home/.local/share/quillora" },
        { DataFolder.OsKind.Linux, ["XDG_DATA_HOME", "relative/path", "HOME", "home"], "home/.local/share/quillora" },
        { DataFolder.OsKind.Windows, ["APPDATA", "roaming", "HOME", "home"], "roaming/Quillora" },
        { DataFolder.OsKind.MacOS, ["HOME", "home"], "home/Library/Application Support/Quillora" },
    };

    [Theory]
    [MemberData(nameof(SystemDefaults))]
    public void Each_system_has_its_usual_place(DataFolder.OsKind os, string[] variables, string expected)
    {
        // Names and values are paired up, and ordinary values become paths in the test folder.
        // ["XDG_DATA_HOME", "", "HOME", "home"] gives XDG_DATA_HOME as "" and HOME as the full
        // path of home; empty and relative values stay raw because they are what is tested.
        var pairs = variables.Chunk(2)
            .Select(p => (p[0], p[1].Length == 0 || p[1].StartsWith("relative", StringComparison.Ordinal) ? p[1] : InFolder(p[1])))
            .ToArray();
        Assert.Equal(InFolder(expected.Split('/')), Resolve(null, os, pairs));
    }

    [Fact]
    public void An_unusable_or_missing_home_falls_back_beside_the_executable_with_one_line()
    {
        var file = InFolder("a-file");
        File.WriteAllText(file, "");
        var besideExe = InFolder("exe", "data");

        // A folder under a regular file can never be created.
        Assert.Equal(besideExe, Resolve(Path.Combine(file, "quillora"), DataFolder.OsKind.Linux));
        Assert.Contains("unusable", Assert.Single(Logged));
        Assert.True(Directory.Exists(besideExe));

        Logged.Clear();
        // With HOME empty there is no system default to build; the same goes below for Windows
        // without APPDATA. Logged is cleared before each call so that Single counts that call
        // alone.
        Assert.Equal(besideExe, Resolve(null, DataFolder.OsKind.Linux, ("HOME", "")));
        Assert.Single(Logged);

        Logged.Clear();
        Assert.Equal(besideExe, Resolve(null, DataFolder.OsKind.Windows));
        Assert.Single(Logged);
    }

    [Fact]
    public void A_read_only_folder_holding_a_profile_is_kept_and_an_empty_one_gives_way()
    {
        var withProfile = InFolder("with-profile");
        var empty = InFolder("empty");
        Directory.CreateDirectory(withProfile);
        Directory.CreateDirectory(empty);
        // The profile file is what tells the two folders apart, and it must be written before the
        // folder turns read-only.
        File.WriteAllText(Path.Combine(withProfile, FilePreferences.DefaultFileName), "{}");
        using var a = ReadOnlyFolder.Make(withProfile);
        using var b = ReadOnlyFolder.Make(empty);

        Assert.Equal(withProfile, Resolve(withProfile, DataFolder.OsKind.Linux));
        Assert.Contains("reading the profile there anyway", Assert.Single(Logged));
        Logged.Clear();
        Assert.Equal(InFolder("exe", "data"), Resolve(empty, DataFolder.OsKind.Linux));
        Assert.Contains("unusable", Assert.Single(Logged));
    }

    [Fact]
    public void The_real_environment_variable_is_honoured()
    {
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block; a null there removes it again.
        var saved = Environment.GetEnvironmentVariable(App.DataFolderVariable);
        try
        {
            Environment.SetEnvironmentVariable(App.DataFolderVariable, InFolder("env"));
            // No variable reader is passed here, so Resolve falls back to the process environment.
            Assert.Equal(InFolder("env"), DataFolder.Resolve(null, App, log: Log));
            Assert.Equal(InFolder("cli"), DataFolder.Resolve(InFolder("cli"), App, log: Log));
        }
        finally
        {
            Environment.SetEnvironmentVariable(App.DataFolderVariable, saved);
        }
    }
}

public sealed class FolderLockTests : TempFolderTest
{
    private const string LockName = "app.lock";

    // The folder itself is locked on Unix; the lock file is how Windows locks, and the way out where a folder lock is refused.
    public static TheoryData<string, bool> Obstacles => new()
    {
        { "nothing", false }, { "folder", false }, { "dangling link", false }, { "link to a folder", false },
        { "nothing", true }, { "folder", true }, { "dangling link", true }, { "link to a folder", true },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void One_holder_at_a_time_whatever_stands_at_the_lock_files_name(string obstacle, bool lockFile)
    {
        var path = InFolder(LockName);
        switch (obstacle)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "dangling link": File.CreateSymbolicLink(path, InFolder("gone", LockName)); break;
            case "link to a folder": Directory.CreateDirectory(InFolder("elsewhere")); Directory.CreateSymbolicLink(path, InFolder("elsewhere")); break;
        }
        FolderLock? Take(out string? whyNot) => lockFile ? FolderLock.TryAcquireFile(Folder, LockName, out whyNot, Log) : FolderLock.TryAcquire(Folder, LockName, out whyNot, Log);

        var first = Take(out var whyNot);
        Assert.True(first != null, $"no lock: {whyNot}");
        // A refusal because someone holds the lock gives null for both the lock and whyNot, so no
        // reason is reported.
        Assert.Null(Take(out whyNot));
        Assert.Null(whyNot);
        first.Dispose();
        using var second = Take(out whyNot);
        Assert.NotNull(second);
        // TryAcquireFile can hand back an empty lock after logging that it runs without one, so a
        // non-null result alone does not prove a real lock.
        Assert.DoesNotContain(Logged, l => l.Contains("without the lock", StringComparison.Ordinal));
        // Whatever stood in the way is kept, only moved.
        if (obstacle != "nothing" && lockFile)
            Assert.Single(Directory.EnumerateFileSystemEntries(Folder, LockName + ".aside-*"));
        Assert.False(Directory.Exists(InFolder("gone")), "a link was written through");
        // The linked folder must survive: moving the link aside must not remove what it points to.
        Assert.Equal(obstacle == "link to a folder", Directory.Exists(InFolder("elsewhere")));
    }

    [Fact]
    public void A_read_only_folder_is_locked_all_the_same()
    {
        using var readOnly = ReadOnlyFolder.Make(Folder);
        using var held = FolderLock.TryAcquire(Folder, LockName, Log);
        Assert.NotNull(held);
        Assert.Null(FolderLock.TryAcquire(Folder, LockName, out var whyNot, Log));
        Assert.Null(whyNot);
        Assert.Empty(Logged);
        // As a lock file cannot be made there, that way gives an empty lock: nothing can be saved to lose.
        using var empty = FolderLock.TryAcquireFile(Folder, LockName, out _, Log);
        Assert.NotNull(empty);
        Assert.Contains("running without the lock", Assert.Single(Logged));
    }
}
