using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Quillora.Tests;

/// <summary>
/// An X display that stands before a real one and turns chosen connections away with the refusal a
/// server at its client limit sends; the others it passes through. Connections are counted from 1
/// in the order they arrive.
/// </summary>
public sealed partial class RefusingDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";
    private static readonly byte[] Reason = Encoding.ASCII.GetBytes("Maximum number of clients reached");

    private readonly Socket _listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly string _realSocket, _socketPath = "", _lockPath = "";
    private readonly Func<int, bool> _refuse;
    private readonly List<Socket> _open = new();
    private int _connections;

    /// <returns>Null when <paramref name="real"/> is not a local display this can stand before.</returns>
    public static RefusingDisplay? Before(string real, Func<int, bool> refuse)
    {
        var match = LocalDisplay().Match(real);
        if (!match.Success || !File.Exists(Path.Combine(SocketFolder, "X" + match.Groups[1].Value))) return null;
        return new RefusingDisplay(Path.Combine(SocketFolder, "X" + match.Groups[1].Value), refuse);
    }

    private RefusingDisplay(string realSocket, Func<int, bool> refuse)
    {
        _realSocket = realSocket;
        _refuse = refuse;
        // A number well above those servers pick for themselves, held with the lock file X servers honour.
        for (var n = 600; n < 700; n++)
        {
            var lockPath = $"/tmp/.X{n}-lock";
            var socketPath = Path.Combine(SocketFolder, "X" + n);
            try
            {
                using (var f = new FileStream(lockPath, FileMode.CreateNew)) f.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n"));
            }
            catch (IOException)
            {
                continue;
            }
            try
            {
                _listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            }
            catch (SocketException)
            {
                File.Delete(lockPath);
                continue;
            }
            (_lockPath, _socketPath, Name) = (lockPath, socketPath, $":{n}");
            break;
        }
        if (Name == "") throw new InvalidOperationException("no free display number for the refusing display");
        _listener.Listen(16);
        _ = Task.Run(AcceptLoop);
    }

    [GeneratedRegex(@"^:(\d+)(\.\d+)?$")]
    private static partial Regex LocalDisplay();

    /// <summary>The name to give DISPLAY.</summary>
    public string Name { get; } = "";

    /// <summary>Connections made so far, refused or not.</summary>
    public int Connections => Volatile.Read(ref _connections);

    private async Task AcceptLoop()
    {
        while (true)
        {
            Socket client;
            try { client = await _listener.AcceptAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            lock (_open) _open.Add(client);
            var number = Interlocked.Increment(ref _connections);
            _ = Task.Run(() => _refuse(number) ? Refuse(client) : Pass(client));
        }
    }

    // The client's setup request is read whole, then answered "Failed" with the server's reason.
    private static async Task Refuse(Socket client)
    {
        try
        {
            var head = new byte[12];
            if (!await ReadExactly(client, head)) return;
            var little = head[0] == (byte)'l';
            int Short(int at) => little ? BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(at)) : BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(at));
            static int Padded(int n) => (n + 3) / 4 * 4;
            if (!await ReadExactly(client, new byte[Padded(Short(6)) + Padded(Short(8))])) return;
            var reply = new byte[8 + Padded(Reason.Length)];
            reply[0] = 0;
            reply[1] = (byte)Reason.Length;
            void Put(int at, int value)
            {
                if (little) BinaryPrimitives.WriteUInt16LittleEndian(reply.AsSpan(at), (ushort)value);
                else BinaryPrimitives.WriteUInt16BigEndian(reply.AsSpan(at), (ushort)value);
            }
            Put(2, 11);
            Put(4, 0);
            Put(6, Padded(Reason.Length) / 4);
            Reason.CopyTo(reply, 8);
            await client.SendAsync(reply);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    private async Task Pass(Socket client)
    {
        var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        lock (_open) _open.Add(server);
        try
        {
            await server.ConnectAsync(new UnixDomainSocketEndPoint(_realSocket));
            await Task.WhenAll(Pump(client, server), Pump(server, client));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
            server.Dispose();
        }
    }

    private static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            while (true)
            {
                var n = await from.ReceiveAsync(buffer);
                if (n <= 0) break;
                await to.SendAsync(buffer.AsMemory(0, n));
            }
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    private static async Task<bool> ReadExactly(Socket s, byte[] into)
    {
        for (var got = 0; got < into.Length;)
        {
            var n = await s.ReceiveAsync(into.AsMemory(got));
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    public void Dispose()
    {
        _listener.Dispose();
        lock (_open)
        {
            foreach (var s in _open) s.Dispose();
        }
        try { File.Delete(_socketPath); } catch (IOException) { }
        try { File.Delete(_lockPath); } catch (IOException) { }
    }
}
