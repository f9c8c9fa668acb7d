/*
 * Lets the web request tests talk real HTTP without leaving the machine. The constructor starts
 * listening and runs an accept loop in the background; each connection is then served by a task of
 * its own, which reads the request head, asks the test's callback for a Response and writes it.
 * One cancellation source, cancelled by Dispose, ends the loop and the connections still open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Networking;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 and an ephemeral port; one response per connection.</summary>
sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseUrl reads back once the listener has
    /// started.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Func<string, Response> _respond;
    readonly CancellationTokenSource _stop = new();

    /// <summary>
    /// With Hang set, the header announces the body's length but the body is held back until the
    /// server is disposed.
    /// </summary>
    public sealed record Response(int Status, string Reason, byte[] Body, bool Hang = false);

    public LoopbackHttpServer(Func<string, Response> respond)
    {
        _respond = respond;
        _listener.Start();
        _ = Task.Run(AcceptLoopAsync);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    async Task AcceptLoopAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a hanging connection does not keep the next one from being
                // accepted. The callback may therefore run on several threads at once.
                _ = Task.Run(() => ServeAsync(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            // Reads byte by byte up to the blank line that ends the head; a read of 0 means the
            // client has closed.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, _stop.Token) == 1)
                head.Append((char)one[0]);
            // The second word of the request line is the path: "GET /big.bin HTTP/1.1" gives
            // "/big.bin".
            string path = head.ToString().Split(' ')[1];
            var response = _respond(path);
            var header = $"HTTP/1.1 {response.Status} {response.Reason}\r\nContent-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
            if (response.Hang)
            {
                await stream.FlushAsync(_stop.Token);
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            await stream.WriteAsync(response.Body, _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
