namespace Quillora.Engine;

/// <summary>A web request polled from the frame loop: IsDone, then Text or Error.</summary>
public sealed class WebRequest
{
    internal Task? task;
    private bool pending;
    public string Url { get; init; } = "";
    public bool IsDone => !pending && (task == null || task.IsCompleted);
    public string? Error { get; internal set; }
    public string Text { get; internal set; } = "";
    public byte[] Bytes { get; internal set; } = Array.Empty<byte>();
    public int StatusCode { get; internal set; }

    /// <summary>A request answered at once, for tests and offline builds.</summary>
    public static WebRequest Completed(string text, string? error = null, string url = "") =>
        new() { Url = url, Text = text, Bytes = System.Text.Encoding.UTF8.GetBytes(text), Error = error };

    /// <summary>A request that stays in flight until <see cref="Finish"/> is called.</summary>
    public static WebRequest Pending(string url = "") => new() { Url = url, pending = true };

    public void Finish(string text, string? error = null)
    {
        Text = text;
        Bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Error = error;
        pending = false;
    }

    public void Finish(byte[] bytes)
    {
        Bytes = bytes;
        pending = false;
    }
}

/// <summary>Form posts and gets over HTTPS with HttpClient; replies are read in full.</summary>
public class WebClient
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public virtual WebRequest Get(string url) => Send(url, () => new HttpRequestMessage(HttpMethod.Get, url));

    public virtual WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Send(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) });

    /// <summary>Turns a downloaded picture into pixels; this engine carries no image decoder, so none.</summary>
    public virtual TextureData? DecodeImage(byte[] bytes) => null;

    private static WebRequest Send(string url, Func<HttpRequestMessage> make)
    {
        var request = new WebRequest { Url = url };
        // The game posts the player's data: plain http would show it to anyone on the way.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            request.Error = $"not an https address: {url}";
            return request;
        }
        request.task = Run(request, make);
        return request;
    }

    private static async Task Run(WebRequest request, Func<HttpRequestMessage> make)
    {
        try
        {
            using var response = await Http.SendAsync(make()).ConfigureAwait(false);
            request.StatusCode = (int)response.StatusCode;
            request.Bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            request.Text = System.Text.Encoding.UTF8.GetString(request.Bytes);
            if (!response.IsSuccessStatusCode) request.Error = $"HTTP {(int)response.StatusCode}";
        }
        catch (Exception e)
        {
            request.Error = e.Message;
        }
    }
}

/// <summary>One request as the game sent it.</summary>
public sealed record WebCall(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    public string? Field(string name)
    {
        foreach (var f in Fields) if (f.Key == name) return f.Value;
        return null;
    }
}

/// <summary>
/// A web client that never touches the network: it records every request and answers through
/// <see cref="Reply"/>; with none set, every request fails at once as if offline.
/// </summary>
public sealed class ScriptedWebClient : WebClient
{
    public List<WebCall> Calls { get; } = new();
    public Func<WebCall, WebRequest>? Reply { get; set; }
    public Func<byte[], TextureData?>? Decoder { get; set; }

    public override WebRequest Get(string url) => Answer(new WebCall("GET", url, Array.Empty<KeyValuePair<string, string>>()));

    public override WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Answer(new WebCall("POST", url, fields.ToArray()));

    public override TextureData? DecodeImage(byte[] bytes) => Decoder?.Invoke(bytes);

    private WebRequest Answer(WebCall call)
    {
        Calls.Add(call);
        return Reply?.Invoke(call) ?? WebRequest.Completed("", "offline", call.Url);
    }
}
