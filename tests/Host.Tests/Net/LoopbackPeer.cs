using System.Net;
using System.Net.Sockets;

namespace Host.Tests.Net;

/// <summary>The server side of a test: a loopback listener whose bytes the test writes and reads exactly.</summary>
sealed class LoopbackPeer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public LoopbackPeer() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public async Task<PeerConnection> AcceptAsync()
    {
        using var timeout = new CancellationTokenSource(PeerConnection.Timeout);
        var socket = await listener.AcceptSocketAsync(timeout.Token);
        socket.NoDelay = true;
        return new PeerConnection(socket);
    }

    public void Dispose() => listener.Stop();
}

sealed class PeerConnection(Socket socket) : IDisposable
{
    /// <summary>How long a test waits for the client on a busy machine.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public Socket Socket => socket;

    public async Task WriteAsync(byte[] bytes)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        await socket.SendAsync(bytes, SocketFlags.None, timeout.Token);
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes, or fewer when the client closes first.</summary>
    public async Task<byte[]> ReadAsync(int count)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        var buffer = new byte[count];
        var read = 0;
        while (read < count)
        {
            var n = await socket.ReceiveAsync(buffer.AsMemory(read), SocketFlags.None, timeout.Token);
            if (n == 0)
                return buffer[..read];
            read += n;
        }
        return buffer;
    }

    public async Task<WireFrame> ReadFrameAsync()
    {
        var header = await ReadAsync(8);
        Assert.Equal(8, header.Length);
        var frame = WireFrame.ParseHeader(header);
        var body = await ReadAsync(frame.Length);
        Assert.Equal(frame.Length, body.Length);
        return frame with { Body = body };
    }

    /// <summary>True when the client has ended the connection: the next read finds its end or a reset.</summary>
    public async Task<bool> EndedAsync()
    {
        try
        {
            return (await ReadAsync(1)).Length == 0;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    /// <summary>Reads and discards until the client closes; keeps the client's writes from backing up.</summary>
    public async Task DrainAsync()
    {
        var buffer = new byte[4096];
        try
        {
            while (await socket.ReceiveAsync(buffer, SocketFlags.None) > 0)
            {
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    public void Dispose() => socket.Dispose();
}
