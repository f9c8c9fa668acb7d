using System.Net;
using System.Net.Sockets;

namespace TestSupport;

public static class Loopback
{
    /// <summary>A loopback port free when asked: another process may take it before the caller binds it.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
