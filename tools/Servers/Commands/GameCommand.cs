using System.Net;
using Tools.Servers.Game;

namespace Tools.Servers.Commands;

/// <summary><c>game [--host A] [--port N] [--heartbeat SECONDS]</c>: runs the sample game server until Ctrl+C.</summary>
public static class GameCommand
{
    public const string Usage = "game [--host 127.0.0.1] [--port 7100] [--heartbeat 5]";

    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        var options = new CommandOptions(args, out var positional);
        var hostText = options.Text("host", GameServer.DefaultEndpoint.Address.ToString());
        var port = options.Integer("port", GameServer.DefaultEndpoint.Port, 0, IPEndPoint.MaxPort);
        var heartbeat = options.Number("heartbeat", GameServer.DefaultHeartbeat.TotalSeconds, 0);
        options.EnsureAllRead();
        if (positional.Count > 0)
            throw new UsageException("unexpected argument " + positional[0]);
        if (!IPAddress.TryParse(hostText, out var host))
            throw new UsageException($"--host must be an IP address, not \"{hostText}\"");

        await using var server = new GameServer(new IPEndPoint(host, port), TimeSpan.FromSeconds(heartbeat), log: Console.Out);
        server.Start();
        Console.WriteLine($"game server listening on {server.Endpoint}, heartbeat every {heartbeat} s; Ctrl+C stops it");

        var stopped = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stopped.TrySetResult();
        };
        await stopped.Task;
        return 0;
    }
}
