/*
 * Runs the content folder's Lua network module inside a booted host and checks the state lines it
 * reports, first against a live game server on loopback, then against a port nobody serves.
 * InitializeAsync must start the server before a test reads its port. Boot packages the module,
 * and the descriptor unless told otherwise, then starts the host and keeps it in a field so that
 * DisposeAsync can release it before the server.
 */
using System.Net;
using Host.Tests.Net;
using Host.Tests.Support;
using Tools.Servers.Game;

namespace Host.Tests.XSocket;

/// <summary>The sample content's server module, from the content folder, against the sample game server.</summary>
[Collection("World")]
public sealed class TownNetTests : IAsyncLifetime
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number has to be read from Endpoint
    /// after Start.
    /// </summary>
    readonly GameServer server = new(new IPEndPoint(IPAddress.Loopback, 0), TimeSpan.FromMilliseconds(20));
    ScriptedSockets? host;

    public Task InitializeAsync()
    {
        server.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        host?.Dispose();
        await server.DisposeAsync();
    }

    static string ContentFile(string relative)
    {
        // Climbs from the test binaries to the directory holding TownHost.slnx; the path returned
        // is not itself checked for existence.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(Path.Combine(dir.FullName, "TownHost.slnx")))
                return path;
        }
        throw new FileNotFoundException(relative);
    }

    /// <summary>
    /// The callback packages files before the entry module starts, so that its require finds
    /// town.net.
    /// </summary>
    ScriptedSockets Boot(int port, bool withDescriptor = true) => host = new ScriptedSockets(
        $"_GAME_SERVER = {{ host = '127.0.0.1', port = {port} }}\n" +
        "town_net = require 'town.net'.start(function(state, detail) note(state .. ' ' .. detail) end)",
        roots =>
        {
            roots.Package("town.net", File.ReadAllText(ContentFile("town/net.lua")));
            if (!withDescriptor)
                return;
            Directory.CreateDirectory(Path.Combine(roots.Packaged, "protos"));
            File.Copy(ContentFile("protos/town.pb"), Path.Combine(roots.Packaged, "protos", "town.pb"));
        });

    [Fact]
    public void LogsInAndReportsTheTownThenTheClose()
    {
        int port = server.Endpoint.Port;
        var sockets = Boot(port);

        Assert.True(sockets.FramesUntil(c => c.Any(x => x.StartsWith("message"))));
        sockets.Run("town_net.stop()");
        Assert.True(sockets.FramesUntil(c => c.Contains("closed 127.0.0.1:" + port)));

        // The coin count exceeds 9223372036854775807, the signed 64-bit maximum, so reading it as
        // signed would print a negative number. Take(3) leaves out the close awaited above.
        Assert.Equal([
            "connecting 127.0.0.1:" + port,
            "connected 127.0.0.1:" + port,
            "message 3 buildings saved, 12500000000000000000 coins",
        ], sockets.Callbacks().Take(3));
    }

    [Fact]
    public void ReportsAnErrorWithoutAServerOrWithoutTheDescriptor()
    {
        using var closed = new ClosedPort();
        int unused = closed.Port;
        var sockets = Boot(unused);
        Assert.True(sockets.FramesUntil(c => c.Count == 2));
        Assert.Equal(["connecting 127.0.0.1:" + unused, "error no connection to 127.0.0.1:" + unused], sockets.Callbacks());
        // Boot overwrites the host field, so the first host must be released here; DisposeAsync
        // will see just the second.
        sockets.Dispose();

        sockets = Boot(unused, withDescriptor: false);
        sockets.Frame();
        Assert.Equal(["error protos/town.pb cannot be read"], sockets.Callbacks());
    }
}
