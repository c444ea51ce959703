/*
 * Feeds random and damaged texts to the JSON, level, settings, window and profile readers and
 * fails if any of them throws. Both tests share one scheme: RandomText builds an input from
 * pieces, or Mutate damages a well-formed seed, and a fixed random seed makes each run repeat the
 * same inputs. One test passes strings to Read, which also walks the parsed tree. The other passes
 * bytes to the window reader and, through LoadProfile, to the preferences file. Whether a text is
 * accepted does not matter, only that nothing is thrown.
 */
using System.Text;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Levels;
using Xunit;

namespace Quillora.Tests;

/// <summary>
/// Random and mutated texts through everything that reads outside text: no exception may escape.
/// QUILLORA_FUZZ_INPUTS sets a longer run.
/// </summary>
public class FuzzTests
{
    /// <summary>
    /// Well-formed texts, so that an input with only a few edits still gets past the first checks
    /// and reaches the deeper parts of a reader.
    /// </summary>
    private static readonly string[] Seeds =
    {
        TestGame.Levels(("READY", "YDAERXQZWKJVB", new[] { "ARE", "BET", "HAT", "ODD", "TOY" }), ("CATS", "TACSXZQWKJVBY", new[] { "ICE", "BAT", "TOP", "SUN" })),
        "{\"mt\":\"flv\",\"ver\":\"12\"}",
        "{\"mt\":\"gog\",\"ogs\":[{\"w\":3,\"id_ggp\":\"com.example.a\",\"id_amz\":\"com.example.a.amazon\"},{\"w\":\"2\",\"id_ggp\":\"com.example.b\"}]}",
        "{\"mt\":\"lgi\",\"pid\":7,\"gold\":400,\"fds\":[{\"n\":\"Ann\",\"s\":12}]}",
        "{ // settings\n\"GameServerBaseUrl\": \"https://game.example.com\", \"HouseAds\": true, \"AdTestDevices\": \"a,b\",\n \"DefaultOurGames\": [{\"id\":\"com.example.c\",\"weight\":5}], }",
    };

    // Pieces a hostile text is made of: escapes that parse and then fail, numbers at the edges, deep nesting.
    private static readonly string[] Pieces =
    {
        "\\ud800", "\\udc00", "\\u0000", "\\uFFFF", "\"", "\\", "{", "}", "[", "]", ",", ":", "null", "true", "1e999", "-0",
        "2147483648", "-9223372036854775809", "\"levels\"", "\"ans\"", "\"avc\"", "\"words\"", "\"mt\"", "\"ver\"", "\"ogs\"", "\"w\"",
        "[[[[[[[[[[", "]]]]]]]]]]", "\uFEFF", "\u0000", "é", "😀", "\ud800", "/*", "*/", "//",
    };

    // The files the game reads from its data folder; a key given twice comes first.
    private static readonly string[] FileSeeds =
    {
        "{\"x\":1,\"x\":5,\"y\":2,\"width\":800,\"height\":600}",
        "{\"format\":1,\"values\":{\"gold\":{\"int\":400},\"gold\":{\"text\":\"5\"},\"dbMode\":{\"text\":\"mobile\"}}}",
        "{\"x\":-1800,\"y\":40,\"width\":900,\"height\":1200,\"maximised\":true,\"fullscreen\":false}",
        "{\"format\":1,\"values\":{\"gold\":{\"int\":-5},\"dbMode\":{\"text\":\"mobile\"},\"hasAdsCounter\":{\"text\":\"has\"},\"currentArcadeLevel\":{\"int\":17},\"freeGoldRegenCounter\":{\"text\":\"1000\"}}}",
    };

    /// <summary>
    /// The names Walk looks up in each node. The lone surrogate is there to try the lookup itself
    /// with a key that is not valid text.
    /// </summary>
    private static readonly string[] Keys = { "levels", "ans", "avc", "words", "mt", "ver", "ogs", "w", "id_ggp", "id_amz", "DefaultOurGames", "\ud800" };

    // The window's placement and the profile, read from bytes as they lie on disk, broken UTF-8 included.
    // The profile goes through the whole load (its backup, setting aside), so it is read for one input in eight.
    [Fact]
    public void NoFileMakesTheWindowOrProfileReaderThrow()
    {
        // A missing, unreadable or non-positive setting falls back to 20,000 inputs.
        var count = int.TryParse(Environment.GetEnvironmentVariable("QUILLORA_FUZZ_INPUTS"), out var n) && n > 0 ? n : 20_000;
        // The count is not part of the random sequence, so a longer run begins with the same
        // inputs, and a reported number can be reached again.
        var random = new Random(20260102);
        var folder = Directory.CreateTempSubdirectory("quillora-fuzz-profile-");
        var quiet = new DebugLog { ToStandardError = false };
        try
        {
            for (var i = 0; i < count; i++)
            {
                // The seeds go through unchanged first. After them, each input whose number
                // divides by four is built from pieces and the rest are damaged seeds.
                var text = i < FileSeeds.Length ? FileSeeds[i] : i % 4 == 0 ? RandomText(random) : Mutate(random, FileSeeds[random.Next(FileSeeds.Length)]);
                var bytes = Encoding.UTF8.GetBytes(text);
                // Encoding replaces a lone surrogate with a valid character, so broken UTF-8 has
                // to be made afterwards. One byte in about a quarter of the inputs becomes 0x80 to
                // 0xFF, as the upper bound is exclusive.
                if (i >= FileSeeds.Length && bytes.Length > 0 && random.Next(4) == 0) bytes[random.Next(bytes.Length)] = (byte)random.Next(0x80, 0x100);
                try
                {
                    WindowSettings.TryParse(bytes, out _, out _);
                    if (i < FileSeeds.Length || i % 8 == 0) LoadProfile(folder.FullName, bytes, quiet);
                }
                catch (Exception e)
                {
                    // The input's number and its escaped text are reported, since the exception
                    // alone would not tell which text caused it.
                    Assert.Fail($"input {i} ({Escape(text)}) threw {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            folder.Delete(true);
        }
    }

    private static void LoadProfile(string folder, byte[] bytes, DebugLog log)
    {
        // A load may leave a backup or a file set aside, and the next load could read that in
        // place of the bytes under test, so the folder is emptied first.
        foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
        File.WriteAllBytes(Path.Combine(folder, FilePreferences.DefaultFileName), bytes);
        // Disposed at the end of each call, before the next call deletes the files.
        using var prefs = new FilePreferences(folder, kinds: Players.Player.StoredKinds, log: log);
        // Each key is asked for both as a number and as text, whichever kind it is stored as, so a
        // mismatch must not throw either.
        foreach (var key in Players.Player.StoredKinds.Keys)
        {
            _ = prefs.GetInt(key);
            _ = prefs.GetString(key);
        }
    }

    [Fact]
    public void NoTextMakesAReaderThrow()
    {
        var count = int.TryParse(Environment.GetEnvironmentVariable("QUILLORA_FUZZ_INPUTS"), out var n) && n > 0 ? n : 20_000;
        var random = new Random(20261224);
        // One config takes all the inputs, so each text is applied on top of whatever the earlier
        // ones left.
        var config = new GameConfig(new PlatformServices(new DebugLog { ToStandardError = false }));
        for (var i = 0; i < count; i++)
        {
            var text = i % 4 == 0 ? RandomText(random) : Mutate(random, Seeds[random.Next(Seeds.Length)]);
            try
            {
                Read(text, config);
            }
            catch (Exception e)
            {
                Assert.Fail($"input {i} ({Escape(text)}) threw {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private static void Read(string text, GameConfig config)
    {
        foreach (var lenient in new[] { false, true })
        {
            Json.TryParse(text, lenient, out var json, out _);
            // The node is walked even when parsing failed, so the value handed out on failure has
            // to be usable as well.
            Walk(json, 0);
        }
        // A document exists to be disposed of only when parsing succeeded.
        if (Json.TryParseDocument(text, out var document, out _)) document.Dispose();
        WebLevel.IsPlayableFile(text, out _);
        config.Apply(text, "fuzzed settings");
    }

    private static void Walk(Json node, int depth)
    {
        // Read on every visited node whatever its kind, so an object asked for a number or an
        // array asked for text must answer without throwing.
        _ = node.AsString;
        _ = node.AsInt;
        _ = node.ToString();
        // Nodes at depth 5 still have their values read, but not their children. With up to four
        // children by index and twelve by name for each node, a deeper walk would grow very fast.
        if (depth > 4) return;
        var count = Math.Min(node.Count, 4);
        for (var i = 0; i < count; i++) Walk(node[i], depth + 1);
        foreach (var key in Keys)
            if (node.Has(key)) Walk(node[key], depth + 1);
    }

    private static string RandomText(Random random)
    {
        var sb = new StringBuilder();
        var parts = random.Next(1, 24);
        for (var k = 0; k < parts; k++)
        {
            // About a third of the parts are any UTF-16 unit at all, halves of surrogate pairs
            // included. The rest come from Pieces.
            if (random.Next(3) == 0) sb.Append((char)random.Next(0, 0x10000));
            else sb.Append(Pieces[random.Next(Pieces.Length)]);
        }
        return sb.ToString();
    }

    private static string Mutate(Random random, string seed)
    {
        var sb = new StringBuilder(seed);
        var edits = random.Next(1, 5);
        // One to four edits. The loop stops when the text runs empty, because there is then no
        // character left to replace.
        for (var k = 0; k < edits && sb.Length > 0; k++)
        {
            var at = random.Next(sb.Length);
            switch (random.Next(6))
            {
                case 0: sb.Insert(at, Pieces[random.Next(Pieces.Length)]); break;
                // The length is cut to what remains after the position. With 3 characters left, a
                // removal of 7 takes 3.
                case 1: sb.Remove(at, Math.Min(random.Next(1, 8), sb.Length - at)); break;
                case 2: sb[at] = (char)random.Next(0x20, 0x7F); break;
                // Repeats up to 29 characters right before themselves, which can give doubled
                // keys, brackets or values.
                case 3: sb.Insert(at, sb.ToString(at, Math.Min(random.Next(1, 30), sb.Length - at))); break;
                // Cuts the text off here, as in a file that was only partly written. Position 0
                // leaves it empty.
                case 4: sb.Length = at; break;
                default: sb[at] = (char)random.Next(0, 0x10000); break;
            }
        }
        return sb.ToString();
    }

    private static string Escape(string s)
    {
        // Long inputs are cut to 200 characters to keep the failure message readable.
        var shown = s.Length > 200 ? s[..200] + "..." : s;
        var sb = new StringBuilder();
        foreach (var c in shown) sb.Append(c < 0x20 || c > 0x7E ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }
}
