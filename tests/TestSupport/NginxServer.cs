using System.Diagnostics;
using Xunit;

namespace TestSupport;

/// <summary>
/// A private nginx on a free loopback port serving a temporary folder; its configuration, logs and
/// pid file live in the same folder. Without nginx on the machine the tests that need it are skipped.
/// </summary>
public sealed class NginxServer : IDisposable
{
    static readonly string[] s_candidates = ["/usr/sbin/nginx", "/usr/bin/nginx", "/usr/local/sbin/nginx"];

    const int StartAttempts = 5;
    const string ReadyFile = ".nginx-ready";
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    readonly string _token = Guid.NewGuid().ToString("N");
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
        File.WriteAllText(Path.Combine(Root, ReadyFile), _token);
        // The free port is only known to be free when it is probed: another process may take it before
        // nginx binds it, so a start that fails is tried again on another port.
        for (int attempt = 1; ; attempt++)
        {
            Port = Loopback.FreePort();
            _process = Start(binary);
            if (WaitUntilServing(_process))
                break;
            Stop(_process);
            if (attempt == StartAttempts)
                throw new InvalidOperationException($"nginx did not start in {StartAttempts} attempts: " + File.ReadAllText(Path.Combine(Folder, "logs", "error.log")));
        }
    }

    Process Start(string binary)
    {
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
        return Process.Start(start)!;
    }

    /// <summary>The nginx program, or null when it is not installed.</summary>
    public static string? Binary { get; } = s_candidates.FirstOrDefault(File.Exists);

    public const string MissingText = "nginx is not installed (apt-get install nginx-light); the update-flow tests need it";

    public string Folder { get; }

    /// <summary>The folder served at "/", and again under "/slow/" at 64 KB/s per connection after the first 64 KB.</summary>
    public string Root { get; }

    public int Port { get; private set; }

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

    // Serving means answering with this server's own token: a connection alone may reach another
    // process that took the port first.
    bool WaitUntilServing(Process process)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (process.HasExited)
                return false;
            try
            {
                if (client.GetStringAsync(BaseUrl + ReadyFile).Result == _token)
                    return true;
            }
            catch (AggregateException e) when (e.InnerException is HttpRequestException or TaskCanceledException)
            {
            }
            Thread.Sleep(20);
        }
        return false;
    }

    static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }

    public void Dispose()
    {
        if (_process is not null)
            Stop(_process);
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
