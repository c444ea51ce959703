using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Quillora.Engine;
using Quillora.Levels;

namespace Quillora.Bench;

/// <summary>
/// Taking a downloaded level file, against a bare parse of the same text: the level store should cost
/// little more than the parser underneath it. The download check runs on a worker thread in the game;
/// its own row shows what that thread does. 2,000 levels is the size of the shipped file.
/// </summary>
[MemoryDiagnoser]
public class LevelParseBench
{
    [Params(2_000, 10_000, 100_000)]
    public int LevelCount { get; set; } = 10_000;

    private string _text = "";
    // The download as the game checks it: the reply's bytes, not a text made of them.
    private System.Buffers.ReadOnlySequence<byte> _bytes;
    private WebLevel _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        var engine = new GameEngine();
        engine.Platform.Log.ToStandardError = false;
        _store = WebLevel.GetSingleton(engine);
        _text = BuildLevelFile(_store.LoadResourceTextfile("levels"), LevelCount);
        _bytes = new(Encoding.UTF8.GetBytes(_text));

        // A file the store turns down would make the bench time an early return.
        _store.LoadResourceFromJsonString(_text);
        if (_store.getNumberOfAvailableLevels() != LevelCount)
            throw new InvalidOperationException($"The generated file holds {_store.getNumberOfAvailableLevels()} levels, not {LevelCount}.");
    }

    [Benchmark]
    public bool DownloadCheckAndParse() => WebLevel.PrepareDownloadedFile(_bytes, out _, out _);

    [Benchmark(Baseline = true)]
    public JsonNode? BareParse() => JsonNode.Parse(_text);

    [Benchmark]
    public int WebLevelLoad()
    {
        _store.LoadResourceFromJsonString(_text);
        return _store.getNumberOfAvailableLevels();
    }

    /// <summary>
    /// A file laid out like the shipped one: the empty element 0, then one level a line. Levels
    /// cycle through the shipped ones, each pass with its letters rotated so the text differs.
    /// </summary>
    public static string BuildLevelFile(string shipped, int count)
    {
        var source = JsonNode.Parse(shipped, documentOptions: new() { AllowTrailingCommas = true })!["levels"]!.AsArray();
        var sb = new StringBuilder(count * 110);
        sb.Append("{\n  \"levels\": [\n    {}");
        for (var i = 0; i < count; i++)
        {
            var level = source[1 + i % (source.Count - 1)]!;
            var pass = i / (source.Count - 1);
            var avc = (string)level["avc"]!;
            var shift = avc.Length == 0 ? 0 : pass % avc.Length;
            sb.Append(",\n    {\"ans\": ").Append(Quote((string)level["ans"]!))
              .Append(", \"avc\": ").Append(Quote(avc[shift..] + avc[..shift]))
              .Append(", \"words\": [");
            var words = level["words"]!.AsArray();
            for (var w = 0; w < words.Count; w++)
            {
                if (w > 0) sb.Append(", ");
                sb.Append(Quote((string)words[w]!));
            }
            sb.Append("]}");
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
