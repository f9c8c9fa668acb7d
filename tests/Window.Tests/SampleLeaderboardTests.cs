/*
 * Checks the leaderboard from end to end, with a game server inside the test process and the
 * packaged game as a separate one. InitializeAsync puts two towns into the store, starts the
 * server on it and builds content that names the server's port. The test then starts a saved town,
 * waits until its first save arrives in the same store, and opens the board to compare the colours
 * of the rows.
 */
using System.Net;
using Tools.Servers.Game;
using Tools.Servers.Protocol;
using static Window.Tests.Pixels;

namespace Window.Tests;

/// <summary>The sample game's leaderboard in the real window, ranked by the sample game server from its towns.</summary>
public sealed class SampleLeaderboardTests : IAsyncLifetime
{
    static readonly (byte, byte, byte) MineRow = (255, 224, 140);
    static readonly (byte, byte, byte) OtherRow = (237, 222, 191);

    readonly TempFolder _temp = new();
    readonly ClosedPort _noServer = new();
    readonly TownStore _towns = TownStore.InMemory();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test runs.
    /// </summary>
    GameServer _server = null!;

    string Packaged => _temp.File("packaged");

    string Data => _temp.File("data");

    string Shot => _temp.File("shot.png");

    public Task InitializeAsync()
    {
        // The coins are decimal strings because 9 followed by 32 zeros exceeds a 64-bit integer.
        _towns.Put(11, TownService.CurrentClientVersion, new TownState(11, "0", 0, [], 0, "Amberwells", "9" + new string('0', 32)));
        _towns.Put(12, TownService.CurrentClientVersion, new TownState(12, "0", 0, [], 0, "Flintrock", "5000"));
        // Port 0 lets the system pick a free one, so the real number is read from Endpoint after
        // Start and written into the content before the build.
        _server = new GameServer(new IPEndPoint(IPAddress.Loopback, 0), TimeSpan.Zero, towns: _towns);
        _server.Start();
        string content = _temp.File("content");
        Folders.Copy(Repository.Content, content);
        File.AppendAllText(Path.Combine(content, "HotConfig.lua"),
            $"\n_h_c_.h = \"{_noServer.Address}\"\n_h_c_.h_m = \"{_noServer.Address}\"\n_GAME_SERVER = {{ host = \"127.0.0.1\", port = {_server.Endpoint.Port} }}\n");
        ContentTool.Run("keygen", "--keys", _temp.File("keys"));
        ContentTool.Run("build", "--keys", _temp.File("keys"), "--content", content, "--out", Packaged);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it uses the store.
        await _server.DisposeAsync();
        _towns.Dispose();
        _noServer.Dispose();
        _temp.Dispose();
    }

    [WindowFact(NeedsInputDriver = true)]
    public void TheLeaderboardRanksEveryTownOfTheServerWithThePlayersOwnAmongThem()
    {
        SampleTown.SaveInto(Data);
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        var window = Xdotool.GameWindow();
        void Click(int x, int y) => Xdotool.Click(window, x, y);
        app.WaitForPicture(Shot, "the welcome-back panel", picture => Near(At(picture, 480, 200), (250, 237, 209)));
        Click(480, 392);
        var deadline = DateTime.UtcNow + AppProcess.Timeout;
        // Two towns were put in at the start, so the third is the player's. Opening the board
        // earlier could show a ranking without it.
        while (_towns.All().Count < 3)
        {
            Assert.True(DateTime.UtcNow < deadline, "the town's first save did not reach the server");
            Thread.Sleep(50);
        }

        // The player's town of about 10^29 coins ranks second, between the server's two others.
        var board = app.WaitForPicture(Shot, "the server's leaderboard", picture => Near(At(picture, 500, 189), MineRow), () => Click(848, 40));
        ReadmePictures.Keep(Shot, "leaderboard.png");
        // The rows are 38 pixels apart, at 151, 189 and 227.
        Assert.True(Near(At(board, 500, 151), OtherRow) && Near(At(board, 500, 227), OtherRow), "the other towns' rows round the player's");
        var run = app.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
    }
}
