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

    readonly Task<Senses> load;

    /// <summary>A store of words already read, for tests that decide when the read ends.</summary>
    internal WordDefinitions(Task<Dictionary<string, string[]>> load) =>
        this.load = load.ContinueWith(static t => (Senses)new ListedSenses(t.Result), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    WordDefinitions(Task<Senses> load) => this.load = load;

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

    Senses? Words => load.IsCompletedSuccessfully ? load.Result : null;

    /// <summary>
    /// The senses of a word, best first ("bank (noun): sloping land"), or null when it has none
    /// (a word of a downloaded level file we never shipped, no readable file, or not read yet).
    /// </summary>
    public IReadOnlyList<string>? Lookup(string word)
    {
        if (string.IsNullOrEmpty(word) || Words is not { } words) return null;
        return words.Of(word.ToUpperInvariant());
    }

    public int Count => Words?.Count ?? 0;

    static Senses Load(string? file, string name, DebugLog log)
    {
        if (file == null)
        {
            log.Log($"No word definitions: \"{name}\" is missing; the won card shows none.");
            return ListedSenses.None;
        }
        // Installed files may be links put in place by a package; a pipe or a device is refused all the same.
        if (!RegularFile.TryReadGuarded(file, MaxFileBytes, out var bytes, out var error, followLinks: true))
        {
            log.Log(error == RegularFile.Missing
                ? $"No word definitions: \"{name}\" is missing; the won card shows none."
                : $"No word definitions: {file} cannot be read ({error}); the won card shows none.");
            return ListedSenses.None;
        }
        var senses = FileSenses.Index(bytes, out var bad);
        if (bad > 0) log.Log($"Word definitions: {bad} malformed line(s) in {file} skipped.");
        return senses;
    }

    /// <summary>The senses of each word, found by its upper-case spelling.</summary>
    abstract class Senses
    {
        public abstract string[]? Of(string upperWord);
        public abstract int Count { get; }
    }

    sealed class ListedSenses(Dictionary<string, string[]> words) : Senses
    {
        public static readonly ListedSenses None = new(new Dictionary<string, string[]>());
        public override string[]? Of(string upperWord) => words.TryGetValue(upperWord, out var senses) ? senses : null;
        public override int Count => words.Count;
    }

    /// <summary>
    /// The file's own bytes and where each good line starts, in the order of their words: the won card
    /// shows a few words a level, and strings and a dictionary for every line of the file held four
    /// times its size and cost several times that to build. A word's senses are decoded when asked for.
    /// </summary>
    sealed class FileSenses : Senses
    {
        readonly byte[] text;
        // Line starts, ordered by the line's word and, among lines of one word, by place: the first one counts.
        readonly int[] lines;
        readonly int count;
        string? lastWord;
        string[]? lastSenses;

        FileSenses(byte[] text, int[] lines, int count) => (this.text, this.lines, this.count) = (text, lines, count);

        public override int Count => count;

        public static FileSenses Index(byte[] text, out int bad)
        {
            bad = 0;
            var starts = new List<int>();
            // An editor may have saved it with a byte-order mark.
            var at = text.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            while (at < text.Length)
            {
                var end = LineEnd(text, at);
                var line = Trimmed(text, at, end);
                if (line.Length > 0)
                {
                    if (IsGood(line)) starts.Add(at);
                    else bad++;
                }
                at = end + 1;
            }
            var lines = starts.ToArray();
            Array.Sort(lines, (a, b) => Compare(text, a, b));
            var distinct = 0;
            for (var i = 0; i < lines.Length; i++)
                if (i == 0 || Order(Word(text, lines[i]), Word(text, lines[i - 1])) != 0) distinct++;
            return new FileSenses(text, lines, distinct);
        }

        public override string[]? Of(string upperWord)
        {
            if (upperWord == lastWord) return lastSenses;
            var key = System.Text.Encoding.UTF8.GetBytes(upperWord);
            int lo = 0, hi = lines.Length;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (Order(Word(text, lines[mid]), key) < 0) lo = mid + 1;
                else hi = mid;
            }
            string[]? found = null;
            if (lo < lines.Length && Order(Word(text, lines[lo]), key) == 0)
            {
                var line = Trimmed(text, lines[lo], LineEnd(text, lines[lo]));
                var fields = System.Text.Encoding.UTF8.GetString(line).Split('\t');
                found = fields.Skip(1).Select(f => f.Trim()).Where(f => f.Length > 0).ToArray();
            }
            (lastWord, lastSenses) = (upperWord, found);
            return found;
        }

        static int LineEnd(byte[] text, int from)
        {
            var n = text.AsSpan(from).IndexOf((byte)'\n');
            return n < 0 ? text.Length : from + n;
        }

        // A line without its carriage return.
        static ReadOnlySpan<byte> Trimmed(byte[] text, int from, int end)
        {
            var line = text.AsSpan(from, end - from);
            return line.Length > 0 && line[^1] == (byte)'\r' ? line[..^1] : line;
        }

        // A word and at least one sense that is more than spaces.
        static bool IsGood(ReadOnlySpan<byte> line)
        {
            var tab = line.IndexOf((byte)'\t');
            if (tab <= 0) return false;
            var senses = line[(tab + 1)..];
            // Most lines show a letter at once; only one of spaces and non-ASCII needs decoding to tell.
            foreach (var b in senses)
                if (b < 0x80 && b != (byte)' ' && (b < 0x09 || b > 0x0D)) return true;
            return senses.ContainsAnyInRange((byte)0x80, (byte)0xFF) &&
                   System.Text.Encoding.UTF8.GetString(senses).Split('\t').Any(f => f.Trim().Length > 0);
        }

        // The word of the line starting there, as the file spells it.
        static ReadOnlySpan<byte> Word(byte[] text, int from)
        {
            var line = Trimmed(text, from, LineEnd(text, from));
            var tab = line.IndexOf((byte)'\t');
            return tab < 0 ? line : line[..tab];
        }

        // Words in order of their bytes with ASCII letters upper case, as a looked-up word comes; a word
        // of the file in lower-case letters beyond ASCII is not found (the shipped file has none).
        static int Order(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
        {
            for (var i = 0; i < a.Length && i < b.Length; i++)
            {
                int x = Upper(a[i]), y = Upper(b[i]);
                if (x != y) return x - y;
            }
            return a.Length - b.Length;
        }

        static byte Upper(byte b) => b is >= (byte)'a' and <= (byte)'z' ? (byte)(b - 32) : b;

        static int Compare(byte[] text, int a, int b)
        {
            var order = Order(Word(text, a), Word(text, b));
            return order != 0 ? order : a.CompareTo(b);
        }
    }
}
