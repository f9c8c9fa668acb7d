/*
 * Runs the sample game server and a real client against each other and checks heartbeats, echo,
 * login and the refusal of bad input. xUnit builds a new instance for each test case, so
 * InitializeAsync gives each one its own server, client and logged-out session. The tests then
 * mostly go through Exchange, which sends one request and waits for its answers.
 */
using System.Net;
using Core.Net;
using Tools.Servers.Game;
using Tools.Servers.Protocol;

namespace Host.Tests.Net;

/// <summary>The sample game server in-process on an ephemeral loopback port, spoken to through the real client.</summary>
public sealed class GameServerTests : IAsyncLifetime
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which is known only once the server has started.
    /// </summary>
    readonly GameServer server = new(new IPEndPoint(IPAddress.Loopback, 0), TimeSpan.FromMilliseconds(20));
    readonly RecordingHandler handler = new();
    Client client = null!;
    GameSession session = null!;

    public async Task InitializeAsync()
    {
        server.Start();
        client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", server.Endpoint.Port);
        // This client is the only one connecting so far, so the next session is its own. Waiting
        // for it and for CONNECT means that a test can send at once.
        session = await server.NextSessionAsync();
        Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CONNECT, 0)));
    }

    public async Task DisposeAsync()
    {
        client.Close();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Clears earlier messages so that only new ones count towards the answers. The list returned
    /// is the handler's own, not a copy: the next call empties it, so take what you need from it
    /// first. It waits for at least the given number and may hold more.
    /// </summary>
    List<Package> Exchange(uint id, byte[] body, int answers)
    {
        handler.Messages.Clear();
        client.Send(new PackageEx { MessageID = id, Data = body });
        Assert.True(handler.WaitUntil(h => h.Messages.Count >= answers), $"no answer to {id}");
        return handler.Messages;
    }

    [Fact]
    public void HeartbeatsAreEchoedByTheClientAndNeverDelivered()
    {
        // The counter lives on the server's session, so the handler passed to the condition is
        // ignored.
        Assert.True(handler.WaitUntil(_ => session.HeartbeatEchoes >= 3));

        Assert.Empty(handler.Messages);
        Assert.InRange(session.LastRoundTrip, TimeSpan.Zero, TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void EchoReturnsTheSameBodyThroughCompressionBothWays()
    {
        var body = WireFrame.Pattern(3000);

        var answer = Assert.Single(Exchange(GameMessageIds.Echo, body, 1));

        Assert.Equal(GameMessageIds.Echo, answer.MessageID);
        Assert.Equal(body, answer.Data);
    }

    [Fact]
    public void LoginAnswersWithThePlayerAndPushesTheTown()
    {
        // Before login the request is answered with the usual response id, and only the error id
        // marks it as refused.
        var refused = Assert.Single(Exchange(GameMessageIds.TownStateRequest, [], 1));
        Assert.Equal((GameMessageIds.TownState, GameErrorIds.NotLoggedIn), (refused.MessageID, refused.ErrorID));

        var answers = Exchange(GameMessageIds.LoginRequest, new LoginRequest("mayor_1", "t", 3).ToByteArray(), 3);

        Assert.Equal([GameMessageIds.LoginResponse, GameMessageIds.TownState, GameMessageIds.Notice], answers.Select(a => a.MessageID));
        Assert.NotEmpty(ServerNotice.Parse(answers[2].Data!).Text);
        var login = LoginResponse.Parse(answers[0].Data!);
        Assert.Equal((0, "mayor_1"), (login.Result, login.Nickname));
        var town = TownState.Parse(answers[1].Data!);
        Assert.Equal(login.PlayerId, town.PlayerId);
        // Larger than a signed 64-bit integer can hold (about 9.2 * 10^18), so the amount is
        // compared as text.
        Assert.Equal("12500000000000000000", town.Gold);
        Assert.Equal(["town_hall", "farm", "house"], town.Buildings.Select(b => b.Kind));
        Assert.Equal(-1, town.Buildings[2].X);
        // This call replaces the contents of answers, which is why login and town were parsed
        // before it.
        var again = TownState.Parse(Assert.Single(Exchange(GameMessageIds.TownStateRequest, [], 1)).Data!);
        Assert.Equal((town.PlayerId, town.Gold, 3), (again.PlayerId, again.Gold, again.Buildings.Count));
    }

    /// <summary>
    /// A null account stands for a body that cannot be parsed as a login request. It gets
    /// BadRequest, while a readable request with an unacceptable name gets BadAccount.
    /// </summary>
    [Theory]
    [InlineData("", GameErrorIds.BadAccount)]
    [InlineData("../etc", GameErrorIds.BadAccount)]
    [InlineData(null, GameErrorIds.BadRequest)]
    public void BadLoginIsRefusedWithAnErrorId(string? account, uint error)
    {
        var body = account == null ? new byte[] { 0x0A, 0x7F } : new LoginRequest(account, "", 0).ToByteArray();

        var answer = Assert.Single(Exchange(GameMessageIds.LoginRequest, body, 1));

        Assert.Equal((GameMessageIds.LoginResponse, error), (answer.MessageID, answer.ErrorID));
        // A refusal still carries a LoginResponse, whose Result repeats the error id from the
        // header.
        Assert.Equal((int)error, LoginResponse.Parse(answer.Data!).Result);
    }

    [Fact]
    public async Task AClientSendingAnUnframableStreamLosesOnlyItsOwnSession()
    {
        using (var rogue = new System.Net.Sockets.TcpClient())
        {
            await rogue.ConnectAsync(IPAddress.Loopback, server.Endpoint.Port);
            var peer = new PeerConnection(rogue.Client);
            await peer.WriteAsync(WireFrame.Bytes(10, [], length: int.MaxValue));
            // Returns once the server has ended the rogue connection. DrainAsync has no time limit
            // of its own, so one is added here.
            await peer.DrainAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }

        // The first client's session must still answer after the other one was dropped.
        Assert.Equal([1, 2, 3], Assert.Single(Exchange(GameMessageIds.Echo, [1, 2, 3], 1)).Data);
    }
}
