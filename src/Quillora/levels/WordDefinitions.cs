using Quillora.Engine;

namespace Quillora.Levels;

/// <summary>
/// Short definitions of the shipped words, for the won card. The file is read in the background
/// the first time a definition may be wanted, never at start-up, and only once; a lookup never
/// waits for it.
/// </summary>
public sealed class WordDefinitions
{
    /// <summary>One "WORD&lt;TAB&gt;sense[&lt;TAB&gt;sense...]" line per word, best sense first, written by the level tool.</summary>
    public const string ResourcePath = "Definitions/definitions";

    /// <summary>The shipped file is about 2 MB; one many times that is not ours.</summary>
    public const int MaxFileBytes = 32 << 20;

    readonly Task<Dictionary<string, string[]>> load;

    internal WordDefinitions(Task<Dictionary<string, string[]>> load) => this.load = load;

    /// <summary>A store read at once from a file of that format; null or a missing file gives an empty store.</summary>
    public static WordDefinitions FromFile(string? file, DebugLog? log = null) =>
        new(Task.FromResult(Load(file, file ?? "(none)", log ?? new DebugLog())));

    /// <summary>The game's store; the first call starts reading the shipped file in the background.</summary>
    public static WordDefinitions GetSingleton(GameEngine engine) =>
        engine.Shared(static e =>
        {
            var file = e.Platform.Resources.FindFile(ResourcePath);
            var log = e.Platform.Log;
            return new WordDefinitions(e.Background.Run(() => Load(file, ResourcePath, log)));
        });

    /// <summary>Starts reading early, so the first hover finds the words ready.</summary>
    public static void Prefetch(GameEngine engine) => GetSingleton(engine);

    /// <summary>Whether the file has been read (or found unreadable); until then every lookup finds nothing.</summary>
    public bool IsLoaded => load.IsCompleted;

    /// <summary>Waits for the read, for tools and tests that have no frames to wait in.</summary>
    public bool WaitUntilLoaded(TimeSpan timeout) => ((IAsyncResult)load).AsyncWaitHandle.WaitOne(timeout);

    Dictionary<string, string[]>? Words => load.IsCompletedSuccessfully ? load.Result : null;

    /// <summary>
    /// The senses of a word, best first ("bank (noun): sloping land"), or null when it has none
    /// (a word of a downloaded level file we never shipped, no readable file, or not read yet).
    /// </summary>
    public IReadOnlyList<string>? Lookup(string word)
    {
        if (string.IsNullOrEmpty(word) || Words is not { } words) return null;
        return words.TryGetValue(word.ToUpperInvariant(), out var text) ? text : null;
    }

    public int Count => Words?.Count ?? 0;

    static Dictionary<string, string[]> Load(string? file, string name, DebugLog log)
    {
        var words = new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (file == null)
        {
            log.Log($"No word definitions: \"{name}\" is missing; the won card shows none.");
            return words;
        }
        // Installed files may be links put in place by a package; a pipe or a device is refused all the same.
        if (!RegularFile.TryReadGuarded(file, MaxFileBytes, out var bytes, out var error, followLinks: true))
        {
            log.Log(error == RegularFile.Missing
                ? $"No word definitions: \"{name}\" is missing; the won card shows none."
                : $"No word definitions: {file} cannot be read ({error}); the won card shows none.");
            return words;
        }
        int bad = 0;
        // An editor may have saved it with a byte-order mark.
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        foreach (var line in new System.Text.UTF8Encoding(false).GetString(bytes, start, bytes.Length - start).Split('\n'))
        {
            var trimmed = line.TrimEnd('\r');
            if (trimmed.Length == 0) continue;
            var fields = trimmed.Split('\t');
            var senses = fields.Skip(1).Select(f => f.Trim()).Where(f => f.Length > 0).ToArray();
            if (fields[0].Length == 0 || senses.Length == 0) { bad++; continue; }
            words.TryAdd(fields[0].ToUpperInvariant(), senses);
        }
        if (bad > 0) log.Log($"Word definitions: {bad} malformed line(s) in {file} skipped.");
        return words;
    }
}
