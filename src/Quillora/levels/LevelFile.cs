using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Quillora.Engine;

namespace Quillora.Levels;

/// <summary>How reading a level file ended, for the caller's own log line.</summary>
internal enum LevelFileRead { Read, DoesNotParse, NoLevels, LevelsNotArray }

/// <summary>
/// A level file kept as its UTF-8 text and where each entry of "levels" lies in it. One pass over
/// the text reads it (and checks a download); a level's tree is built only when that level is asked
/// for, so a file of a hundred thousand levels costs little more than its bytes.
/// </summary>
public sealed class LevelFile
{
    private readonly ReadOnlySequence<byte> _text;
    // Entry i (from 1; the placeholder 0 is never read) lies from _bounds[2i - 2] to _bounds[2i - 1].
    private readonly int[] _bounds;
    private int _builtId = -1;
    private Json _built;

    private LevelFile(ReadOnlySequence<byte> text, int[] bounds, int count)
    {
        _text = text;
        _bounds = bounds;
        Count = count;
    }

    /// <summary>No "levels" at all; its count reads as 0, as an empty tree's did.</summary>
    public static LevelFile None { get; } = new(default, [], 0);

    /// <summary>Elements of the "levels" array, the placeholder included.</summary>
    public int Count { get; }

    /// <summary>The tree of entry <paramref name="id"/>, built from its bytes; empty outside 1..Count-1.</summary>
    public Json Entry(int id)
    {
        if (id < 1 || id >= Count) return default;
        // The board asks for the same level's members many times in a row.
        if (id == _builtId) return _built;
        var start = _bounds[2 * id - 2];
        var slice = _text.Slice(start, _bounds[2 * id - 1] - start);
        Json built;
        try
        {
            built = new Json(slice.IsSingleSegment ? JsonNode.Parse(slice.FirstSpan) : JsonNode.Parse(slice.ToArray()));
        }
        catch (Exception e) when (Json.IsReadFault(e))
        {
            built = default; // the whole text was read once already; this only guards the store
        }
        _builtId = id;
        _built = built;
        return built;
    }

    // ---- reading ----

    private const string NullText = "the text is the JSON value null";

    /// <summary>Reads a file as the tree parse read it: only the root's "levels" array matters, nothing is checked.</summary>
    internal static LevelFileRead Read(string? text, out LevelFile file, out string error)
    {
        file = None;
        if (!TryEncode(text, out var utf8, out error)) return LevelFileRead.DoesNotParse;
        return new Reader(utf8, check: false).Run(out file, out error);
    }

    /// <summary>The same for a download's bytes, decoded as the web client decodes a reply.</summary>
    internal static LevelFileRead Read(ReadOnlySequence<byte> utf8, out LevelFile file, out string error)
    {
        file = None;
        if (!TryPrepare(utf8, out var text, out error)) return LevelFileRead.DoesNotParse;
        return new Reader(text, check: false).Run(out file, out error);
    }

    /// <summary>
    /// Checks a downloaded file and indexes it in the same pass: the strict parse (a key given twice
    /// anywhere is refused), then a "levels" array of at least one level, each of which passes the level
    /// rules. The problem is worded for "Downloaded level file ignored: ...".
    /// </summary>
    internal static bool TryCheck(ReadOnlySequence<byte> utf8, out LevelFile file, out string problem)
    {
        file = None;
        if (!TryPrepare(utf8, out var text, out var error))
        {
            problem = $"it does not parse ({error})";
            return false;
        }
        return new Reader(text, check: true).Run(out file, out problem) == LevelFileRead.Read;
    }

    internal static bool TryCheck(string? text, out LevelFile file, out string problem)
    {
        file = None;
        if (!TryEncode(text, out var utf8, out var error))
        {
            problem = $"it does not parse ({error})";
            return false;
        }
        return new Reader(utf8, check: true).Run(out file, out problem) == LevelFileRead.Read;
    }

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>Text as the parser took it: one byte-order mark dropped (editors and servers add one), then UTF-8.</summary>
    private static bool TryEncode(string? text, out ReadOnlySequence<byte> utf8, out string error)
    {
        utf8 = default;
        error = "";
        if (string.IsNullOrEmpty(text))
        {
            error = "empty text";
            return false;
        }
        if (text[0] == '\uFEFF') text = text[1..];
        try
        {
            utf8 = new ReadOnlySequence<byte>(Strict.GetBytes(text));
            return true;
        }
        catch (EncoderFallbackException)
        {
            // A lone surrogate: the parser refuses such text whole, in its own words.
            error = WhyNotParsed(text);
            return false;
        }
    }

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string WhyNotParsed(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return "the text cannot be made UTF-8";
        }
        catch (Exception e) when (Json.IsReadFault(e))
        {
            return e.Message;
        }
    }

    /// <summary>
    /// A reply's bytes as the text a decoded reply would have given: broken UTF-8 is decoded with
    /// replacement characters (rare, and only then copied), and one byte-order mark is dropped.
    /// </summary>
    private static bool TryPrepare(ReadOnlySequence<byte> utf8, out ReadOnlySequence<byte> text, out string error)
    {
        text = default;
        error = "";
        if (utf8.IsEmpty)
        {
            error = "empty text";
            return false;
        }
        if (!IsValidUtf8(utf8))
            return TryEncode(Encoding.UTF8.GetString(utf8), out text, out error);
        text = StartsWithMark(utf8) ? utf8.Slice(ByteOrderMark.Length) : utf8;
        return true;
    }

    private static bool IsValidUtf8(ReadOnlySequence<byte> utf8)
    {
        if (utf8.IsSingleSegment) return Utf8.IsValid(utf8.FirstSpan);
        // A character may straddle two blocks: the decoder carries it across.
        var decoder = Strict.GetDecoder();
        Span<char> chars = stackalloc char[1024];
        try
        {
            foreach (var block in utf8)
            {
                var bytes = block.Span;
                while (bytes.Length > 0)
                {
                    decoder.Convert(bytes, chars, flush: false, out var used, out _, out _);
                    bytes = bytes[used..];
                }
            }
            decoder.Convert(ReadOnlySpan<byte>.Empty, chars, flush: true, out _, out _, out _);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static bool StartsWithMark(ReadOnlySequence<byte> utf8)
    {
        if (utf8.Length < ByteOrderMark.Length) return false;
        Span<byte> head = stackalloc byte[3];
        utf8.Slice(0, 3).CopyTo(head);
        return head.SequenceEqual(ByteOrderMark);
    }

    /// <summary>
    /// One pass of the reader over the whole text. Reading order decides which problem is told, as the
    /// document parse did: a syntax fault anywhere first, then a key that is repeated or cannot be read,
    /// then the shape of the file, then the first level that breaks a rule.
    /// </summary>
    private sealed class Reader(ReadOnlySequence<byte> text, bool check)
    {
        // The keys of each open object of a walk, by depth below where it started, to find one given twice.
        private readonly List<HashSet<string>> _names = [];
        private readonly LevelEntry _entry = new();
        private string? _keyProblem;
        private string? _levelProblem;
        private bool _rootFaulted;
        private bool _levelsFound;
        private JsonTokenType _levelsKind;
        private int _count;
        private int[] _bounds = new int[64];

        public LevelFileRead Run(out LevelFile file, out string problem)
        {
            file = None;
            problem = "";
            var reader = new Utf8JsonReader(text, isFinalBlock: true, state: default);
            JsonTokenType root;
            try
            {
                reader.Read();
                root = reader.TokenType;
                if (root == JsonTokenType.StartObject) ReadRoot(ref reader);
                else SkipValue(ref reader);
                // Anything after the root value is a syntax fault, which the reader reports.
                while (reader.Read()) { }
            }
            catch (JsonException) when (!text.IsSingleSegment)
            {
                // Over blocks the reader quotes a broken literal only up to the block's end: read in
                // one piece (broken files only), it says what it says of the text.
                return new Reader(new ReadOnlySequence<byte>(text.ToArray()), check).Run(out file, out problem);
            }
            catch (JsonException e)
            {
                problem = check ? $"it does not parse ({e.Message})" : e.Message;
                return LevelFileRead.DoesNotParse;
            }

            if (check)
            {
                if (_keyProblem != null) problem = $"it does not parse ({_keyProblem})";
                else if (root != JsonTokenType.StartObject || !_levelsFound || _levelsKind != JsonTokenType.StartArray) problem = "it has no \"levels\" array";
                else if (_count < 2) problem = "it holds no level";
                else if (_levelProblem != null) problem = _levelProblem;
                if (problem.Length > 0) return LevelFileRead.DoesNotParse;
            }
            else
            {
                if (root == JsonTokenType.Null)
                {
                    problem = NullText;
                    return LevelFileRead.DoesNotParse;
                }
                // A root whose keys cannot all be read, or repeat, gave the tree no members.
                if (root != JsonTokenType.StartObject || _rootFaulted || !_levelsFound || _levelsKind == JsonTokenType.Null) return LevelFileRead.NoLevels;
                if (_levelsKind != JsonTokenType.StartArray) return LevelFileRead.LevelsNotArray;
            }
            Array.Resize(ref _bounds, 2 * Math.Max(0, _count - 1));
            file = new LevelFile(text, _bounds, _count);
            return LevelFileRead.Read;
        }

        /// <summary>The root object: its keys, and its first "levels" member, entry by entry.</summary>
        private void ReadRoot(ref Utf8JsonReader reader)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = ReadName(ref reader, seen);
                reader.Read();
                if (name == "levels" && !_levelsFound)
                {
                    _levelsFound = true;
                    _levelsKind = reader.TokenType;
                    if (_levelsKind == JsonTokenType.StartArray)
                    {
                        ReadLevels(ref reader);
                        continue;
                    }
                }
                SkipValue(ref reader);
            }
        }

        private void ReadLevels(ref Utf8JsonReader reader)
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var id = _count++;
                var start = (int)reader.TokenStartIndex;
                if (id == 0)
                {
                    SkipValue(ref reader);
                    continue;
                }
                if (check) CheckLevel(ref reader, id);
                else reader.Skip();
                if (2 * id > _bounds.Length) Array.Resize(ref _bounds, _bounds.Length * 2);
                _bounds[2 * id - 2] = start;
                _bounds[2 * id - 1] = (int)reader.BytesConsumed;
            }
        }

        /// <summary>A key's name; one that cannot be read, or comes twice, is noted as the parse noted it.</summary>
        private string? ReadName(ref Utf8JsonReader reader, HashSet<string> seen)
        {
            string name;
            try
            {
                // The names every file repeats are matched, not made again for each level.
                name = reader.ValueTextEquals("ans"u8) ? "ans"
                    : reader.ValueTextEquals("avc"u8) ? "avc"
                    : reader.ValueTextEquals("words"u8) ? "words"
                    : reader.ValueTextEquals("levels"u8) ? "levels"
                    : reader.GetString()!;
            }
            catch (InvalidOperationException e)
            {
                _rootFaulted = true;
                _keyProblem ??= e.Message;
                return null;
            }
            if (!seen.Add(name))
            {
                _rootFaulted = true;
                _keyProblem ??= DuplicateKey(name);
            }
            return name;
        }

        /// <summary>Steps over a value; a check still reads every key inside it.</summary>
        private void SkipValue(ref Utf8JsonReader reader)
        {
            if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return;
            if (check) Walk(ref reader, null);
            else reader.Skip();
        }

        /// <summary>
        /// Walks the object or array that starts at the reader, checking the keys of every object in it;
        /// for a level, its members' values and its words go to <paramref name="level"/>.
        /// </summary>
        private void Walk(ref Utf8JsonReader reader, LevelEntry? level)
        {
            var top = reader.CurrentDepth;
            Open(reader.TokenType, 0);
            string? key = null;
            while (reader.Read())
            {
                var below = reader.CurrentDepth - top;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        key = ReadName(ref reader, _names[below - 1]);
                        continue;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        if (below == 0) return;
                        continue;
                }
                if (level != null && below == 1) level.Take(ref reader, key);
                else if (level != null && below == 2) level.TakeWord(ref reader);
                Open(reader.TokenType, below);
                key = null;
            }
        }

        private void Open(JsonTokenType kind, int below)
        {
            if (kind != JsonTokenType.StartObject) return;
            while (_names.Count <= below) _names.Add(new HashSet<string>(StringComparer.Ordinal));
            // A set that grew large is dropped rather than cleared for every small object after it.
            if (_names[below].Count > 64) _names[below] = new HashSet<string>(StringComparer.Ordinal);
            else _names[below].Clear();
        }

        private void CheckLevel(ref Utf8JsonReader reader, int id)
        {
            _entry.Clear();
            var isObject = reader.TokenType == JsonTokenType.StartObject;
            if (isObject || reader.TokenType == JsonTokenType.StartArray) Walk(ref reader, isObject ? _entry : null);
            if (_levelProblem == null && _entry.Problem(isObject, id) is { } problem) _levelProblem = problem;
        }

        private static string DuplicateKey(string name)
        {
            // The parser's own words for it, so the log reads as it always did.
            try
            {
                var key = "\"" + JsonEncodedText.Encode(name).ToString() + "\"";
                using var _ = JsonDocument.Parse($"{{{key}:0,{key}:0}}", new JsonDocumentOptions { AllowDuplicateProperties = false });
            }
            catch (JsonException e)
            {
                return e.Message;
            }
            return $"Duplicate property '{name}'";
        }
    }

    /// <summary>What a level entry holds of its three members while the reader passes over it.</summary>
    private sealed class LevelEntry
    {
        private Member _ans, _avc;
        private bool _wordsIsArray;
        private bool _inWords;
        private readonly List<Member> _words = [];
        private readonly List<string> _texts = [];

        private struct Member
        {
            public bool IsString;
            public string? Text;
            public string? Fault;
        }

        public void Clear()
        {
            _ans = _avc = default;
            _wordsIsArray = _inWords = false;
            _words.Clear();
        }

        public void Take(ref Utf8JsonReader reader, string? key)
        {
            _inWords = false;
            switch (key)
            {
                case "ans": _ans = Read(ref reader); break;
                case "avc": _avc = Read(ref reader); break;
                case "words":
                    _wordsIsArray = reader.TokenType == JsonTokenType.StartArray;
                    _inWords = _wordsIsArray;
                    break;
            }
        }

        public void TakeWord(ref Utf8JsonReader reader)
        {
            if (_inWords) _words.Add(Read(ref reader));
        }

        private static Member Read(ref Utf8JsonReader reader)
        {
            if (reader.TokenType != JsonTokenType.String) return default;
            try
            {
                return new Member { IsString = true, Text = reader.GetString() };
            }
            catch (InvalidOperationException e)
            {
                // An escaped lone surrogate parses, then cannot be read as text.
                return new Member { IsString = true, Fault = e.Message };
            }
        }

        /// <summary>The level's problem in the order the tree check found it, or null.</summary>
        public string? Problem(bool isObject, int id)
        {
            if (!isObject || !_ans.IsString || !_avc.IsString || !_wordsIsArray)
                return $"level {id} lacks its \"ans\", \"avc\" or \"words\"";
            var words = _texts;
            words.Clear();
            foreach (var word in _words)
            {
                if (!word.IsString) return $"level {id}: a clue word is not a text";
                if (word.Fault != null) return Unreadable(word.Fault);
                words.Add(word.Text!);
            }
            if (_ans.Fault != null) return Unreadable(_ans.Fault);
            if (_avc.Fault != null) return Unreadable(_avc.Fault);
            if (LevelRules.Passes(_ans.Text!, _avc.Text!, words)) return null;
            var problems = LevelRules.Check(_ans.Text!, _avc.Text!, words);
            return problems.Count > 0 ? $"level {id}: {problems[0]}" : null;
        }

        private static string Unreadable(string why) => $"it holds text that cannot be read ({why})";
    }
}
