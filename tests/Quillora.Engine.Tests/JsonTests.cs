/*
 * Pins down how Json reads, edits and parses a tree. Reading a missing or unfit node gives an
 * empty text, 0 or an empty node instead of an exception, so callers can chain lookups without
 * checks. TryParse reports bad text by its result and a reason, and its lenient mode takes
 * comments and trailing commas as well.
 */
using Xunit;

namespace Quillora.Engine.Tests;

public class JsonTests
{
    private const string Doc = """{"levels":[{},{"ans":"CAT","n":7,"big":12345678901,"f":2.9,"s":"42","t":true,"nul":null,"half":"\ud800","words":["COW","BAT"]}]}""";

    /// <summary>
    /// Parsed anew at each use, so nothing one test does to the tree can reach another.
    /// </summary>
    private static Json Level => Json.Parse(Doc)["levels"][1];

    [Theory]
    [InlineData("ans", "CAT", 0)]
    [InlineData("n", "7", 7)]
    [InlineData("big", "12345678901", int.MaxValue)]
    [InlineData("f", "2.9", 2)]
    [InlineData("s", "42", 42)]
    [InlineData("t", "true", 0)]
    [InlineData("nul", "", 0)]
    [InlineData("half", "", 0)]   // half a surrogate pair parses but cannot be read as text
    [InlineData("missing", "", 0)]
    [InlineData("words", "", 0)]
    public void ValuesReadAsTextOrInteger(string key, string text, int number)
    {
        Assert.Equal(text, Level[key].AsString);
        // A number too large for an int stops at int.MaxValue, a fraction is cut off (2.9 gives
        // 2), and a text made of digits is read as a number. The other rows give 0, true among
        // them.
        Assert.Equal(number, Level[key].AsInt);
    }

    [Fact]
    public void MissingMembersAndElementsYieldEmptyNodesAllTheWayDown()
    {
        var root = Json.Parse(Doc);
        Assert.True(root["nope"]["deeper"][3]["x"].IsEmpty);
        Assert.Equal("", root["levels"][99]["ans"].AsString);
        // A negative index is treated like one past the end.
        Assert.Equal("", root["levels"][-1]["ans"].AsString);
        Assert.Equal("", root["levels"][1]["words"][2].AsString);
        Assert.Equal("BAT", root["levels"][1]["words"][1].AsString);
        Assert.Equal(2, root["levels"].Count);
        Assert.Equal(0, root["levels"][0].Count);
        Assert.Equal(0, root["nope"].Count);
        Assert.True(root["levels"].IsArray);
    }

    [Fact]
    public void SettingAMemberAddsOrReplacesIt()
    {
        var o = Json.NewObject();
        o.Set("a", "x");
        o.Set("b", 3);
        o.Set("a", "y");
        o.Set("c", Json.Parse("[1,2]"));
        Assert.Equal(("y", 3, 2), (o["a"].AsString, o["b"].AsInt, o["c"].Count));
        default(Json).Set("a", 1); // an empty node takes nothing and does not throw
    }

    [Theory]
    [InlineData(null, "empty text")]
    [InlineData("", "empty text")]
    [InlineData("null", "null")]
    [InlineData("{\"a\":", "")]
    [InlineData("{\"a\":1,}", "")]      // plain JSON has no trailing commas
    [InlineData("// note\n{}", "")]
    public void TextThatIsNoUsableJsonFailsWithAReason(string? text, string reasonPart)
    {
        Assert.False(Json.TryParse(text, out var json, out var error));
        Assert.True(json.IsEmpty);
        // An empty part is found in any text, so the rows that give none rely on the check below
        // to demand a reason.
        Assert.Contains(reasonPart, error);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void SettingsMayCarryCommentsTrailingCommasAndAByteOrderMark()
    {
        Assert.True(Json.TryParse("\uFEFF// ours\n{\"a\":1,}", lenient: true, out var json, out var error), error);
        Assert.Equal(1, json["a"].AsInt);
        // The byte order mark alone needs no lenient mode.
        Assert.True(Json.TryParse("\uFEFF{\"a\":2}", out json, out _));
        Assert.Equal(2, json["a"].AsInt);
    }

    [Fact]
    public void AnObjectThatRepeatsAKeyReadsAsEmptyInsteadOfThrowing()
    {
        // The plain parse succeeds, but the whole object then reads as empty, so even the sound
        // member ok is not found. TryParseDocument and the lenient parse refuse the same mistake
        // outright.
        Assert.True(Json.TryParse("{\"mt\":\"gog\",\"mt\":\"flv\",\"ok\":1}", out var json, out _));
        Assert.Equal("", json["mt"].AsString);
        Assert.False(json.Has("ok"));
        Assert.Equal(0, json.Count);
        json.Set("x", 1);
        Assert.False(Json.TryParseDocument("{\"a\":1,\"a\":2}", out _, out var error));
        Assert.NotEqual("", error);
        Assert.False(Json.TryParse("{\"a\":1,\"a\":2}", lenient: true, out _, out _));
    }

    [Theory]
    [InlineData("{\"mt\":\"flv\",\"ver\":\"\\ud800\"}", "ver")]   // a lone high surrogate as a value
    [InlineData("{\"\\udc00\":1,\"ver\":\"2\"}", "ver")]             // a lone low surrogate as a key
    [InlineData("[\"\\ud800\\u0041\"]", "")]                        // a surrogate before a plain letter
    public void ALoneSurrogateReadsAsEmptyInsteadOfThrowing(string text, string key)
    {
        // The result is left unchecked, because the reads below must hold whether or not the text
        // parses.
        Json.TryParse(text, out var json, out _);
        // Every read of the tree stays inside the empty-node rules.
        var node = key.Length > 0 ? json[key] : json[0];
        Assert.Equal("", node.AsString);
        _ = node.AsInt;
        _ = json.Count;
        _ = json.Has("mt");
        _ = json.ToString();
        json.Set("x", 1);
        // A parsed document is disposable and belongs to the caller, so it is released here.
        if (Json.TryParseDocument(text, out var document, out _)) document.Dispose();
    }
}
