/*
 * Measures the game from outside by launching it as a child process, over and over, against a
 * small HTTPS server that lives inside the bench. Run builds the level files, sets which one the
 * server hands out, and calls Start for each launch, directly for timings and through Memory for
 * memory figures. Start writes a settings file, launches the game, polls its analytics log for the
 * menu event and combines that stamp with the server's LastReplyEnd. LevelFile and LastReplyEnd
 * are the state shared between the bench thread and the server's tasks, so launches run one at a
 * time and LevelFile changes only between them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json.Nodes;

namespace Quillora.Bench;

/// <summary>
/// The start with the online level file, against a server on this machine that answers at once: how
/// long after the level file's last byte the menu comes, and the game's peak memory with a large file,
/// a 28 MB one and a refused endless one, against the built-in levels. The game is a separate process
/// that trusts the server's own certificate (SSL_CERT_FILE); the menu's moment is its "enterGame"
/// event in the data folder's analytics log, stamped by the game's clock, the same clock as the server's.
/// </summary>
internal static class LoadingBench
{
    private const string Usage = "usage: loading [--runs N] [--game Quillora.dll]   (under xvfb-run -a, after dotnet build -c Release Quillora.sln)";

    /// <summary>
    /// Returns 0 after a full set of measurements, 1 when a launch fails with a BenchFailure, and 2
    /// when the arguments, the display or the game build are missing or wrong. The goals are only
    /// printed beside the figures: missing one doesn't change the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        var runs = 5;
        string? game = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Each option takes its value by advancing i, so the loop's own step then moves to the
            // next option. Requiring n >= 1 keeps every median below from being taken over an
            // empty list.
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n >= 1) runs = n;
            else if (args[i] == "--game" && i + 1 < args.Length) game = Path.GetFullPath(args[++i]);
            else { Console.Error.WriteLine(Usage); return 2; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run this under xvfb-run -a.");
            return 2;
        }
        game ??= FindGame();
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("No game build found: build first with dotnet build -c Release Quillora.sln, or give --game.");
            return 2;
        }

        var scratch = Directory.CreateTempSubdirectory("quillora-loading-");
        try
        {
            // Declared inside the try so that the server is disposed before the finally block
            // deletes the folder holding its certificate.
            using var server = new LocalServer(scratch.FullName);
            var shipped = File.ReadAllText(Path.Combine(Path.GetDirectoryName(game)!, "resources", "Jsons", "levels.json"));
            // The order matters, because the parts below pick by position: the timing part takes
            // the first two, the memory part the second and third.
            var files = new (string Name, byte[] Bytes)[]
            {
                ("2,000 levels", Encoding.UTF8.GetBytes(LevelParseBench.BuildLevelFile(shipped, 2_000))),
                ("100,000 levels", Encoding.UTF8.GetBytes(LevelParseBench.BuildLevelFile(shipped, 100_000))),
                ("28 MB", Encoding.UTF8.GetBytes(LevelParseBench.BuildLevelFile(shipped, 201_000))),
            };
            Console.WriteLine($"game: {game}");
            foreach (var (name, bytes) in files) Console.WriteLine($"file {name}: {bytes.Length / 1e6:F1} MB");

            Console.WriteLine();
            Console.WriteLine($"Menu after the level file's last byte (median of {runs}; goal <= 0.2 s), and launch to menu:");
            // With no online level file there is no reply to measure from, so only LaunchToMenu is
            // used here.
            var offline = Median(Enumerable.Range(0, runs).Select(_ => Start(game, server, scratch, online: false, offline: true).LaunchToMenu));
            Console.WriteLine($"  offline (built-in levels)      launch-to-menu {offline:F2} s");
            foreach (var (name, bytes) in files.Take(2))
            {
                server.LevelFile = bytes;
                // ToList makes the launches happen once. Without it, the two medians in the next
                // line would each enumerate the query and start the game again, and would describe
                // different runs.
                var results = Enumerable.Range(0, runs).Select(_ => Start(game, server, scratch, online: true)).ToList();
                Console.WriteLine($"  {name,-30} menu-after-reply {Median(results.Select(r => r.AfterReply)):F3} s   launch-to-menu {Median(results.Select(r => r.LaunchToMenu)):F2} s");
            }

            Console.WriteLine();
            Console.WriteLine($"Peak resident memory (VmHWM 3 s after the menu; VmRSS 15 s after it), median of {Math.Min(runs, 3)}:");
            var memoryRuns = Math.Min(runs, 3);
            // This baseline must come first: the growth figures below are differences from it. A
            // peak of 150 MB over a base of 120 MB prints as +30.0.
            var (basePeak, baseHeld) = Memory(game, server, scratch, memoryRuns, online: false);
            Console.WriteLine($"  built-in levels                peak {basePeak:F1} MB   held {baseHeld:F1} MB");
            foreach (var (name, bytes, goal) in new[] { (files[1].Name, files[1].Bytes, 40), (files[2].Name, files[2].Bytes, 60) })
            {
                server.LevelFile = bytes;
                var (peak, held) = Memory(game, server, scratch, memoryRuns, online: true);
                Console.WriteLine($"  {name,-30} peak {peak:F1} MB (+{peak - basePeak:F1}, goal <= +{goal})   held {held:F1} MB (+{held - baseHeld:F1})");
            }
            // A null file switches the server from a whole reply with a length to the chunked
            // stream of spaces.
            server.LevelFile = null;
            var (endlessPeak, endlessHeld) = Memory(game, server, scratch, memoryRuns, online: true);
            Console.WriteLine($"  refused 100 MB chunked reply   peak {endlessPeak:F1} MB (+{endlessPeak - basePeak:F1})   held {endlessHeld:F1} MB (+{endlessHeld - baseHeld:F1})");
            return 0;
        }
        catch (WindowBench.BenchFailure e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // A file that can't be removed leaves the temporary folder behind rather than hiding
            // the result of the run.
            try { scratch.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static (double Peak, double Held) Memory(string game, LocalServer server, DirectoryInfo scratch, int runs, bool online)
    {
        var results = Enumerable.Range(0, runs).Select(_ => Start(game, server, scratch, online, memory: true)).ToList();
        return (Median(results.Select(r => r.PeakMb)), Median(results.Select(r => r.HeldMb)));
    }

    /// <summary>
    /// AfterReply is NaN when no level reply was sent to its end during the launch, and both memory
    /// figures stay 0 unless the launch was asked to measure memory.
    /// </summary>
    private sealed record Result(double AfterReply, double LaunchToMenu, double PeakMb, double HeldMb);

    /// <summary>One start of the game to its menu; with <paramref name="memory"/>, kept running 15 s after it.</summary>
    private static Result Start(string game, LocalServer server, DirectoryInfo scratch, bool online, bool offline = false, bool memory = false)
    {
        // A new data folder for each launch means the log starts without an "enterGame" event from
        // an earlier one, which MenuTime would otherwise return at once.
        var data = scratch.CreateSubdirectory("data-" + Guid.NewGuid().ToString("N"));
        var settings = Path.Combine(data.FullName, "bench-settings.json");
        File.WriteAllText(settings, new JsonObject
        {
            ["NeedOnlineLevelFile"] = online,
            ["GameServerBaseUrl"] = server.BaseUrl,
            ["LevelContentBaseUrl"] = server.BaseUrl,
        }.ToJsonString());
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--data-dir", data.FullName, "--settings", settings }) info.ArgumentList.Add(a);
        if (offline) info.ArgumentList.Add("--offline");
        // Both variables are set so that the child's certificate lookup uses the folder and file
        // made by the server in place of the system's default locations.
        info.Environment["SSL_CERT_FILE"] = server.CertificateFile;
        info.Environment["SSL_CERT_DIR"] = server.CertificateDir;
        // Cleared before the launch, or a start without a complete level reply would be measured
        // from the previous start's reply.
        server.LastReplyEnd = null;
        // Taken before Process.Start, so launch-to-menu includes the start of the dotnet host and
        // runtime.
        var launched = DateTime.UtcNow;
        using var process = Process.Start(info) ?? throw new WindowBench.BenchFailure("The game did not start.");
        // The output is thrown away but must still be read: a redirected pipe that nobody drains
        // fills up and blocks the game on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(data.FullName, "analytics.jsonl");
            var clock = Stopwatch.StartNew();
            DateTime? menu = null;
            // The 5 ms polling doesn't blur the result, since the time used is the stamp inside
            // the event, not the moment it was noticed. An early exit or 60 s without a menu ends
            // the whole bench through BenchFailure.
            while (menu == null)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new WindowBench.BenchFailure("The menu did not come within 60 s.");
                if (process.HasExited) throw new WindowBench.BenchFailure($"The game exited with {process.ExitCode} before its menu.");
                Thread.Sleep(5);
                menu = MenuTime(log);
            }
            // Both times are UTC. A reply finished at 10:00:01.000 and a menu stamped 10:00:01.150
            // give 0.150 s.
            var afterReply = server.LastReplyEnd is { } end ? (menu.Value - end).TotalSeconds : double.NaN;
            double peak = 0, held = 0;
            if (memory)
            {
                // The two sleeps add up, 3 s and then 12 s more, so the held figure is read 15 s
                // after the menu was seen. VmHWM is the kernel's high-water mark, so one late
                // reading still catches an earlier peak. Both values come in kB, hence the
                // division by 1024.
                Thread.Sleep(3000);
                peak = Status(process.Id, "VmHWM:") / 1024.0;
                Thread.Sleep(12000);
                held = Status(process.Id, "VmRSS:") / 1024.0;
            }
            return new Result(afterReply, (menu.Value - launched).TotalSeconds, peak, held);
        }
        finally
        {
            // Runs on failure too, so no game outlives its measurement, competes with the next
            // launch or holds files in the scratch folder.
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>The moment of the first "enterGame" event, or null while there is none.</summary>
    private static DateTime? MenuTime(string log)
    {
        string[] lines;
        try
        {
            if (!File.Exists(log)) return null;
            // The game may have the log open for writing while it is read here, so the sharing
            // mode has to allow a writer.
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            lines = new StreamReader(stream).ReadToEnd().Split('\n');
        }
        catch (IOException)
        {
            // A failed read counts as no event yet, and the caller tries again at its next poll.
            return null;
        }
        foreach (var line in lines)
        {
            // Skips the empty piece after the last newline, and a last line caught half-written
            // without its closing brace, which would not parse. The next poll reads the file
            // afresh.
            if (!line.EndsWith('}')) continue;
            var e = JsonNode.Parse(line);
            if ((string?)e?["event"] == "enterGame")
                return DateTime.Parse((string)e!["time"]!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
        }
        return null;
    }

    private static long Status(int pid, string key)
    {
        // A line such as "VmHWM:   123456 kB" loses its key and padding, is split at the space and
        // yields 123456.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        throw new WindowBench.BenchFailure($"No {key} for process {pid}.");
    }

    private static double Median(IEnumerable<double> values)
    {
        // An even count takes the mean of the two middle values: 1, 2, 4, 9 gives 3. The list must
        // not be empty.
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string? FindGame()
    {
        // Climbs from the bench's own output folder to the one holding the solution. The path is
        // built without checking that the build exists; Run does that.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillora.sln")))
                return Path.Combine(dir.FullName, "src", "Quillora", "bin", "Release", "net10.0", "Quillora.dll");
        return null;
    }

    /// <summary>
    /// An HTTPS server on 127.0.0.1 with a certificate of its own, written where the game is told to
    /// trust it. It answers the version and sibling requests at once and sends the level file whole,
    /// with its length; with no file, an endless body of spaces without a length, cut after 100 MB.
    /// </summary>
    private sealed class LocalServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port. BaseUrl reads the chosen one back, which works
        /// only after the listener has started, as the constructor sees to.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly X509Certificate2 _certificate;
        private readonly CancellationTokenSource _stop = new();

        public LocalServer(string folder)
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var names = new SubjectAlternativeNameBuilder();
            // The game connects by IP address, so the address must be among the certificate's
            // alternative names for the host check to pass.
            names.AddIpAddress(IPAddress.Loopback);
            request.CertificateExtensions.Add(names.Build());
            // Marks the certificate as an authority, so that the self-signed certificate can act
            // as its own root in the game's trust folder.
            request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
            using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            // Exporting and loading again yields a certificate that carries its private key by
            // itself, since both the key and the first certificate are disposed when the
            // constructor ends.
            _certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
            CertificateDir = Directory.CreateDirectory(Path.Combine(folder, "trusted")).FullName;
            CertificateFile = Path.Combine(CertificateDir, "server.pem");
            File.WriteAllText(CertificateFile, made.ExportCertificatePem());
            _listener.Start();
            _ = Task.Run(AcceptLoop);
        }

        public string CertificateFile { get; }
        public string CertificateDir { get; }
        public string BaseUrl => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        /// <summary>
        /// Volatile because the bench thread sets it while connection tasks read it.
        /// </summary>
        public volatile byte[]? LevelFile;

        /// <summary>When the last level-file reply was sent in full (UTC).</summary>
        public DateTime? LastReplyEnd
        {
            // A nullable DateTime can't be volatile and might be read half-written, so the bench
            // thread and the connection tasks share a lock, with _stop as the lock object.
            get { lock (_stop) return _lastReplyEnd; }
            set { lock (_stop) _lastReplyEnd = value; }
        }
        private DateTime? _lastReplyEnd;

        private async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling or stopping the listener surfaces here as an exception, which is the
                // loop's normal way out.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
                _ = Task.Run(() => Serve(client));
            }
        }

        /// <summary>
        /// Handles one request per connection, matching the "Connection: close" in each reply.
        /// Paths are compared by their ending, so whatever the game puts before it doesn't matter;
        /// an unknown path gets a 404.
        /// </summary>
        private async Task Serve(TcpClient client)
        {
            using (client)
            {
                try
                {
                    client.NoDelay = true;
                    await using var ssl = new SslStream(client.GetStream());
                    await ssl.AuthenticateAsServerAsync(_certificate);
                    var path = await ReadRequestPath(ssl);
                    if (path.EndsWith("/qlw_levels_version", StringComparison.Ordinal)) await Send(ssl, "{\"mt\":\"flv\",\"ver\":\"1\"}"u8.ToArray());
                    else if (path.EndsWith("/get_our_games", StringComparison.Ordinal)) await Send(ssl, "{\"mt\":\"gog\",\"ogs\":[]}"u8.ToArray());
                    else if (path.EndsWith("/levels/levels-1.json", StringComparison.Ordinal))
                    {
                        if (LevelFile is { } file) await Send(ssl, file);
                        else await SendEndless(ssl);
                        // Reached only if the sending didn't throw. When the game hangs up midway,
                        // the stamp stays null and AfterReply becomes NaN.
                        LastReplyEnd = DateTime.UtcNow;
                    }
                    else await Send(ssl, [], status: "404 Not Found");
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or AuthenticationException)
                {
                    // The game hung up (a refused reply) or the run ended.
                }
            }
        }

        private static async Task<string> ReadRequestPath(Stream stream)
        {
            var head = new StringBuilder();
            var one = new byte[1];
            // Reading byte by byte stops exactly at the blank line, so no part of the body is
            // swallowed with the head.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
            {
                if (await stream.ReadAsync(one) == 0) break;
                head.Append((char)one[0]);
            }
            var text = head.ToString();
            var length = 0;
            foreach (var line in text.Split("\r\n"))
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) _ = int.TryParse(line[15..].Trim(), out length);
            // The body is read only to be discarded: closing a socket with unread data can reset
            // the connection and lose the reply. At most 64 KB is taken.
            var body = new byte[Math.Min(length, 65536)];
            for (var got = 0; got < body.Length;)
            {
                var n = await stream.ReadAsync(body.AsMemory(got));
                if (n == 0) break;
                got += n;
            }
            // "GET /a/b HTTP/1.1" splits at its spaces, leaving "/a/b" second.
            var parts = text.Split(' ');
            return parts.Length > 1 ? parts[1] : "/";
        }

        private static async Task Send(Stream stream, byte[] body, string status = "200 OK")
        {
            var head = $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
            await stream.FlushAsync();
        }

        private static async Task SendEndless(Stream stream)
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray());
            var spaces = new byte[65536];
            Array.Fill(spaces, (byte)' ');
            // One chunk is its size in hex, "10000" for 65,536 bytes, then the spaces and a line
            // end. It is built once and sent 1,600 times to reach 100 MB (100 << 20); the count
            // leaves out the framing.
            var chunk = Encoding.ASCII.GetBytes($"{spaces.Length:X}\r\n").Concat(spaces).Concat("\r\n"u8.ToArray()).ToArray();
            for (var sent = 0L; sent < 100L << 20; sent += spaces.Length) await stream.WriteAsync(chunk);
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
            await stream.FlushAsync();
        }

        public void Dispose()
        {
            // Ends the accept loop. Connections already being served are not waited for.
            _stop.Cancel();
            _listener.Stop();
            _certificate.Dispose();
        }
    }
}
