using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillora.Engine;

/// <summary>
/// A forgiving view of a JSON tree: a missing member or element yields an empty node, and the
/// text of an empty node is the empty text. A thin layer over System.Text.Json.Nodes.
/// </summary>
public readonly struct Json
{
    // Hand-edited files (settings) may carry comments and trailing commas; data from tools and servers is plain JSON.
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false };
    // Checking passes refuse a key given twice while parsing. The tree parse leaves that to the
    // lookups below, which treat such an object as empty, so the common path pays nothing for it.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    public Json(JsonNode? node) => Node = node;

    public JsonNode? Node { get; }
    public bool IsEmpty => Node == null;
    public bool IsArray => Node is JsonArray;
    public bool IsObject => Node is JsonObject;

    /// <summary>Parses text into a tree; on failure returns false and the reason, and the node is empty.</summary>
    public static bool TryParse(string? text, out Json json, out string error) => TryParse(text, lenient: false, out json, out error);

    public static bool TryParse(string? text, bool lenient, out Json json, out string error)
    {
        json = default;
        error = "";
        if (string.IsNullOrEmpty(text)) { error = "empty text"; return false; }
        try
        {
            // A byte-order mark is not JSON, but editors and servers add one.
            if (text[0] == '\uFEFF') text = text[1..];
            json = new Json(lenient ? JsonNode.Parse(text, documentOptions: Lenient) : JsonNode.Parse(text));
            if (json.IsEmpty) { error = "the text is the JSON value null"; return false; }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Parses into a document, for a fast pass over the raw elements before a tree is wanted.</summary>
    public static bool TryParseDocument(string? text, out JsonDocument document, out string error)
    {
        document = null!;
        error = "";
        if (string.IsNullOrEmpty(text)) { error = "empty text"; return false; }
        if (text[0] == '\uFEFF') text = text[1..];
        try
        {
            document = JsonDocument.Parse(text, Strict);
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    public static Json Parse(string? text) => TryParse(text, out var j, out _) ? j : default;

    public Json this[string key]
    {
        get
        {
            if (Node is not JsonObject o) return default;
            try
            {
                return o.TryGetPropertyValue(key, out var v) ? new Json(v) : default;
            }
            catch (ArgumentException)
            {
                return default; // the object repeats a key
            }
        }
    }

    public Json this[int index] => Node is JsonArray a && index >= 0 && index < a.Count ? new Json(a[index]) : default;

    public bool Has(string key)
    {
        if (Node is not JsonObject o) return false;
        try { return o.ContainsKey(key); }
        catch (ArgumentException) { return false; }
    }

    /// <summary>Elements of an array, members of an object, else 0.</summary>
    public int Count
    {
        get
        {
            try { return Node switch { JsonArray a => a.Count, JsonObject o => o.Count, _ => 0 }; }
            catch (ArgumentException) { return 0; }
        }
    }

    /// <summary>A string's decoded value; a number or flag as written; empty for anything else.</summary>
    public string AsString
    {
        get
        {
            if (Node is not JsonValue v) return "";
            return v.GetValueKind() switch
            {
                JsonValueKind.String => ReadableString(v),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
                _ => "",
            };
        }
    }

    // Half a surrogate pair ("\ud800") parses, then throws when read: outside text reads as empty instead.
    private static string ReadableString(JsonValue v)
    {
        try { return v.GetValue<string>(); }
        catch (InvalidOperationException) { return ""; }
    }

    /// <summary>An integer value (a number, or a string holding one); 0 when there is none.</summary>
    public int AsInt
    {
        get
        {
            if (Node is not JsonValue v) return 0;
            if (v.TryGetValue<int>(out var i)) return i;
            if (v.TryGetValue<long>(out var l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
            if (v.TryGetValue<double>(out var d) && !double.IsNaN(d)) return (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
            if (v.GetValueKind() == JsonValueKind.String && int.TryParse(ReadableString(v), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var p)) return p;
            return 0;
        }
    }

    public void Set(string key, string value) => Put(key, JsonValue.Create(value));
    public void Set(string key, int value) => Put(key, JsonValue.Create(value));
    public void Set(string key, Json value) => Put(key, value.Node?.DeepClone());

    private void Put(string key, JsonNode? value)
    {
        if (Node is not JsonObject o) return;
        try { o[key] = value; }
        catch (ArgumentException) { /* an object that repeats a key takes no new members */ }
    }

    public static Json NewObject() => new(new JsonObject());

    public override string ToString() => Node?.ToJsonString() ?? "";
}
