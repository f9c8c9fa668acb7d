using System.Net.Sockets;

namespace Engine.Networking;

/// <summary>
/// The one HTTP client of the process: web requests and the host's own requests share its connection
/// pool. It sets no connect limit for all; a request that wants one carries it
/// (<see cref="LimitConnect"/>), and it applies to the connection that request opens.
/// </summary>
public static class HttpTransport
{
    static readonly HttpRequestOptionsKey<TimeSpan> s_connectLimit = new("Engine.Networking.ConnectLimit");

    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectCallback = ConnectAsync,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Makes a connection that <paramref name="request"/> opens fail with a time-out when it is not
    /// open within <paramref name="limit"/>. A pooled connection it reuses is already open.
    /// </summary>
    public static void LimitConnect(HttpRequestMessage request, TimeSpan limit) => request.Options.Set(s_connectLimit, limit);

    static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        using var limited = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (context.InitialRequestMessage.Options.TryGetValue(s_connectLimit, out var limit))
            limited.CancelAfter(limit);
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, limited.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            socket.Dispose();
            throw new SocketException((int)SocketError.TimedOut);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
