using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Host.Tests.HttpQueue;

/// <summary>
/// A loopback HTTP server that answers every request with its method, content type and body, and
/// records the order in which requests arrive. Paths under "/status/N" answer with status N.
/// </summary>
sealed class EchoServer : IDisposable
{
    readonly HttpListener _listener;
    readonly Task _loop;

    public EchoServer()
    {
        // A probed free port can be taken by another process before the listener binds it; then another is tried.
        for (int attempt = 1; ; attempt++)
        {
            Url = $"http://127.0.0.1:{Loopback.FreePort()}/";
            _listener = new HttpListener();
            _listener.Prefixes.Add(Url);
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }
        _loop = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public List<string> Arrivals { get; } = [];

    /// <summary>The client's port of each arrival, in the same order: equal ports mean one connection.</summary>
    public List<int> ClientPorts { get; } = [];

    async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var request = context.Request;
            lock (Arrivals)
            {
                Arrivals.Add(request.Url!.AbsolutePath);
                ClientPorts.Add(request.RemoteEndPoint.Port);
            }
            string body = new StreamReader(request.InputStream, Encoding.UTF8).ReadToEnd();
            var path = request.Url!.AbsolutePath;
            context.Response.StatusCode = path.StartsWith("/status/", StringComparison.Ordinal) ? int.Parse(path[8..]) : 200;
            var answer = Encoding.UTF8.GetBytes($"{request.HttpMethod} {request.ContentType} {body}");
            context.Response.OutputStream.Write(answer);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}

/// <summary>Accepts connections and never answers.</summary>
sealed class SilentServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly List<Socket> _accepted = [];

    public SilentServer()
    {
        _listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var socket = await _listener.AcceptSocketAsync();
                    lock (_accepted)
                        _accepted.Add(socket);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        });
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void Dispose()
    {
        _listener.Stop();
        lock (_accepted)
            _accepted.ForEach(s => s.Dispose());
    }
}

/// <summary>
/// A loopback port whose connections never open: it listens with room for one connection that is never
/// accepted, and holds that room itself, so the system drops every other connection's first packet.
/// </summary>
sealed class StalledPort : IDisposable
{
    readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    readonly Socket _filler = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public StalledPort()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(0);
        _filler.Connect(_listener.LocalEndPoint!);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndPoint!).Port}/";

    public void Dispose()
    {
        _filler.Dispose();
        _listener.Dispose();
    }
}
