namespace Quillora.Engine;

/// <summary>A web request polled from the frame loop: IsDone, then Text or Error.</summary>
public sealed class WebRequest
{
    internal Task? task;
    public string Url { get; internal init; } = "";
    public bool IsDone => task == null || task.IsCompleted;
    public string? Error { get; internal set; }
    public string Text { get; internal set; } = "";
    public byte[] Bytes { get; internal set; } = Array.Empty<byte>();
    public int StatusCode { get; internal set; }

    /// <summary>A request answered at once, for tests and offline builds.</summary>
    public static WebRequest Completed(string text, string? error = null) => new() { Text = text, Error = error };
}

/// <summary>Form posts and gets over HTTP(S) with HttpClient; replies are read in full.</summary>
public class WebClient
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public virtual WebRequest Get(string url) => Send(url, () => new HttpRequestMessage(HttpMethod.Get, url));

    public virtual WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Send(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) });

    private static WebRequest Send(string url, Func<HttpRequestMessage> make)
    {
        var request = new WebRequest { Url = url };
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
        {
            request.Error = $"not a web address: {url}";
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
