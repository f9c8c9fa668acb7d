using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Host.Tests.HotUpdate.Flow;

/// <summary>
/// A private nginx on a free loopback port serving a temporary folder; its configuration, logs and
/// pid file live in the same folder. Without nginx on the machine the tests that need it are skipped.
/// </summary>
public sealed class NginxServer : IDisposable
{
    static readonly string[] s_candidates = ["/usr/sbin/nginx", "/usr/bin/nginx", "/usr/local/sbin/nginx"];

    readonly Process? _process;

    public NginxServer()
    {
        Folder = Directory.CreateTempSubdirectory("nginx-").FullName;
        Root = Path.Combine(Folder, "www");
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(Path.Combine(Folder, "logs"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "slow"), Root);
        if (Binary is not { } binary)
            return;
        Port = FreePort();
        var config = Path.Combine(Folder, "nginx.conf");
        File.WriteAllText(config, $$"""
            worker_processes 1;
            master_process off;
            error_log {{Folder}}/logs/error.log warn;
            pid {{Folder}}/nginx.pid;
            events { worker_connections 128; }
            http {
                access_log {{Folder}}/logs/access.log;
                client_body_temp_path {{Folder}}/client_temp;
                proxy_temp_path {{Folder}}/proxy_temp;
                fastcgi_temp_path {{Folder}}/fastcgi_temp;
                uwsgi_temp_path {{Folder}}/uwsgi_temp;
                scgi_temp_path {{Folder}}/scgi_temp;
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{Root}};
                    location /slow/ { limit_rate 64k; }
                }
            }
            """);
        var start = new ProcessStartInfo(binary)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-p", Folder, "-c", config, "-g", "daemon off;" })
            start.ArgumentList.Add(argument);
        _process = Process.Start(start)!;
        WaitUntilListening();
    }

    /// <summary>The nginx program, or null when it is not installed.</summary>
    public static string? Binary { get; } = s_candidates.FirstOrDefault(File.Exists);

    public const string MissingText = "nginx is not installed (apt-get install nginx-light); the update-flow tests need it";

    public string Folder { get; }

    /// <summary>The folder served at "/", and again under "/slow/" at 64 KB/s per connection after the first 64 KB.</summary>
    public string Root { get; }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>The request lines nginx has logged so far.</summary>
    public string[] AccessLog()
    {
        var path = Path.Combine(Folder, "logs", "access.log");
        if (!File.Exists(path))
            return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    void WaitUntilListening()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (_process!.HasExited)
                throw new InvalidOperationException("nginx stopped: " + _process.StandardError.ReadToEnd());
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        throw new TimeoutException("nginx did not start listening");
    }

    public void Dispose()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process?.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>A fact that is skipped, saying why, on a machine without nginx.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Binary is null)
            Skip = NginxServer.MissingText;
    }
}

/// <summary>A theory that is skipped, saying why, on a machine without nginx.</summary>
public sealed class NginxTheoryAttribute : TheoryAttribute
{
    public NginxTheoryAttribute()
    {
        if (NginxServer.Binary is null)
            Skip = NginxServer.MissingText;
    }
}
