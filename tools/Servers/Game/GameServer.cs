using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Tools.Servers.Game;

/// <summary>The sample game server: accepts clients on one endpoint and runs a <see cref="GameSession"/> for each.</summary>
public sealed class GameServer : IAsyncDisposable
{
    public static readonly IPEndPoint DefaultEndpoint = new(IPAddress.Loopback, 7100);
    public static readonly TimeSpan DefaultHeartbeat = TimeSpan.FromSeconds(5);

    readonly TcpListener listener;
    readonly TimeSpan heartbeatInterval;
    readonly TimeProvider clock;
    readonly TextWriter log;
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentDictionary<GameSession, Task> sessions = new();
    readonly TownStore towns;
    readonly bool ownsTowns;

    /// <summary>The towns players saved.</summary>
    public TownStore Towns => towns;
    readonly Channel<GameSession> started = Channel.CreateUnbounded<GameSession>();
    Task accepting = Task.CompletedTask;

    /// <param name="heartbeatInterval">Zero sends no heartbeat of its own accord.</param>
    /// <param name="towns">Where the towns are kept, which the caller disposes; by default in memory while the server runs.</param>
    public GameServer(IPEndPoint endpoint, TimeSpan heartbeatInterval, TimeProvider? clock = null, TextWriter? log = null, TownStore? towns = null)
    {
        ownsTowns = towns is null;
        this.towns = towns ?? TownStore.InMemory();
        listener = new TcpListener(endpoint);
        this.heartbeatInterval = heartbeatInterval;
        this.clock = clock ?? TimeProvider.System;
        this.log = log ?? TextWriter.Null;
    }

    /// <summary>The bound endpoint; its port is the real one when port 0 was asked for.</summary>
    public IPEndPoint Endpoint => (IPEndPoint)listener.LocalEndpoint;

    public void Start()
    {
        listener.Start();
        accepting = AcceptAsync();
    }

    /// <summary>The next session to start, in the order clients were accepted.</summary>
    public ValueTask<GameSession> NextSessionAsync(CancellationToken cancel = default) => started.Reader.ReadAsync(cancel);

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var socket = await listener.AcceptSocketAsync(stop.Token);
                socket.NoDelay = true;
                log.WriteLine($"client {socket.RemoteEndPoint} connected");
                var session = new GameSession(socket, new TownService(clock, towns), heartbeatInterval, log);
                sessions[session] = Serve(session);
                started.Writer.TryWrite(session);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The listener stopped.
        }
    }

    async Task Serve(GameSession session)
    {
        await session.RunAsync(stop.Token);
        sessions.TryRemove(session, out _);
        session.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        await accepting;
        await Task.WhenAll(sessions.Values);
        stop.Dispose();
        if (ownsTowns)
            towns.Dispose();
    }
}
