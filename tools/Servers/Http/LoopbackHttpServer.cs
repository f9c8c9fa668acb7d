/*
 * Answers HTTP requests with replies from a handler the caller supplies. `Start` binds the
 * listener and launches `AcceptAsync`, which gives each client its own `ServeAsync` task. That
 * task adds TLS if configured, has `ReadRequestAsync` parse the request, awaits the handler and
 * sends the result through `WriteReplyAsync`. Connections overlap, so handlers can run
 * concurrently and must guard any state they share. Cancelling `_stop` reaches both the accept
 * loop and the network calls of open connections.
 */
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Tools.Servers.Http;

/// <summary>
/// A small HTTP/1.1 server, over TLS when a certificate is given: one request per connection, a
/// body of at most <see cref="MaxBody"/> bytes, and a connection that is silent for ten seconds is dropped.
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Counts the request line, the headers and the closing blank line together.
    /// </summary>
    public const int MaxHeader = 16 * 1024;
    public const int MaxBody = 1024 * 1024;
    static readonly TimeSpan s_idle = TimeSpan.FromSeconds(10);

    readonly TcpListener _listener;
    readonly X509Certificate2? _certificate;
    readonly Func<HttpExchangeRequest, Task<HttpReply>> _handler;
    readonly TextWriter _log;
    readonly CancellationTokenSource _stop = new();
    Task _accepting = Task.CompletedTask;

    public LoopbackHttpServer(IPEndPoint endpoint, X509Certificate2? certificate, Func<HttpExchangeRequest, Task<HttpReply>> handler, TextWriter? log = null)
    {
        _listener = new TcpListener(endpoint);
        _certificate = certificate;
        _handler = handler;
        _log = log ?? TextWriter.Null;
    }

    /// <summary>The bound endpoint; its port is the real one when port 0 was asked for.</summary>
    public IPEndPoint Endpoint => (IPEndPoint)_listener.LocalEndpoint;

    /// <summary>
    /// Follows `Endpoint`, so when port 0 was asked for, read it only after `Start`.
    /// </summary>
    public string BaseAddress => $"{(_certificate is null ? "http" : "https")}://{Endpoint.Address}:{Endpoint.Port}";

    public void Start()
    {
        _listener.Start();
        _accepting = AcceptAsync();
    }

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a slow client does not delay the next accept.
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // The listener stopped.
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // Set once and not renewed by traffic: handshake, reading, handler and writing share these
        // ten seconds. The handler gets no token, so one that overruns is not interrupted, but the
        // write after it is cancelled.
        timeout.CancelAfter(s_idle);
        try
        {
            Stream stream = client.GetStream();
            if (_certificate is not null)
            {
                var tls = new SslStream(stream);
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _certificate }, timeout.Token);
                // Disposing the TLS stream also disposes the network stream it wraps.
                stream = tls;
            }
            await using (stream)
            {
                var request = await ReadRequestAsync(stream, timeout.Token);
                HttpReply reply;
                if (request is null)
                    reply = HttpReply.Text(400, "bad request");
                else
                {
                    try
                    {
                        // A failing handler still yields a reply: the client sees a plain 500 and
                        // the exception's message goes to the log only.
                        reply = await _handler(request);
                    }
                    catch (Exception e)
                    {
                        _log.WriteLine($"handler failed: {e.Message}");
                        reply = HttpReply.Text(500, "server error");
                    }
                    _log.WriteLine($"{request.Method} {request.Path} -> {reply.Status}");
                }
                await WriteReplyAsync(stream, reply, timeout.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
        {
            _log.WriteLine($"connection ended: {e.Message}");
        }
    }

    static async Task<HttpExchangeRequest?> ReadRequestAsync(Stream stream, CancellationToken cancel)
    {
        var header = new MemoryStream();
        var one = new byte[1];
        // Reading one byte at a time stops exactly after the blank line, so the body's first bytes
        // stay in the stream for the read below.
        while (!EndsWithBlankLine(header))
        {
            if (header.Length >= MaxHeader || await stream.ReadAsync(one, cancel) == 0)
                return null;
            header.WriteByte(one[0]);
        }
        var lines = Encoding.ASCII.GetString(header.ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        // `GET /a HTTP/1.1` splits into three parts and passes, `GET /a` into two and is refused;
        // the third part is not examined.
        if (start.Length != 3)
            return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0)
                return null;
            // Names match in any letter case, and a repeated header keeps its last value.
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = 0;
        // `NumberStyles.None` admits digits only, so `-1` and `+5` are refused and the length
        // cannot be negative. 1048576 is accepted, 1048577 is not, and a missing header means an
        // empty body.
        if (headers.TryGetValue("Content-Length", out var text) && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out length) || length > MaxBody))
            return null;
        var body = new byte[length];
        // A client that closes early causes an `EndOfStreamException`, which `ServeAsync` logs as
        // an ended connection, without a reply.
        await stream.ReadExactlyAsync(body, cancel);
        return new HttpExchangeRequest(start[0], start[1], headers, body);
    }

    static bool EndsWithBlankLine(MemoryStream header)
    {
        if (header.Length < 4)
            return false;
        // `GetBuffer` avoids copying for each byte read, but the array can be longer than the
        // data, so the end is taken from `Length`.
        var bytes = header.GetBuffer();
        long n = header.Length;
        return bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n';
    }

    static async Task WriteReplyAsync(Stream stream, HttpReply reply, CancellationToken cancel)
    {
        string head = $"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\nContent-Type: {reply.ContentType}\r\nContent-Length: {reply.AnnouncedLength ?? reply.Body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        if (reply.ByteInterval <= TimeSpan.Zero)
            await stream.WriteAsync(reply.Body, cancel);
        // Runs only for a paced reply, whose body was not written above. Flushing before each
        // pause sends out the headers or the previous byte first; three bytes at 100 ms take about
        // 300 ms.
        for (int i = 0; reply.ByteInterval > TimeSpan.Zero && i < reply.Body.Length; i++)
        {
            await stream.FlushAsync(cancel);
            await Task.Delay(reply.ByteInterval, cancel);
            await stream.WriteAsync(reply.Body.AsMemory(i, 1), cancel);
        }
        await stream.FlushAsync(cancel);
    }

    /// <summary>
    /// An unlisted code still gets a phrase, so 418 is sent as `418 Status`.
    /// </summary>
    static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        400 => "Bad Request",
        404 => "Not Found",
        413 => "Content Too Large",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        // The accept loop uses the token of `_stop`, so it must end before `_stop` is disposed.
        await _accepting;
        _stop.Dispose();
    }
}
