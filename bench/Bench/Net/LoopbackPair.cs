using System.Net;
using System.Net.Sockets;

namespace Bench.Net;

/// <summary>A loopback listener standing in for the game server; hands out the server end of each connection.</summary>
sealed class LoopbackPair : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public LoopbackPair() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Socket Accept()
    {
        var socket = listener.AcceptSocket();
        socket.NoDelay = true;
        return socket;
    }

    /// <summary>A plain client socket, connected, with the server end beside it.</summary>
    public (Socket Client, Socket Server) ConnectPlain()
    {
        var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.Connect(IPAddress.Loopback, Port);
        return (client, Accept());
    }

    public void Dispose() => listener.Stop();
}
