using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillora.Engine;

/// <summary>
/// Preferences kept in one JSON file per player. Setters change memory only; <see cref="Flush"/>
/// writes the whole file. Not thread-safe: the game reads and writes it from the frame loop.
/// </summary>
/// <remarks>
/// A save goes to a temporary file that is flushed to disk before it replaces the main file, and the
/// replaced file stays as the backup, so a kill at any moment leaves a complete profile behind.
/// A bad file is never fatal: loading falls back to the backup, then to an empty store.
/// </remarks>
public sealed class FilePreferences : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "profile.json";
    private const int Format = 1;
    // Anything bigger is not a profile this game wrote; do not read it into memory.
    private const int MaxFileBytes = 16 << 20;

    private static readonly JsonEncodedText FormatName = JsonEncodedText.Encode("format");
    private static readonly JsonEncodedText ValuesName = JsonEncodedText.Encode("values");
    private static readonly JsonEncodedText IntName = JsonEncodedText.Encode("int");
    private static readonly JsonEncodedText TextName = JsonEncodedText.Encode("text");
    private const string Missing = "missing";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(2048);
    private readonly Utf8JsonWriter _writer;
    private readonly IReadOnlyDictionary<string, PreferenceKind>? _kinds;
    private readonly string _unreadablePath;
    private bool _dirty;
    // False while the main file on disk is one we could not read: it must not replace a good backup.
    private bool _mainIsGood;
    private readonly DebugLog _log;
    private string? _stuckInTheWay;

    /// <param name="kinds">The kind each key the game knows must hold; a file where one holds the other kind is damaged.</param>
    public FilePreferences(string folder, string fileName = DefaultFileName, IReadOnlyDictionary<string, PreferenceKind>? kinds = null, DebugLog? log = null)
    {
        _log = log ?? new DebugLog();
        Folder = folder;
        FilePath = Path.Combine(folder, fileName);
        BackupPath = FilePath + ".bak";
        _unreadablePath = FilePath + ".unreadable";
        _kinds = kinds;
        // The file is for people too: indented, and non-ASCII text left as it is.
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions
        {
            Indented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        Load();
        ProbeWriting();
    }

    /// <summary>The player's store in the resolved data folder.</summary>
    public static FilePreferences Open(string? overrideFolder, AppIdentity app, DebugLog? log = null) => new(DataFolder.Resolve(overrideFolder, app, log), log: log);

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>Why saving fails, in a few words for the player; null while saves succeed.</summary>
    public string? SaveProblem { get; private set; }

    public int FailedSaves { get; private set; }

    /// <summary>Set when a profile was there but could not be read and the store started empty: says which file was kept.</summary>
    public string? LostProfileNote { get; private set; }

    public int GetInt(string key, int fallback = 0)
        => _values.TryGetValue(key, out var e) && e.Text == null ? e.Number : fallback;

    public string GetString(string key, string fallback = "")
        => _values.TryGetValue(key, out var e) && e.Text != null ? e.Text : fallback;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var e) && e.Text == null && e.Number == value) return;
        _values[key] = new Entry(null, value);
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_values.TryGetValue(key, out var e) && e.Text == value) return;
        _values[key] = new Entry(value, 0);
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    /// <summary>
    /// Writes the store if anything changed. A failure is logged, noted in <see cref="SaveProblem"/>,
    /// and the values stay in memory for the next flush to try again.
    /// </summary>
    public void Flush() => Save(retrying: false);

    public void RetrySave()
    {
        if (SaveProblem == null) return;
        // Nothing waits to be written when only the start's probe failed: the probe is what to try again.
        if (_dirty) Save(retrying: true);
        else if (CanWrite(out _))
        {
            _log.Log($"Saving to {FilePath} works again");
            SaveProblem = null;
        }
    }

    private void Save(bool retrying)
    {
        if (!_dirty) return;
        // A fresh name opened with CreateNew: a file or link planted in the folder is never written through.
        var temp = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            if (Directory.Exists(FilePath)) throw new IOException($"a folder named {Path.GetFileName(FilePath)} is in the way");
            Serialise();
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(_buffer.WrittenSpan);
                file.Flush(flushToDisk: true);
            }
            var keep = _mainIsGood ? BackupPath : _unreadablePath;
            if (!File.Exists(FilePath))
                File.Move(temp, FilePath, overwrite: false);
            else if (MakeRoomFor(keep))
                File.Replace(temp, FilePath, keep, ignoreMetadataErrors: true);
            // A good profile is replaced atomically all the same; only its previous copy is not kept.
            else if (_mainIsGood)
                File.Move(temp, FilePath, overwrite: true);
            // The unreadable profile is the player's to rescue: never written over.
            else
                throw new IOException($"a folder named {Path.GetFileName(keep)} is in the way");
            _mainIsGood = true;
            _dirty = false;
            if (SaveProblem != null) _log.Log($"Saving to {FilePath} works again");
            SaveProblem = null;
        }
        catch (Exception e)
        {
            var problem = Describe(e);
            if (!retrying || problem != SaveProblem)
            {
                FailedSaves++;
                _log.Log($"Could not save preferences to {FilePath} ({e.Message}); keeping them in memory");
            }
            SaveProblem = problem;
            try { File.Delete(temp); } catch (Exception) { /* best effort; the next load sweeps it */ }
        }
    }

    /// <summary>
    /// A folder where a save keeps the file it replaces would stop every save: it is moved aside, its
    /// contents untouched. False when it stays in the way.
    /// </summary>
    private bool MakeRoomFor(string keep)
    {
        if (!Directory.Exists(keep)) return true;
        var name = Path.GetFileName(keep);
        var aside = $"{keep}.aside-{Guid.NewGuid():N}";
        try
        {
            Directory.Move(keep, aside);
            _log.Log($"A folder named {name} was where the previous profile is kept; moved it to {Path.GetFileName(aside)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: each save meets it again.
            if (_stuckInTheWay != keep)
                _log.Log($"A folder named {name} is where the previous profile is kept and cannot be moved ({e.Message}); " +
                         (_mainIsGood ? "saving without keeping the previous profile" : "the unreadable profile stays, so nothing is saved"));
            _stuckInTheWay = keep;
            return false;
        }
    }

    /// <summary>The reason a write failed, as the player is told it.</summary>
    internal static string Describe(Exception e)
    {
        if (e is UnauthorizedAccessException) return "the save folder is read-only";
        if (e is DirectoryNotFoundException) return "the save folder is gone";
        if (e is not IOException) return "the system refused the write";
        // Unix hands the errno over as the result; Windows a 0x8007xxxx code.
        var code = OperatingSystem.IsWindows() ? e.HResult & 0xFFFF : e.HResult;
        if (OperatingSystem.IsWindows() ? code is 112 or 39 : code is 28 or 122 || (OperatingSystem.IsMacOS() && code == 69)) return "the disk is full";
        if (OperatingSystem.IsWindows() ? code == 19 : code == 30) return "the save folder is read-only";
        if (e.Message.StartsWith("a folder named", StringComparison.Ordinal)) return e.Message;
        return "the disk refused the write";
    }

    /// <summary>A folder the game can read but not write is found at start, not at the first lost change.</summary>
    private void ProbeWriting()
    {
        if (!Directory.Exists(Folder) || CanWrite(out var e)) return;
        SaveProblem = Describe(e!);
        FailedSaves++;
        _log.Log($"Preferences in {Folder} cannot be saved ({e!.Message}); playing on from what was read");
    }

    private bool CanWrite(out Exception? failure)
    {
        failure = null;
        var probe = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e)
        {
            failure = e;
            return false;
        }
    }

    private void Serialise()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteNumber(FormatName, Format);
        _writer.WriteStartObject(ValuesName);
        foreach (var (key, entry) in _values)
        {
            _writer.WriteStartObject(WritableText(key));
            if (entry.Text != null) _writer.WriteString(TextName, WritableText(entry.Text));
            else _writer.WriteNumber(IntName, entry.Number);
            _writer.WriteEndObject();
        }
        _writer.WriteEndObject();
        _writer.WriteEndObject();
        _writer.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
    }

    private void Load()
    {
        SweepTemporaryFiles();
        var fromMain = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var mainProblem = TryRead(FilePath, fromMain);
        if (mainProblem == null)
        {
            Adopt(fromMain);
            _mainIsGood = true;
            return;
        }

        var fromBackup = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var backupProblem = TryRead(BackupPath, fromBackup);
        if (mainProblem == Missing && backupProblem == Missing) return; // a first run

        // A file that failed to load is kept aside under its own name, so no save ever rotates it
        // into the backup or a good backup away.
        var keptMain = mainProblem == Missing ? null : SetAside(FilePath);
        var keptBackup = backupProblem is null or Missing ? null : SetAside(BackupPath);

        var what = mainProblem == Missing
            ? $"Preferences file {FilePath} is missing"
            : $"Preferences file {FilePath} is unreadable ({mainProblem})";
        if (backupProblem is not (null or Missing)) what += $" and so is its backup ({backupProblem})";
        if (keptMain != null && keptMain != FilePath) what += $", kept as {Path.GetFileName(keptMain)}";
        if (keptBackup != null && keptBackup != BackupPath) what += $", backup kept as {Path.GetFileName(keptBackup)}";
        if (backupProblem == null)
        {
            Adopt(fromBackup);
            _log.Log($"{what}; using the backup");
            return;
        }
        _log.Log($"{what}; starting fresh");
        var kept = keptMain ?? keptBackup;
        if (kept != null) LostProfileNote = $"Saved progress could not be read; it is kept as {Path.GetFileName(kept)}.";
    }

    /// <summary>Moves an unreadable regular file to "NAME.unreadable"; returns where it now is, or null when it is not a file.</summary>
    private string? SetAside(string path)
    {
        if (!File.Exists(path)) return null;
        var aside = path + ".unreadable";
        try
        {
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception e)
        {
            _log.Log($"Could not set {path} aside ({e.Message}); it stays where it is");
            return path;
        }
    }

    // Left by a copy killed while saving; never a profile.
    private void SweepTemporaryFiles()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var temp in Directory.EnumerateFiles(Folder, Path.GetFileName(FilePath) + ".*.tmp"))
            {
                try { File.Delete(temp); } catch (Exception) { /* a later start tries again */ }
            }
        }
        catch (Exception) { /* an unlistable folder: loading reports what matters */ }
    }

    private void Adopt(Dictionary<string, Entry> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    /// <summary>Reads one file into <paramref name="into"/>; returns why it is unusable, or null when it loaded.</summary>
    private string? TryRead(string path, Dictionary<string, Entry> into)
    {
        if (!File.Exists(path)) return Directory.Exists(path) ? "it is a folder" : Missing;
        // Only a plain file, read against the limit: a pipe would wait for a writer for ever, a device never end.
        if (!RegularFile.TryReadAllBytes(path, MaxFileBytes, out var bytes, out var error)) return error;
        if (bytes.Length == 0) return "the file is empty";

        try
        {
            // An editor may have saved it with a byte-order mark.
            ReadOnlyMemory<byte> text = bytes;
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
            using var doc = JsonDocument.Parse(text);
            var problem = ReadDocument(doc.RootElement, into, _kinds);
            if (problem != null) into.Clear();
            return problem;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Invalid UTF-8 inside a text only shows when the text is read.
            into.Clear();
            return e.Message;
        }
    }

    private static string? ReadDocument(JsonElement root, Dictionary<string, Entry> into, IReadOnlyDictionary<string, PreferenceKind>? kinds)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the top level is not a JSON object";
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version))
            return "no \"format\" number";
        if (version != Format) return $"format {version}, this game reads format {Format}";
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            return "no \"values\" object";

        foreach (var member in values.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Object) return $"\"{member.Name}\" is not an entry object";
            var hasInt = member.Value.TryGetProperty("int", out var number);
            var hasText = member.Value.TryGetProperty("text", out var text);
            if (hasInt && hasText) return $"\"{member.Name}\" is both an integer and a text";
            if (hasInt)
            {
                if (number.ValueKind != JsonValueKind.Number || !number.TryGetInt32(out var n))
                    return $"\"{member.Name}\" is not a 32-bit integer";
                into[member.Name] = new Entry(null, n);
            }
            else if (hasText)
            {
                if (text.ValueKind != JsonValueKind.String) return $"\"{member.Name}\" is not a text";
                into[member.Name] = new Entry(text.GetString()!, 0);
            }
            // An entry of a kind this version does not know is left out rather than spoiling the file.
            if (kinds != null && kinds.TryGetValue(member.Name, out var wanted))
            {
                var got = hasInt ? PreferenceKind.Number : hasText ? PreferenceKind.Text : (PreferenceKind?)null;
                // Read as the fallback, such a value would quietly reset the player.
                if (got != wanted) return $"\"{member.Name}\" should hold {(wanted == PreferenceKind.Number ? "an integer" : "a text")}";
            }
        }
        return null;
    }

    /// <summary>
    /// JSON cannot hold half of a surrogate pair, and one such character would make every later save fail;
    /// on disk it becomes U+FFFD instead.
    /// </summary>
    private static string WritableText(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            return Repair(s);
        }
        return s;
    }

    private static string Repair(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(c).Append(s[++i]); }
            else if (char.IsSurrogate(c)) sb.Append('\uFFFD');
            else sb.Append(c);
        }
        return sb.ToString();
    }

    public void Dispose() => _writer.Dispose();

    private readonly record struct Entry(string? Text, int Number);
}

/// <summary>What a key of the store holds.</summary>
public enum PreferenceKind { Number, Text }
