/*
 * Defines the collect subcommand and keeps a CollectServer running until cancellation. Create only
 * describes the options; their values are read when the action runs and go to RunAsync, which owns
 * the server.
 */
using System.CommandLine;
using System.Net;
using Tools.Servers.Collect;

namespace Tools.Servers.Commands;

/// <summary><c>collect [--host A] [--port N] [--out FILE]</c>: collects analytics events until Ctrl+C.</summary>
public static class CollectCommand
{
    public static Command Create()
    {
        var host = ServerOptions.Host(CollectServer.DefaultEndpoint.Address);
        var port = ServerOptions.Port(CollectServer.DefaultEndpoint.Port);
        var output = new Option<string?>("--out") { Description = "A file the events are appended to, one JSON object a line.", HelpName = "FILE" };
        var command = new Command("collect", "Collect the game's analytics events over HTTP until Ctrl+C.") { host, port, output };
        command.SetAction((parse, cancel) => RunAsync(new IPEndPoint(parse.GetValue(host)!, parse.GetValue(port)), parse.GetValue(output), cancel));
        return command;
    }

    static async Task<int> RunAsync(IPEndPoint endpoint, string? file, CancellationToken cancel)
    {
        await using var server = new CollectServer(endpoint, file, Console.Out);
        server.Start();
        Console.WriteLine($"collector listening on {server.Url}; Ctrl+C stops it");
        // The endless delay ends only by cancellation. Suppressing the exception makes that a
        // normal return, so the server is disposed and the exit code is 0.
        await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        return 0;
    }
}
