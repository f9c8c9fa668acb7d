/*
 * Runs an nginx process for as long as the object lives. The constructor makes the folders, picks
 * a port, writes the configuration and starts the server, and returns only once a connection
 * succeeds. Callers then put files under Root and request them on Port. Dispose stops the process
 * and deletes the whole folder, served files included.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Bench.HotUpdate;

/// <summary>A private nginx on a free loopback port serving a temporary folder.</summary>
sealed class LocalNginx : IDisposable
{
    readonly Process _process;

    public LocalNginx()
    {
        Folder = Directory.CreateTempSubdirectory("bench-nginx-").FullName;
        Root = Path.Combine(Folder, "www");
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(Path.Combine(Folder, "logs"));
        var binary = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("nginx is not installed (apt-get install nginx-light)");
        // Port 0 lets the system choose a free port. The probe is closed at the end of this block,
        // since nginx could not bind the port while it was held.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var config = Path.Combine(Folder, "nginx.conf");
        // With two dollar signs, only doubled braces insert values; single ones are nginx's own.
        // The logs, pid file and temporary paths all point into Folder, so Dispose removes them
        // too.
        File.WriteAllText(config, $$"""
            worker_processes 1;
            master_process off;
            error_log {{Folder}}/logs/error.log warn;
            pid {{Folder}}/nginx.pid;
            events { worker_connections 128; }
            http {
                access_log off;
                client_body_temp_path {{Folder}}/t1;
                proxy_temp_path {{Folder}}/t2;
                fastcgi_temp_path {{Folder}}/t3;
                uwsgi_temp_path {{Folder}}/t4;
                scgi_temp_path {{Folder}}/t5;
                server { listen 127.0.0.1:{{Port}}; root {{Root}}; }
            }
            """);
        var start = new ProcessStartInfo(binary) { UseShellExecute = false, RedirectStandardError = true };
        // "daemon off;" keeps nginx from detaching, and with master_process off the started
        // process is the server itself, so killing it is enough.
        foreach (var argument in new[] { "-p", Folder, "-c", config, "-g", "daemon off;" })
            start.ArgumentList.Add(argument);
        _process = Process.Start(start)!;
        // A refused connection means nginx is not listening yet. 500 tries with 10 ms sleeps allow
        // at least 5 seconds before the timeout.
        for (int i = 0; i < 500; i++)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(10);
            }
        }
        throw new TimeoutException("nginx did not start");
    }

    public string Folder { get; }

    public string Root { get; }

    public int Port { get; }

    public void Dispose()
    {
        _process.Kill();
        // Waits until the process has gone, so that it no longer uses the folder being deleted.
        _process.WaitForExit();
        Directory.Delete(Folder, recursive: true);
    }
}
