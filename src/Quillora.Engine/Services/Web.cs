using System.Buffers;
using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>A web request polled from the frame loop: IsDone, then Body, Text or Error.</summary>
public sealed class WebRequest
{
    internal Task? task;
    private bool pending;
    private string? _text;
    private byte[]? _bytes;
    public string Url { get; init; } = "";
    public bool IsDone => !pending && (task == null || task.IsCompleted);
    public string? Error { get; internal set; }

    /// <summary>The reply's bytes as they came, in the blocks they were read into; nothing is copied.</summary>
    public ReadOnlySequence<byte> Body { get; internal set; }

    /// <summary>The body decoded as UTF-8 (broken bytes as replacement characters), made on first ask.</summary>
    public string Text
    {
        get => _text ??= System.Text.EncodingExtensions.GetString(System.Text.Encoding.UTF8, Body);
        internal set => _text = value;
    }

    /// <summary>The body in one array, made on first ask unless it came in one.</summary>
    public byte[] Bytes
    {
        get => _bytes ??= WholeArray(Body) ?? Body.ToArray();
        internal set
        {
            _bytes = value;
            Body = new ReadOnlySequence<byte>(value);
        }
    }

    public int StatusCode { get; internal set; }

    private static byte[]? WholeArray(ReadOnlySequence<byte> body) =>
        body.IsSingleSegment && MemoryMarshal.TryGetArray(body.First, out var block) && block.Offset == 0 && block.Count == block.Array!.Length
            ? block.Array : null;

    /// <summary>A request answered at once, for tests and offline builds.</summary>
    public static WebRequest Completed(string text, string? error = null, string url = "") =>
        new() { Url = url, Text = text, Bytes = System.Text.Encoding.UTF8.GetBytes(text), Error = error };

    /// <summary>A request answered at once with raw bytes, decoded as the web client decodes a reply.</summary>
    public static WebRequest Completed(byte[] body, string? error = null, string url = "") =>
        new() { Url = url, Text = System.Text.Encoding.UTF8.GetString(body), Bytes = body, Error = error };

    /// <summary>A request that stays in flight until <see cref="Finish"/> is called.</summary>
    public static WebRequest Pending(string url = "") => new() { Url = url, pending = true };

    public void Finish(string text, string? error = null)
    {
        Text = text;
        Bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Error = error;
        pending = false;
        TakeDone()?.Invoke();
    }

    public void Finish(byte[] bytes)
    {
        Bytes = bytes;
        _text = null;
        pending = false;
        TakeDone()?.Invoke();
    }

    private Action? _done;

    /// <summary>
    /// Calls <paramref name="then"/> once the request is done, on whichever thread finishes it (at once
    /// if it already is), so a loop that sleeps on its events can be woken for the reply.
    /// </summary>
    public void WhenDone(Action then)
    {
        if (task != null)
        {
            task.ContinueWith(static (_, state) => ((Action)state!)(), then, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return;
        }
        if (!pending)
        {
            then();
            return;
        }
        _done += then;
    }

    private Action? TakeDone()
    {
        var done = _done;
        _done = null;
        return done;
    }
}

/// <summary>Form posts and gets over HTTPS with HttpClient; replies are read in full, up to a size limit.</summary>
public class WebClient : IDisposable
{
    /// <summary>What any reply may weigh unless the caller allows more.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    /// <summary>The whole exchange, body included: a server that trickles forever is cut off.</summary>
    public static readonly TimeSpan ExchangeLimit = TimeSpan.FromSeconds(30);

    // Made with the first request, not at start: building it loads the whole network stack, which
    // a start that sends nothing (offline, or before the first request) never needs.
    private static class Shared
    {
        public static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };
    }

    private readonly HttpClient? _own;

    public WebClient() { }

    public void Dispose()
    {
        // The shared client lives as long as the process; only a client of its own is let go.
        _own?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A client over its own handler (tests trust a loopback server's certificate this way).</summary>
    public WebClient(HttpMessageHandler handler) => _own = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };

    public virtual WebRequest Get(string url, int maxBytes = DefaultMaxBytes) =>
        Send(url, () => new HttpRequestMessage(HttpMethod.Get, url), maxBytes);

    public virtual WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, int maxBytes = DefaultMaxBytes) =>
        Send(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, maxBytes);

    /// <summary>Turns a downloaded picture into pixels; this engine carries no image decoder, so none.</summary>
    public virtual TextureData? DecodeImage(byte[] bytes) => null;

    private WebRequest Send(string url, Func<HttpRequestMessage> make, int maxBytes)
    {
        var request = new WebRequest { Url = url };
        // The game posts the player's data: plain http would show it to anyone on the way.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            request.Error = $"not an https address: {url}";
            return request;
        }
        request.task = Run(_own ?? Shared.Http, request, make, Math.Max(0, maxBytes));
        return request;
    }

    private static async Task Run(HttpClient http, WebRequest request, Func<HttpRequestMessage> make, int maxBytes)
    {
        using var limit = new CancellationTokenSource(ExchangeLimit);
        try
        {
            using var response = await http.SendAsync(make(), HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            request.StatusCode = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                request.Error = $"the reply is larger than {maxBytes} bytes";
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var kept = await ReplyBlocks.Read(body, response.Content.Headers.ContentLength, maxBytes, limit.Token).ConfigureAwait(false);
            if (kept == null)
            {
                request.Error = $"the reply is larger than {maxBytes} bytes";
                return;
            }
            request.Body = kept.Value;
            if (!response.IsSuccessStatusCode) request.Error = $"HTTP {(int)response.StatusCode}";
        }
        catch (OperationCanceledException)
        {
            request.Error = $"no complete reply within {ExchangeLimit.TotalSeconds:0} s";
        }
        catch (Exception e)
        {
            request.Error = e.Message;
        }
    }
}

/// <summary>
/// A reply's body read straight into blocks, never more than the limit: a body that would pass it is
/// refused as soon as one byte beyond it comes, having held at most the limit. An announced length
/// gets one block of that size; without one, blocks of a fixed size are added as the bytes come.
/// </summary>
public static class ReplyBlocks
{
    /// <summary>Below the large-object heap's threshold, so a refused body's blocks go with a young collection.</summary>
    public const int BlockSize = 64 * 1024;

    /// <summary>The body, or null when it is longer than <paramref name="maxBytes"/>.</summary>
    public static async Task<ReadOnlySequence<byte>?> Read(Stream body, long? announced, int maxBytes, CancellationToken cancel)
    {
        Block? first = null, last = null;
        long total = 0;
        var probe = new byte[1];
        while (true)
        {
            if (total == maxBytes)
            {
                // At the limit: one more byte would pass it, and nothing more is held to find out.
                if (await body.ReadAsync(probe, cancel).ConfigureAwait(false) > 0) return null;
                break;
            }
            if (last == null || last.Filled == last.Bytes.Length)
            {
                var room = (int)Math.Min(maxBytes - total, first == null && announced is > 0 ? announced.Value : BlockSize);
                var block = new Block(new byte[room], total);
                if (last == null) first = block;
                else last.Append(block);
                last = block;
            }
            var read = await body.ReadAsync(last.Bytes.AsMemory(last.Filled), cancel).ConfigureAwait(false);
            if (read == 0) break;
            last.Filled += read;
            total += read;
        }
        if (first == null) return ReadOnlySequence<byte>.Empty;
        for (var b = first; b != null; b = (Block?)b.Next) b.Seal();
        return new ReadOnlySequence<byte>(first, 0, last!, last!.Filled);
    }

    private sealed class Block : ReadOnlySequenceSegment<byte>
    {
        public readonly byte[] Bytes;
        public int Filled;

        public Block(byte[] bytes, long runningIndex)
        {
            Bytes = bytes;
            RunningIndex = runningIndex;
        }

        public void Append(Block next) => Next = next;

        public void Seal() => Memory = Bytes.AsMemory(0, Filled);
    }
}

/// <summary>One request as the game sent it.</summary>
public sealed record WebCall(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Fields, int MaxBytes = WebClient.DefaultMaxBytes)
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

    public override WebRequest Get(string url, int maxBytes = DefaultMaxBytes) => Answer(new WebCall("GET", url, Array.Empty<KeyValuePair<string, string>>(), maxBytes));

    public override WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, int maxBytes = DefaultMaxBytes) =>
        Answer(new WebCall("POST", url, fields.ToArray(), maxBytes));

    public override TextureData? DecodeImage(byte[] bytes) => Decoder?.Invoke(bytes);

    private WebRequest Answer(WebCall call)
    {
        Calls.Add(call);
        return Reply?.Invoke(call) ?? WebRequest.Completed("", "offline", call.Url);
    }
}
