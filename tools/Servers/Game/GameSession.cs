/*
 * Runs one connected client. RunAsync starts the heartbeat loop beside the read loop, which cuts
 * packages out of a buffer and gives each to HandleAsync, to be noted as an echo or answered by
 * the service. When reading ends, the heartbeat is cancelled and awaited before the socket is
 * closed. Both loops send through SendAsync, whose gate keeps messages whole.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Core.Net;

namespace Tools.Servers.Game;

/// <summary>
/// One client of the game server: cuts its messages with the host's framing, answers them through
/// <see cref="TownService"/>, and sends the heartbeat on an interval, noting each echo's round trip.
/// </summary>
public sealed class GameSession(Socket socket, TownService service, TimeSpan heartbeatInterval, TextWriter log) : IDisposable
{
    readonly PackageFactoryEx factory = new();
    /// <summary>
    /// Lets one sender in at a time, as the heartbeat's bytes could otherwise land in the middle of
    /// an answer sent in several pieces.
    /// </summary>
    readonly SemaphoreSlim writeGate = new(1, 1);
    /// <summary>
    /// Read at construction because a disposed socket no longer tells its remote address, and the
    /// last log line comes after the dispose.
    /// </summary>
    readonly string peer = socket.RemoteEndPoint?.ToString() ?? "client";
    int heartbeatEchoes;

    public int HeartbeatEchoes => Volatile.Read(ref heartbeatEchoes);

    /// <summary>
    /// Set before the echo count goes up, so whoever sees a new count finds that echo's time or a
    /// later one.
    /// </summary>
    public TimeSpan LastRoundTrip { get; private set; }

    /// <summary>Serves the client until it leaves, sends something unframable, or <paramref name="stop"/> fires.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        // A linked source lets this session stop its own heartbeat without cancelling the server's
        // token, which the other sessions share.
        using var session = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var heartbeat = heartbeatInterval > TimeSpan.Zero ? BeatAsync(session.Token) : Task.CompletedTask;
        try
        {
            await ReadAsync(session.Token);
        }
        catch (Exception e)
        {
            // Whatever the client sent or did ends only its own session.
            log.WriteLine($"session {peer}: {e.Message}");
        }
        finally
        {
            session.Cancel();
            await heartbeat.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            socket.Dispose();
            log.WriteLine($"client {peer} left");
        }
    }

    /// <summary>Sends one heartbeat; its body is the send time, which the echo brings back.</summary>
    public Task SendHeartbeatAsync(CancellationToken cancel = default) =>
        SendAsync(new(GameMessageIds.Heartbeat, 0, BitConverter.GetBytes(Stopwatch.GetTimestamp())), cancel);

    public async Task SendAsync(OutgoingMessage message, CancellationToken cancel = default)
    {
        var package = new PackageEx { MessageID = message.MessageId, ErrorID = message.ErrorId, Data = message.Body };
        package.encode();
        var bytes = package.GetBytes()!;
        await writeGate.WaitAsync(cancel);
        try
        {
            // A send may take fewer bytes than offered: if 60 of 100 go out, the next pass offers
            // the last 40.
            for (var sent = 0; sent < bytes.Length;)
                sent += await socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None, cancel);
        }
        finally
        {
            writeGate.Release();
        }
    }

    async Task BeatAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(heartbeatInterval);
        while (await timer.WaitForNextTickAsync(stop))
            await SendHeartbeatAsync(stop);
    }

    async Task ReadAsync(CancellationToken stop)
    {
        var buffer = new byte[Client.ReceiveBufferSize];
        var filled = 0;
        while (true)
        {
            var n = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, stop);
            if (n == 0)
                return;
            filled += n;
            var offset = 0;
            // One receive can bring several messages or part of one. With 250 bytes holding two
            // messages of 100, offset ends at 200, the last 50 bytes move to the front, and the
            // next receive writes from 50 on.
            while (factory.CreatePackage(buffer, offset, filled - offset) is { } package)
            {
                offset += package.AllSize;
                package.decode();
                await HandleAsync(package, stop);
            }
            Buffer.BlockCopy(buffer, offset, buffer, 0, filled - offset);
            filled -= offset;
            // An oversized message would fill the buffer without ever being complete; the next
            // receive, left with no room, would return 0 and look like the client leaving.
            // Checking the announced length ends the session with a clear error instead.
            var pending = factory.CreatePackageHeader(buffer, 0, filled);
            if (pending != null && pending.Length > buffer.Length - pending.Size())
                throw new InvalidDataException($"message {pending.MessageId} announces {pending.Length} bytes, more than a message may hold");
        }
    }

    async Task HandleAsync(Package package, CancellationToken stop)
    {
        var body = package.Data ?? [];
        if (package.MessageID == GameMessageIds.Heartbeat)
        {
            NoteEcho(body);
            return;
        }
        foreach (var answer in service.Handle(package.MessageID, package.ErrorID, body))
            await SendAsync(answer, stop);
    }

    /// <summary>
    /// The eight bytes are this process's own Stopwatch timestamp come back, so the client's clock
    /// plays no part. A body of another length is ignored.
    /// </summary>
    void NoteEcho(byte[] body)
    {
        if (body.Length != sizeof(long))
            return;
        var roundTrip = Stopwatch.GetElapsedTime(BitConverter.ToInt64(body));
        LastRoundTrip = roundTrip;
        Interlocked.Increment(ref heartbeatEchoes);
        log.WriteLine($"heartbeat echo from {peer} after {roundTrip.TotalMilliseconds:F2} ms");
    }

    public void Dispose()
    {
        socket.Dispose();
        writeGate.Dispose();
    }
}
