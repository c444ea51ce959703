/*
 * Runs a small TLS server inside the test process and answers HTTP requests in one of four awkward
 * ways, chosen at construction. The constructor starts listening and launches the accept loop,
 * which hands each connection to its own task. That task does the handshake, reads the request to
 * learn its path, and answers by the chosen behaviour. Tests connect with Client and BaseUrl and
 * can watch BodyBytesSent to see how much was sent. All waiting hangs on one cancellation token,
 * which Dispose cancels.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Quillora.Tests;

/// <summary>
/// An HTTPS server on 127.0.0.1 that answers as a hostile one would. It holds a certificate it made
/// itself, which only the client from <see cref="Client"/> trusts. Disposing stops every connection.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Surrogate sends complete JSON whose escapes are lone surrogates; Stall reads the request and
    /// never replies; Trickle sends one byte about every 50 ms without end; Oversized sends 64 KiB
    /// chunks without end.
    /// </summary>
    public enum Behaviour { Surrogate, Stall, Trickle, Oversized }

    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side. The real
    /// number exists only after Start, which the constructor calls before BaseUrl can be read.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 _certificate = MakeCertificate();
    private readonly CancellationTokenSource _stop = new();
    private readonly Behaviour _behaviour;

    public LoopbackServer(Behaviour behaviour)
    {
        _behaviour = behaviour;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Bytes the server has sent in bodies, all connections together.</summary>
    public long BodyBytesSent => Interlocked.Read(ref _sent);
    /// <summary>
    /// Connection tasks add to it while a test reads it, hence the Interlocked access. Headers are
    /// not counted, because Head writes to the stream itself.
    /// </summary>
    private long _sent;

    /// <summary>
    /// Normal validation would reject a self-signed certificate, so the callback compares hashes
    /// and accepts only this server's own.
    /// </summary>
    public Quillora.Engine.WebClient Client() => new(new SocketsHttpHandler
    {
        SslOptions = { RemoteCertificateValidationCallback = (_, cert, _, _) => cert != null && cert.GetCertHashString() == _certificate.GetCertHashString() },
    });

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Valid from a day ago until a day ahead, which leaves room for clock differences.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Through PKCS#12 so the private key is usable by the server stream on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose ends this wait by cancelling the token or stopping the listener; either one
            // throws, and the loop returns.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                await using var ssl = new SslStream(client.GetStream());
                // WaitAsync lets Dispose end the wait for a client that connects but never
                // finishes the handshake.
                await ssl.AuthenticateAsServerAsync(_certificate).WaitAsync(_stop.Token);
                var path = await ReadRequestPath(ssl);
                await Answer(ssl, path);
            }
            catch
            {
                // The client hung up or the test ended: nothing to do.
            }
        }
    }

    /// <summary>
    /// Reads the head byte by byte so that no body bytes are swallowed with it, stopping at the
    /// blank line, at 16384 characters or when the client closes.
    /// </summary>
    private async Task<string> ReadRequestPath(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) break;
            head.Append((char)one[0]);
        }
        var text = head.ToString();
        // A form post's body is small; it is read and ignored.
        var length = 0;
        // 15 is the length of "Content-Length:". A missing or unreadable value leaves 0, and then
        // no body is read.
        foreach (var line in text.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) int.TryParse(line[15..].Trim(), out length);
        var body = new byte[Math.Min(length, 65536)];
        for (var got = 0; got < body.Length;)
        {
            var n = await stream.ReadAsync(body.AsMemory(got), _stop.Token);
            if (n == 0) break;
            got += n;
        }
        // "GET /x HTTP/1.1" splits into three parts, and the second is the path; an empty request
        // falls back to "/".
        var parts = text.Split(' ');
        return parts.Length > 1 ? parts[1] : "/";
    }

    private async Task Answer(Stream stream, string path)
    {
        var token = _stop.Token;
        switch (_behaviour)
        {
            case Behaviour.Stall:
                await Task.Delay(Timeout.Infinite, token);
                return;
            case Behaviour.Surrogate:
            {
                // The doubled backslashes put the escapes into the body as plain ASCII, so the
                // string's length equals its byte count. The lone surrogates appear only once the
                // client decodes the JSON.
                var body = path.EndsWith("get_our_games", StringComparison.Ordinal)
                    ? "{\"mt\":\"gog\",\"ogs\":[{\"w\":\"\\ud800\",\"id_ggp\":\"\\udc00\"}]}"
                    : "{\"mt\":\"flv\",\"ver\":\"\\ud800\"}";
                await Head(stream, body.Length);
                await Send(stream, Encoding.ASCII.GetBytes(body));
                return;
            }
            case Behaviour.Trickle:
                await Head(stream, null);
                // Left only by an exception, when the token is cancelled or the client has gone;
                // Serve catches it and closes the connection.
                while (true)
                {
                    await Send(stream, "{"u8.ToArray());
                    await Task.Delay(50, token);
                }
            case Behaviour.Oversized:
            {
                // The version request gets a small, complete answer; other paths get the endless
                // body.
                if (path.EndsWith("qlw_levels_version", StringComparison.Ordinal))
                {
                    var version = "{\"mt\":\"flv\",\"ver\":\"9\"}";
                    await Head(stream, version.Length);
                    await Send(stream, Encoding.ASCII.GetBytes(version));
                    return;
                }
                // No length announced: the client finds out only by counting.
                await Head(stream, null);
                // Spaces are legal JSON whitespace, so the content gives a parser no early reason
                // to stop.
                var chunk = Encoding.ASCII.GetBytes(new string(' ', 65536));
                while (true) await Send(stream, chunk);
            }
        }
    }

    /// <summary>
    /// Without a length the body lasts until the connection closes, which is how a client must read
    /// the endless answers.
    /// </summary>
    private Task Head(Stream stream, int? length)
    {
        var head = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n"
            + (length is { } n ? $"Content-Length: {n}\r\n" : "") + "\r\n";
        return stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).AsTask();
    }

    private async Task Send(Stream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes, _stop.Token);
        // Flushed each time so that a single trickled byte leaves at once; it is counted only
        // after the write has succeeded.
        await stream.FlushAsync(_stop.Token);
        Interlocked.Add(ref _sent, bytes.Length);
    }

    public void Dispose()
    {
        // Cancelling comes first because it releases the pending accepts, reads and delays. The
        // connection tasks are not awaited here.
        _stop.Cancel();
        _listener.Stop();
        _certificate.Dispose();
    }
}
