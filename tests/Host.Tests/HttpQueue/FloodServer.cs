using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Host.Tests.HttpQueue;

/// <summary>
/// A loopback HTTP server that answers the paths its table knows and floods every other path with a
/// body of no stated length, up to <see cref="FloodBytes"/>; it notes the most it sent on one connection.
/// </summary>
sealed class FloodServer : IDisposable
{
    /// <summary>Enough that a client reading all of it is plainly unbounded, little enough to keep a failing test's memory sane.</summary>
    public const long FloodBytes = 64 * 1024 * 1024;

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Func<string, byte[]?> _answer;
    long _mostFlooded;

    /// <param name="answer">The body for a path (without its query), or null to flood it.</param>
    public FloodServer(Func<string, byte[]?> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>The most bytes of flood one connection took before its client stopped reading.</summary>
    public long MostFlooded => Interlocked.Read(ref _mostFlooded);

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var socket = await _listener.AcceptSocketAsync();
                _ = Task.Run(() => ServeAsync(socket));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    async Task ServeAsync(Socket socket)
    {
        using var stream = new NetworkStream(socket, ownsSocket: true);
        long sent = 0;
        try
        {
            string path = await ReadPathAsync(stream);
            if (_answer(path) is { } body)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                await stream.WriteAsync(body);
                return;
            }
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray());
            var block = Enumerable.Repeat((byte)'5', 64 * 1024).ToArray();
            while (sent < FloodBytes)
            {
                await stream.WriteAsync(block);
                sent += block.Length;
                Note(sent);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
    }

    void Note(long sent)
    {
        long most;
        while (sent > (most = Interlocked.Read(ref _mostFlooded)) && Interlocked.CompareExchange(ref _mostFlooded, sent, most) != most)
        {
        }
    }

    static async Task<string> ReadPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16 * 1024)
        {
            if (await stream.ReadAsync(buffer) == 0)
                break;
            head.Append((char)buffer[0]);
        }
        string target = head.ToString().Split(' ') is [_, var t, ..] ? t : "/";
        return target.Split('?')[0];
    }

    public void Dispose() => _listener.Stop();
}
