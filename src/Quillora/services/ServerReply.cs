using System.Globalization;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// The one reader of our servers' replies: a finished request whose body is a JSON object of the
/// expected message type "mt". Everything else is refused with the reason, never with what the
/// reply said (a log-in reply carries the player's secret).
/// </summary>
public static class ServerReply
{
    public static bool TryRead(WebRequest www, string messageType, out Json reply, out string problem)
    {
        reply = default;
        if (www.Error != null) { problem = "request failed: " + www.Error; return false; }
        // Decoding puts U+FFFD in place of a broken byte, which would pass for part of a name.
        if (!System.Text.Unicode.Utf8.IsValid(www.Bytes)) { problem = "the reply is not valid UTF-8"; return false; }
        if (!Json.TryParse(www.Text, out var json, out var error)) { problem = "the reply is not JSON: " + error; return false; }
        if (!json.IsObject) { problem = "the reply is not a JSON object"; return false; }
        if (!json.Has("mt")) { problem = "the reply has no message type"; return false; }
        if (json["mt"].AsString != messageType) { problem = "unexpected message type"; return false; }
        reply = json;
        problem = "";
        return true;
    }

    /// <summary>A whole number given as a JSON number or as decimal text; anything else is refused.</summary>
    public static bool TryReadInt(Json node, out int value)
    {
        value = 0;
        if (node.Node is not System.Text.Json.Nodes.JsonValue v) return false;
        try
        {
            if (v.GetValueKind() == System.Text.Json.JsonValueKind.Number) return v.TryGetValue(out value);
            return v.TryGetValue<string>(out var s)
                && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        }
        catch (Exception e) when (Json.IsReadFault(e))
        {
            return false;
        }
    }
}
