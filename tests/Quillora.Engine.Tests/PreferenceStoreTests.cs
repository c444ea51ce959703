/*
 * Tests a preference store that keeps numbers and texts in memory and writes them to a JSON
 * profile on Flush, with the replaced profile kept as a backup. Most tests save through one
 * instance and load through a second on the same folder, since only a new instance shows what
 * reached the disk. Others plant damaged files, folders, links or pipes where the store's own
 * files belong, then check the values, the log lines and the reported save problem. Log lines
 * gather in one shared list during a test, so counts include those from every store given the log,
 * unless the list is cleared.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Quillora.Engine;
using Xunit;

namespace Quillora.Engine.Tests;

public sealed class PreferenceStoreTests : TempFolderTest
{
    private string MainFile => InFolder(FilePreferences.DefaultFileName);
    private string BackupFile => MainFile + ".bak";

    [Fact]
    public void Values_survive_a_flush_and_a_new_instance()
    {
        var prefs = new FilePreferences(Folder, log: Log);
        prefs.SetInt("zero", 0);
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        prefs.SetString("empty", "");
        prefs.SetString("tricky", "quote \" back\\slash\nnew line\ttab café 単語 🦉");
        Assert.False(File.Exists(MainFile)); // setters touch memory only

        prefs.Flush();
        var again = new FilePreferences(Folder, log: Log);

        // The fallback 9 differs from the stored 0, so a lost zero cannot pass as a saved one.
        Assert.Equal(0, again.GetInt("zero", 9));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.True(again.HasKey("empty"));
        // An empty text is a value, not an absent key, so the fallback must not be returned.
        Assert.Equal("", again.GetString("empty", "fallback"));
        Assert.Equal("quote \" back\\slash\nnew line\ttab café 単語 🦉", again.GetString("tricky"));
        // People read this file: letters are stored as letters, not escapes.
        Assert.Contains("café 単語", File.ReadAllText(MainFile));
        Assert.Empty(Logged);
    }

    [Fact]
    public void Missing_keys_and_values_of_the_other_kind_read_as_the_fallback()
    {
        var prefs = new FilePreferences(Folder, log: Log);
        prefs.SetInt("number", 5);
        prefs.SetString("name", "Ada");
        prefs.SetInt("changed", 1);
        prefs.SetString("changed", "now a text");
        prefs.Flush();

        // The live store and a reloaded one must answer alike, so the kind of a value has to
        // survive the file.
        foreach (var store in new[] { prefs, new FilePreferences(Folder, log: Log) })
        {
            Assert.Equal("fb", store.GetString("number", "fb"));
            Assert.Equal(7, store.GetInt("name", 7));
            // Setting the text replaced the number 1 under the same key, so reading a number gives
            // the default 0.
            Assert.Equal(0, store.GetInt("changed"));
            Assert.Equal("now a text", store.GetString("changed"));
            Assert.Equal(0, store.GetInt("absent"));
            Assert.Equal("", store.GetString("absent"));
            Assert.False(store.HasKey("absent"));
            Assert.True(store.HasKey("number") && store.HasKey("name"));
        }
    }

    [Fact]
    public void A_deleted_key_stays_deleted_after_reloading()
    {
        var prefs = new FilePreferences(Folder, log: Log);
        prefs.SetInt("keep", 1);
        prefs.SetInt("drop", 2);
        // The first flush puts the key on disk, so the second has to remove it from the file and
        // not just from memory.
        prefs.Flush();
        prefs.DeleteKey("drop");
        prefs.Flush();

        var again = new FilePreferences(Folder, log: Log);
        Assert.False(again.HasKey("drop"));
        Assert.Equal(1, again.GetInt("keep"));
    }

    [Fact]
    public void A_lone_surrogate_in_a_text_does_not_stop_saving()
    {
        var prefs = new FilePreferences(Folder, log: Log);
        // Half of a surrogate pair has no UTF-8 form. It is saved as the replacement character
        // U+FFFD, and the rest of the text and the other keys are kept.
        prefs.SetString("name", "a\uD800b");
        prefs.SetInt("score", 3);
        prefs.Flush();

        var again = new FilePreferences(Folder, log: Log);
        Assert.Equal("a\uFFFDb", again.GetString("name"));
        Assert.Equal(3, again.GetInt("score"));
        Assert.Empty(Logged);
    }

    /// <summary>
    /// Contents that make the whole file unreadable, even where only one entry is wrong. 2147483648
    /// is one more than int.MaxValue, and 0xFF can occur nowhere in valid UTF-8. The first element
    /// of each row names the case.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"coins\":{\"int\":5") },
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80, 0x9A] },
        { "top level is an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "values is not an object", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":[]}") },
        { "no format", Encoding.UTF8.GetBytes("{\"values\":{}}") },
        { "newer format", Encoding.UTF8.GetBytes("{\"format\":2,\"values\":{}}") },
        { "entry is a bare number", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"coins\":5}}") },
        { "int is a text", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"coins\":{\"int\":\"five\"}}}") },
        { "int is too big", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"coins\":{\"int\":2147483648}}}") },
        { "int has a fraction", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"coins\":{\"int\":1.5}}}") },
        { "text is a number", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"name\":{\"text\":4}}}") },
        { "invalid UTF-8 in a text", [.. Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"name\":{\"text\":\"a"), 0xFF, .. Encoding.UTF8.GetBytes("\"}}}")] },
        { "invalid UTF-8 in a key", [.. Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"n"), 0xFF, .. Encoding.UTF8.GetBytes("\":{\"int\":1}}}")] },
    };

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_still_loads()
    {
        // The three leading bytes are the UTF-8 byte order mark, which must be skipped and not
        // count as damage.
        File.WriteAllBytes(MainFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"coins\":{\"int\":9}}}")]);
        Assert.Equal(9, new FilePreferences(Folder, log: Log).GetInt("coins"));
        Assert.Empty(Logged);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_main_file_falls_back_to_the_backup_or_a_fresh_start(string why, byte[] content)
    {
        // With a good backup: the backup's values, one log line, and the bad file is kept aside, not made the backup.
        var withBackup = InFolder("with-backup");
        // Each half of the test has its own folder, so files left by the first cannot affect the
        // second.
        Directory.CreateDirectory(withBackup);
        var main = Path.Combine(withBackup, FilePreferences.DefaultFileName);
        WriteProfile(main + ".bak", coins: 40);
        File.WriteAllBytes(main, content);

        var prefs = new FilePreferences(withBackup, log: Log);
        Assert.Equal(40, prefs.GetInt("coins"));
        // Exactly one line is expected: it reports both the unreadable file and what was used in
        // its place.
        var line = Assert.Single(Logged);
        Assert.Contains("unreadable", line);
        Assert.EndsWith("using the backup", line);

        prefs.SetInt("coins", 41);
        prefs.Flush();
        Assert.Equal(41, new FilePreferences(withBackup, log: Log).GetInt("coins"));
        // The backup still holds 40 after the save: the bad main file went to .unreadable and did
        // not push the good backup out.
        Assert.Equal(40, ReadBackup(withBackup));
        Assert.Equal(content, File.ReadAllBytes(main + ".unreadable"));

        // Without one: an empty store and one log line.
        Logged.Clear();
        var alone = InFolder("alone");
        Directory.CreateDirectory(alone);
        File.WriteAllBytes(Path.Combine(alone, FilePreferences.DefaultFileName), content);

        var fresh = new FilePreferences(alone, log: Log);
        Assert.False(fresh.HasKey("coins"), why);
        Assert.EndsWith("starting fresh", Assert.Single(Logged));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_reported_and_saving_is_refused_without_throwing()
    {
        Directory.CreateDirectory(MainFile);
        var prefs = new FilePreferences(Folder, log: Log);
        // The load has already logged one line, so the count of 2 below means that the refused
        // flush added just one.
        Assert.Contains("starting fresh", Assert.Single(Logged));

        prefs.SetInt("coins", 1);
        prefs.Flush();
        Assert.Equal(2, Logged.Count);
        // The refused save must not cost the running game its value.
        Assert.Equal(1, prefs.GetInt("coins"));
    }

    [Fact]
    public void When_main_and_backup_are_both_bad_one_line_names_both_and_the_store_starts_empty()
    {
        File.WriteAllText(MainFile, "{");
        File.WriteAllText(BackupFile, "not json");

        var prefs = new FilePreferences(Folder, log: Log);

        Assert.False(prefs.HasKey("coins"));
        var line = Assert.Single(Logged);
        // The single line must mention the backup too, or a reader could not tell that it was
        // tried and failed.
        Assert.Contains("backup", line);
        Assert.EndsWith("starting fresh", line);
    }

    [Fact]
    public void A_missing_main_file_with_a_backup_uses_the_backup()
    {
        WriteProfile(BackupFile, coins: 12);
        var prefs = new FilePreferences(Folder, log: Log);
        Assert.Equal(12, prefs.GetInt("coins"));
        // Values are recovered, but a vanished main file is still worth a log line, unlike a first
        // run where neither file exists.
        Assert.EndsWith("using the backup", Assert.Single(Logged));
    }

    [Fact]
    public void A_first_run_starts_empty_and_quietly()
    {
        var prefs = new FilePreferences(Folder, log: Log);
        Assert.False(prefs.HasKey("coins"));
        Assert.Empty(Logged);
    }

    [Fact]
    public void Unknown_members_and_kinds_are_ignored()
    {
        // The members and the kind of value that the store does not know are skipped one by one,
        // leaving the rest usable. This differs from a known kind with a bad value, such as a text
        // under "int", which makes the whole file unreadable.
        File.WriteAllText(MainFile, """
            {
              "format": 1,
              "savedBy": "a later version",
              "values": {
                "coins": { "int": 7, "note": "extra" },
                "ratio": { "float": 0.5 },
                "name": { "text": "Ada" }
              }
            }
            """);

        var prefs = new FilePreferences(Folder, log: Log);

        Assert.Equal(7, prefs.GetInt("coins"));
        Assert.Equal("Ada", prefs.GetString("name"));
        Assert.False(prefs.HasKey("ratio"));
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_failed_flush_logs_keeps_the_values_and_the_old_file_and_a_later_flush_saves_them()
    {
        var folder = InFolder("data");
        Directory.CreateDirectory(folder);
        var prefs = new FilePreferences(folder, log: Log);
        prefs.SetInt("coins", 1);
        prefs.Flush();
        Assert.Null(prefs.SaveProblem);

        // A file where the folder was makes every write fail, even for root.
        Directory.Move(folder, folder + "-aside");
        // With a plain file at the folder's path, nothing can be created beneath it.
        File.WriteAllText(folder, "");
        prefs.SetInt("coins", 2);
        prefs.Flush();

        Assert.Contains("Could not save preferences", Assert.Single(Logged));
        Assert.NotNull(prefs.SaveProblem);
        // Memory holds the new 2 while the folder set aside still holds 1, as the reload after it
        // is put back shows.
        Assert.Equal(2, prefs.GetInt("coins"));
        File.Delete(folder);
        Directory.Move(folder + "-aside", folder);
        Assert.Equal(1, new FilePreferences(folder, log: Log).GetInt("coins"));

        // The next change tries again, and success clears the problem.
        prefs.SetInt("coins", 3);
        prefs.Flush();
        Assert.Null(prefs.SaveProblem);
        Assert.Equal(3, new FilePreferences(folder, log: Log).GetInt("coins"));
    }

    [Fact]
    public void A_folder_in_place_of_the_profile_is_named_as_the_reason_saves_fail()
    {
        var prefs = new FilePreferences(Folder, log: Log);
        // Made after the store has loaded, so the problem is met first by the flush and not by the
        // constructor.
        Directory.CreateDirectory(MainFile);
        prefs.SetInt("coins", 1);
        prefs.Flush();
        Assert.Equal("a folder named profile.json is in the way", prefs.SaveProblem);
    }

    // Where a save keeps the file it replaces: the backup, or the unreadable profile that must never be overwritten.
    [Theory]
    [InlineData(".bak", true)]
    [InlineData(".bak", false)]
    [InlineData(".unreadable", true)]
    [InlineData(".unreadable", false)]
    public void A_folder_where_the_replaced_profile_goes_is_moved_aside_or_named(string suffix, bool movable)
    {
        // The folder takes the very name a save needs for the file it replaces. It holds a file of
        // its own, so that moving it aside can be told from deleting it.
        var inTheWay = MainFile + suffix;
        Directory.CreateDirectory(inTheWay);
        File.WriteAllText(Path.Combine(inTheWay, "mine.txt"), "kept");
        var unreadable = suffix == ".unreadable";
        if (unreadable)
        {
            // Cut off in mid-entry, so the main file is damaged while the backup below loads, and
            // the save has a damaged profile to preserve.
            File.WriteAllText(MainFile, "{\"format\":1,\"values\":{\"coins\":{\"int\":9");
            File.WriteAllText(BackupFile, "{\"format\":1,\"values\":{\"coins\":{\"int\":7}}}");
        }
        // A folder with a file system mounted on it cannot be renamed, even by root.
        using var pinned = movable ? null : ReadOnlyFolder.SmallDisk(inTheWay, 64);
        var prefs = new FilePreferences(Folder, log: Log);
        // Drops what loading logged, so the checks below see only lines from the three saves.
        Logged.Clear();
        // Three saves, so that the backup has been replaced more than once: with 3 in the main
        // file, a working backup holds 2.
        for (var coins = 1; coins <= 3; coins++)
        {
            prefs.SetInt("coins", coins);
            prefs.Flush();
        }

        var name = Path.GetFileName(inTheWay);
        if (unreadable && !movable)
        {
            // The damaged profile stays for rescue; the notice names what stops the save.
            Assert.Equal($"a folder named {name} is in the way", prefs.SaveProblem);
            Assert.StartsWith("{\"format\":1,\"values\":{\"coins\":{\"int\":9", File.ReadAllText(MainFile));
            return;
        }
        // In the other three cases saving succeeds, even where the .bak folder cannot be moved and
        // so no backup can be kept.
        Assert.Null(prefs.SaveProblem);
        Assert.Equal(3, new FilePreferences(Folder).GetInt("coins"));
        Assert.Contains(Logged, l => l.Contains($"A folder named {name}", StringComparison.Ordinal));
        Assert.DoesNotContain(Logged, l => l.StartsWith("Could not save", StringComparison.Ordinal));
        if (movable)
        {
            // The folder was renamed with an .aside- suffix, its contents untouched.
            var aside = Assert.Single(Directory.GetDirectories(Folder, name + ".aside-*"));
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "mine.txt")));
            // Once out of the way, the file it stood for is kept again.
            if (unreadable) Assert.StartsWith("{\"format\":1,\"values\":{\"coins\":{\"int\":9", File.ReadAllText(inTheWay));
            else Assert.Equal(2, new FilePreferences(Folder, fileName: FilePreferences.DefaultFileName + ".bak").GetInt("coins"));
        }
        else
        {
            // Reached only for the .bak folder that cannot be moved. Three saves meet it, but the
            // log says so once.
            Assert.Single(Logged, l => l.Contains("cannot be moved", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The kind each known key must have. With this table a wrong kind counts as damage to the
    /// file; without it, such a key just reads as the fallback.
    /// </summary>
    private static readonly Dictionary<string, PreferenceKind> Kinds = new()
    {
        ["dbMode"] = PreferenceKind.Text,
        ["gold"] = PreferenceKind.Number,
        ["level"] = PreferenceKind.Number,
    };

    [Theory]
    [InlineData("\"dbMode\":{\"int\":5}")]
    [InlineData("\"gold\":{\"text\":\"5\"}")]
    [InlineData("\"level\":{\"text\":\"12\"}")]
    [InlineData("\"gold\":{\"float\":1.5}")]
    public void A_known_key_of_the_wrong_kind_makes_the_file_damaged_and_the_good_backup_survives_saves(string entry)
    {
        var good = "{\"format\":1,\"values\":{\"dbMode\":{\"text\":\"mobile\"},\"gold\":{\"int\":777},\"level\":{\"int\":12}}}";
        // Adds a valid dbMode unless the entry under test is dbMode itself, which would then occur
        // twice. For gold as a text this gives a good dbMode followed by the bad gold.
        var bad = "{\"format\":1,\"values\":{" + (entry.StartsWith("\"dbMode\"", StringComparison.Ordinal) ? "" : "\"dbMode\":{\"text\":\"mobile\"},") + entry + "}}";
        File.WriteAllText(BackupFile, good);
        File.WriteAllText(MainFile, bad);

        var prefs = new FilePreferences(Folder, kinds: Kinds, log: Log);
        // Every value comes from the backup, even dbMode where the main file had it right: the two
        // files are not merged.
        Assert.Equal((777, 12, "mobile"), (prefs.GetInt("gold"), prefs.GetInt("level"), prefs.GetString("dbMode")));
        Assert.Contains("should hold", Assert.Single(Logged));
        // The damaged file is already set aside by the load, before any save.
        Assert.Equal(bad, File.ReadAllText(MainFile + ".unreadable"));

        // Two saves on: the good values rotate through, the damaged file never becomes the backup.
        prefs.SetInt("gold", 778);
        prefs.Flush();
        prefs.SetInt("gold", 779);
        prefs.Flush();
        // The second save moved 778 from the main file to the backup, replacing the original 777.
        Assert.Equal(778, ReadBackup(Folder, "gold"));
        Assert.Equal(bad, File.ReadAllText(MainFile + ".unreadable"));
    }

    [Fact]
    public void A_planted_temporary_file_or_link_is_never_written_through()
    {
        var target = InFolder("victim.txt");
        File.WriteAllText(target, "keep me");
        // A save that opened this fixed name for writing would follow the link and overwrite the
        // victim.
        File.CreateSymbolicLink(MainFile + ".tmp", target);

        var prefs = new FilePreferences(Folder, log: Log);
        prefs.SetInt("coins", 5);
        prefs.Flush();
        // A second save also covers the path where a main file exists and has to become the
        // backup.
        prefs.SetInt("coins", 6);
        prefs.Flush();

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(6, new FilePreferences(Folder, log: Log).GetInt("coins"));
        Assert.Empty(Logged);
        // This pattern needs something between the two dots, as in profile.json.0123abcd.tmp, so
        // it looks for the store's leftovers and does not match the planted link.
        Assert.Empty(Directory.GetFiles(Folder, "profile.json.*.tmp"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_copy_are_swept_at_the_next_start()
    {
        File.WriteAllText(InFolder("profile.json.0123abcd.tmp"), "half a save");
        // Constructing the store is enough to sweep; no flush is needed.
        _ = new FilePreferences(Folder, log: Log);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Fact]
    public async Task A_pipe_or_a_device_in_place_of_the_profile_is_not_read()
    {
        if (OperatingSystem.IsWindows()) return;
        var fifo = Process.Start("mkfifo", [MainFile])!;
        await fifo.WaitForExitAsync(TestContext.Current.CancellationToken);
        // The backup is an endless device, so falling back from the pipe must not hang either.
        File.CreateSymbolicLink(BackupFile, "/dev/zero");

        // A read of either would never end (or end in an out-of-memory): give it seconds, not for ever.
        var load = Task.Run(() => new FilePreferences(Folder, log: Log));
        // The timeout only stops the waiting: a blocked read would stay stuck on its own thread,
        // but the test would fail and not hang.
        var prefs = await load.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        Assert.False(prefs.HasKey("coins"));
        Assert.EndsWith("starting fresh", Assert.Single(Logged));
        prefs.SetInt("coins", 1);
        prefs.Flush();
        // The save must have put a plain file where the pipe was, or this load could not return 1.
        Assert.Equal(1, new FilePreferences(Folder, log: Log).GetInt("coins"));
    }

    /// <summary>
    /// The third element says whether a good backup exists, the last which file the note should
    /// name. It is null where the backup restores the values, since then no progress is reported
    /// lost.
    /// </summary>
    public static TheoryData<string, byte[], bool, string?> LostProfiles => new()
    {
        { "UTF-16 from an editor", Encoding.Unicode.GetBytes("{\"format\":1,\"values\":{\"coins\":{\"int\":9}}}"), false, "profile.json.unreadable" },
        { "cut short, good backup", Encoding.UTF8.GetBytes("{\"format\":1,"), true, null },
    };

    [Theory]
    [MemberData(nameof(LostProfiles))]
    public void A_profile_that_cannot_be_read_leaves_a_note_naming_the_file_kept(string why, byte[] content, bool goodBackup, string? kept)
    {
        File.WriteAllBytes(MainFile, content);
        if (goodBackup) WriteProfile(BackupFile, coins: 4);
        var prefs = new FilePreferences(Folder, log: Log);
        if (kept == null) Assert.Null(prefs.LostProfileNote);
        else
        {
            Assert.Equal($"Saved progress could not be read; it is kept as {kept}.", prefs.LostProfileNote);
            // The kept file must match byte for byte, so that it can still be rescued by hand.
            Assert.Equal(content, File.ReadAllBytes(InFolder(kept)));
        }
        Assert.False(File.Exists(MainFile), why);
    }

    [Fact]
    public void A_read_only_folder_is_read_and_reported_at_once()
    {
        var folder = InFolder("ro");
        Directory.CreateDirectory(folder);
        WriteProfile(Path.Combine(folder, FilePreferences.DefaultFileName), coins: 31);
        // Applied after the profile is written, since the setup itself needs to write to the
        // folder.
        using var readOnly = ReadOnlyFolder.Make(folder);

        var prefs = new FilePreferences(folder, log: Log);
        Assert.Equal(31, prefs.GetInt("coins"));
        // The problem is known straight after construction, before any save has been tried.
        Assert.Equal("the save folder is read-only", prefs.SaveProblem);
        prefs.SetInt("coins", 32);
        prefs.Flush();
        Assert.Equal("the save folder is read-only", prefs.SaveProblem);
        Assert.Equal(32, prefs.GetInt("coins"));
        // Loading and the refused flush together log two lines, so the same problem is not
        // repeated without end.
        Assert.Equal(2, Logged.Count);
    }

    [Fact]
    public void Each_flush_keeps_the_previous_profile_as_the_backup()
    {
        var prefs = new FilePreferences(Folder, log: Log);
        prefs.SetInt("coins", 1);
        prefs.Flush();
        prefs.SetInt("coins", 2);
        prefs.Flush();

        // The second flush replaced the profile holding 1, so that is what the backup must hold.
        Assert.Equal(1, ReadBackup(Folder));
        Assert.False(File.Exists(MainFile + ".tmp"));
    }

    [Fact]
    public async Task Killed_at_random_moments_the_profile_always_loads_as_one_whole_recent_generation()
    {
        // The path of the stress program is stored in this test assembly's metadata under the key
        // PrefsStressDll.
        var dll = typeof(PreferenceStoreTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsStressDll").Value!;
        Assert.True(File.Exists(dll), $"build the stress program first: {dll}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // The fixed seed repeats the same delays in each run of the test, though where in a save
        // the kill lands still depends on the machine.
        var random = new Random(20240611);
        // The generation found after the last kill. It carries over between rounds, because all
        // the children save to the same folder.
        var onDisk = 0;

        for (var kill = 0; kill < 40; kill++)
        {
            var psi = new ProcessStartInfo(dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(Folder);
            using var child = Process.Start(psi)!;
            var token = TestContext.Current.CancellationToken;
            // Reading the error stream from the start keeps a full pipe from blocking the child.
            var errors = child.StandardError.ReadToEndAsync(token);

            var first = await child.StandardOutput.ReadLineAsync(token);
            // The child reports the generation it loaded, which must be the one this test found
            // after the previous kill.
            Assert.Equal($"started {onDisk}", first);
            // Starts from what is on disk, for a child killed before it reports any save. The
            // reader task below updates it, so it may be read only after that task has ended.
            var lastDone = onDisk;
            var lines = Task.Run(async () =>
            {
                while (await child.StandardOutput.ReadLineAsync(token) is { } line)
                    if (line.StartsWith("done ", StringComparison.Ordinal)) lastDone = int.Parse(line.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture);
            }, token);

            // The upper bound is exclusive, so the delay is 5 to 80 ms.
            await Task.Delay(random.Next(5, 81), token);
            child.Kill();
            await child.WaitForExitAsync(token);
            // Lines written before the kill may still be in the pipe; without waiting for them
            // lastDone could be too low.
            await lines.WaitAsync(token);

            var prefs = new FilePreferences(Folder, log: Log);
            var n = prefs.GetInt("gen");
            // The child may die after a save is complete but before it prints so. If the last line
            // was "done 7", both 7 and 8 are right, while 6 would be a lost save.
            Assert.True(n == lastDone || n == lastDone + 1, $"kill {kill}: loaded generation {n}, last completed {lastDone}");
            if (n == 0)
            {
                // Killed before its first save finished: no profile at all is the right answer.
                Assert.False(prefs.HasKey("gen") || prefs.HasKey("key_0") || prefs.HasKey("label"));
            }
            else
            {
                // Twelve keys spaced 13 apart share no value between generations: 3 gives 39 to 50
                // and 4 gives 52 to 63. A file mixing two generations would therefore be caught.
                for (var i = 0; i < 12; i++) Assert.Equal(n * 13 + i, prefs.GetInt($"key_{i}"));
                Assert.Equal($"gen-{n}", prefs.GetString("label"));
            }
            // No kill may leave a profile that needs the backup or is reported as unreadable.
            Assert.Empty(Logged);
            Assert.Equal("", await errors);
            onDisk = n;
        }
        // The child must really have been saving when it died, not only starting up.
        Assert.True(onDisk > 40, $"only {onDisk} generations were saved over 40 runs");
        TestContext.Current.SendDiagnosticMessage($"40 kills, {onDisk} generations saved");
    }

    [Fact]
    public void A_full_disk_is_named_as_the_reason_and_the_old_profile_stays()
    {
        var folder = InFolder("small");
        Directory.CreateDirectory(folder);
        using var disk = ReadOnlyFolder.SmallDisk(folder, kilobytes: 64);
        var prefs = new FilePreferences(folder, log: Log);
        prefs.SetInt("coins", 1);
        prefs.Flush();
        // Takes 60 of the disk's 64 KB, so the 32 KB text set below cannot fit.
        File.WriteAllBytes(Path.Combine(folder, "filler"), new byte[60 * 1024]);

        prefs.SetString("big", new string('x', 32 * 1024));
        prefs.Flush();

        Assert.Equal("the disk is full", prefs.SaveProblem);
        // The failed save must leave the old profile whole and, as checked next, remove its own
        // partial file, which would hold on to scarce space.
        Assert.Equal(1, new FilePreferences(folder, log: Log).GetInt("coins"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// Writes the JSON by hand, so these tests do not depend on the store's own saving. Doubled
    /// braces are literal ones: 40 coins give {"format":1,"values":{"coins":{"int":40}}}.
    /// </summary>
    private static void WriteProfile(string path, int coins)
        => File.WriteAllText(path, $"{{\"format\":1,\"values\":{{\"coins\":{{\"int\":{coins}}}}}}}");

    /// <summary>
    /// Reads a backup by copying it under the main file's name into a folder of its own, so that
    /// the store cannot take the value from the real main file. The fallback -1 marks a missing
    /// key. The folder is deleted even on failure, because File.Copy would throw if an earlier copy
    /// were still there.
    /// </summary>
    private int ReadBackup(string folder, string key = "coins")
    {
        var only = Path.Combine(folder, "backup-only");
        Directory.CreateDirectory(only);
        File.Copy(Path.Combine(folder, FilePreferences.DefaultFileName + ".bak"), Path.Combine(only, FilePreferences.DefaultFileName));
        try { return new FilePreferences(only, log: Log).GetInt(key, -1); }
        finally { Directory.Delete(only, recursive: true); }
    }
}
