/*
 * Builds the `game` command line and, when it is invoked, opens the town database, starts a
 * `GameServer` on the chosen endpoint and waits for cancellation.
 */
using System.CommandLine;
using System.Net;
using Tools.Servers.Game;

namespace Tools.Servers.Commands;

/// <summary><c>game [--host A] [--port N] [--heartbeat SECONDS] [--data DIR]</c>: runs the sample game server until Ctrl+C.</summary>
public static class GameCommand
{
    public static Command Create()
    {
        var host = ServerOptions.Host(GameServer.DefaultEndpoint.Address);
        var port = ServerOptions.Port(GameServer.DefaultEndpoint.Port);
        var heartbeat = new Option<double>("--heartbeat")
        {
            Description = "Seconds between heartbeats; 0 turns them off.",
            HelpName = "SECONDS",
            DefaultValueFactory = _ => GameServer.DefaultHeartbeat.TotalSeconds,
        };
        heartbeat.Validators.Add(result =>
        {
            // Written as a negated `>=` because every comparison with NaN is false: `< 0` would
            // let NaN through to `TimeSpan.FromSeconds`, which throws on it.
            if (!(result.GetValueOrDefault<double>() >= 0))
                result.AddError("--heartbeat must be a number of at least 0");
        });
        var data = new Option<string>("--data")
        {
            Description = $"The folder of the towns' database ({TownStore.FileName}).",
            HelpName = "DIR",
            DefaultValueFactory = _ => "game-server",
        };
        var command = new Command("game", "Run the sample game server until Ctrl+C.") { host, port, heartbeat, data };
        command.SetAction((parse, cancel) => RunAsync(new IPEndPoint(parse.GetValue(host)!, parse.GetValue(port)), parse.GetValue(heartbeat), parse.GetValue(data)!, cancel));
        return command;
    }

    static async Task<int> RunAsync(IPEndPoint endpoint, double heartbeat, string data, CancellationToken cancel)
    {
        // Declared before the server, so disposed after it: the server waits for its sessions on
        // disposal, and they may still use the store, which the server leaves open when it is
        // passed in.
        using var towns = TownStore.InFolder(data);
        await using var server = new GameServer(endpoint, TimeSpan.FromSeconds(heartbeat), log: Console.Out, towns: towns);
        // Must precede the message below, which prints the bound port.
        server.Start();
        Console.WriteLine($"game server listening on {server.Endpoint}, heartbeat every {heartbeat} s, towns kept in {Path.GetFullPath(Path.Combine(data, TownStore.FileName))}; Ctrl+C stops it");
        // Cancellation ends this wait without an exception, so the method goes on to return 0.
        await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        return 0;
    }
}
