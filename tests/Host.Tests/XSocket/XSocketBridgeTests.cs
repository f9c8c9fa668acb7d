/*
 * Drives the Lua socket binding over real loopback connections: the peer plays the server and
 * writes wire frames, while the scripted host records what its callbacks receive. Most tests begin
 * with ConnectAsync, which leaves an open connection and one recorded connect. Callbacks reach Lua
 * when a frame pumps the socket manager, so tests either poll with FramesUntil or step Frame by
 * hand when the exact frame matters. Answers to heartbeats and outgoing sends are read straight
 * from the peer's side.
 */
using System.Net.Sockets;
using System.Text;
using Engine.Diagnostics;
using Host.Tests.Net;
using Host.Tests.Support;

namespace Host.Tests.XSocket;

/// <summary>
/// The tests step the shared engine world and use the singleton socket manager; xUnit does not run
/// classes of one collection in parallel, which keeps them from disturbing each other.
/// </summary>
[Collection("World")]
public sealed class XSocketBridgeTests : IDisposable
{
    readonly LoopbackPeer peer = new();
    readonly ScriptedSockets host = new();

    public void Dispose()
    {
        host.Dispose();
        peer.Dispose();
    }

    /// <summary>
    /// Starts accepting before the script connects, then steps frames until Lua has seen the
    /// connect. The listener notes whether the id it got equals the socket's own socketID, so
    /// "connect true" checks that too. The socket goes into the global sock, which the host's
    /// Dispose closes.
    /// </summary>
    async Task<PeerConnection> ConnectAsync()
    {
        var accept = peer.AcceptAsync();
        host.Run($"sock = open_socket({peer.Port})");
        var connection = await accept;
        Assert.True(host.FramesUntil(c => c.Contains("connect true")));
        return connection;
    }

    [Fact]
    public async Task MessagesThenAServerCloseArriveTogetherAtTheNextPumpInOrder()
    {
        using var connection = await ConnectAsync();
        byte[] big = Encoding.ASCII.GetBytes(new string('z', 300));
        await connection.WriteAsync([
            .. WireFrame.Bytes(11, "one"u8.ToArray()),
            .. WireFrame.Bytes(12, [], errorId: 7),
            .. WireFrame.Bytes(13, WireFrame.Gzip(big), compressed: true),
        ]);
        // Shutting down just the send half ends the stream for the host while the peer can still
        // observe the host ending its side.
        connection.Socket.Shutdown(SocketShutdown.Send);
        Assert.True(await connection.EndedAsync());
        // Counts the update marks as well as the callbacks, so skipping this many entries leaves
        // what the next frame adds.
        int before = host.Calls().Count;

        // Everything the connection reported is still queued: nothing reaches Lua between pumps.
        Assert.Equal(["connect true"], host.Callbacks());
        host.Frame();

        var frame = host.Calls().Skip(before).ToList();
        // The second line ends in a space because message 12 has an empty body and carries just
        // its error id, 7.
        Assert.Equal(["recv 11 0 one", "recv 12 7 ", "recv 13 0 " + new string('z', 300), "close"], frame.Take(4));
        // The update mark comes last, which shows that the pump delivers before the script's
        // update_lua runs.
        Assert.Equal("update", frame[^1]);
        // A close by the server is reported twice in total; one of the two must fall in the frame
        // above, the other may come later.
        Assert.True(host.FramesUntil(c => c.Count(x => x == "close") == 2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(11)]
    public async Task MessagesCutAnywhereByTheNetworkArriveWholeAndInOrder(int chunk)
    {
        using var connection = await ConnectAsync();
        string big = new('z', 300);
        byte[] stamp = [1, 2, 3, 4, 5, 6, 7, 8];
        byte[] stream = [
            .. WireFrame.Bytes(11, "one"u8.ToArray()),
            .. WireFrame.Bytes(0, stamp),
            .. WireFrame.Bytes(13, WireFrame.Gzip(Encoding.ASCII.GetBytes(big)), compressed: true),
            .. WireFrame.Bytes(12, [], errorId: 7),
        ];

        // A chunk of 1 cuts the stream between every two bytes, and the larger sizes land at
        // shifting places inside headers and bodies. The short delay makes it likelier that the
        // pieces are received separately.
        for (var sent = 0; sent < stream.Length; sent += chunk)
        {
            await connection.WriteAsync(stream[sent..Math.Min(sent + chunk, stream.Length)]);
            await Task.Delay(1);
        }
        // No frame has been stepped since the writes began, so the heartbeat's echo cannot depend
        // on the main thread's pump.
        var echo = await connection.ReadFrameAsync();

        Assert.Equal(0u, echo.MessageId);
        Assert.Equal(stamp, echo.Body);
        // Four entries are the connect and three messages; the frame with id 0 leaves no line in
        // the script's record.
        Assert.True(host.FramesUntil(c => c.Count >= 4));
        Assert.Equal(["connect true", "recv 11 0 one", "recv 13 0 " + big, "recv 12 7 "], host.Callbacks());
    }

    [Fact]
    public async Task ABodyThatDoesNotInflateEndsTheConnectionAfterTheMessagesBeforeIt()
    {
        using var connection = await ConnectAsync();
        using var log = new MemoryLogSink();
        byte[] gzip = WireFrame.Gzip(Encoding.ASCII.GetBytes(new string('q', 400)));

        // Dropping the last 4 bytes cuts into the gzip trailer, so the frame is well formed but
        // its body is not complete. Message 11 before it must still be delivered and message 14
        // after it must not.
        await connection.WriteAsync([
            .. WireFrame.Bytes(11, "one"u8.ToArray()),
            .. WireFrame.Bytes(13, gzip[..^4], compressed: true),
            .. WireFrame.Bytes(14, "never"u8.ToArray()),
        ]);

        Assert.True(await connection.EndedAsync());
        Assert.True(host.FramesUntil(c => c.Contains("close")));
        Assert.Equal(["connect true", "recv 11 0 one", "error", "close"], host.Callbacks());
        Assert.True(log.Contains(LogLevel.Error, "消息接收异常"));
    }

    [Fact]
    public async Task HeartbeatsAreAnsweredWithoutReachingTheScriptAndSendsCarryIdAndBody()
    {
        using var connection = await ConnectAsync();
        byte[] stamp = [1, 2, 3, 4, 5, 6, 7, 8];

        await connection.WriteAsync(WireFrame.Bytes(0, stamp));
        var echo = await connection.ReadFrameAsync();
        // The doubled backslash hands Lua the escape for a zero byte, so the body is five bytes
        // with a zero in the middle. Code that treated it as a zero-terminated string would send
        // just "pi".
        host.Run("sock:send(10, 'pi\\0ng')");
        var sent = await connection.ReadFrameAsync();
        await connection.WriteAsync(WireFrame.Bytes(10, sent.Body));

        Assert.Equal(0u, echo.MessageId);
        Assert.Equal(stamp, echo.Body);
        Assert.Equal((10u, 0u, "pi\0ng"), (sent.MessageId, sent.ErrorId, Encoding.ASCII.GetString(sent.Body)));
        Assert.True(host.FramesUntil(c => c.Count > 1));
        Assert.Equal(["connect true", "recv 10 0 pi\0ng"], host.Callbacks());
    }

    [Fact]
    public async Task AMessageIdBeyond16BitsIsRefusedInsteadOfSentUnderAnotherId()
    {
        using var connection = await ConnectAsync();
        using var log = new MemoryLogSink();

        // 65535 is the largest 16-bit id. Cut to 16 bits, 65536 would become 0, the id used for
        // heartbeats here. The second send shows that the refusal leaves the connection usable,
        // and since its frame is the first one read, nothing went out for the refused message.
        host.Run("sock:send(65536, 'beat') sock:send(65535, 'last')");
        var sent = await connection.ReadFrameAsync();

        Assert.Equal((65535u, "last"), (sent.MessageId, Encoding.ASCII.GetString(sent.Body)));
        Assert.True(log.Contains(LogLevel.Error, "[XSocketWaper send] message id 65536"));
    }

    [Fact]
    public void AFailedConnectReportsAnErrorAndNoClose()
    {
        using var closed = new ClosedPort();
        host.Run($"sock = open_socket({closed.Port})");

        Assert.True(host.FramesUntil(c => c.Contains("error")));
        // Two more frames give a stray close the chance to show up before the record is compared.
        host.Frame();
        host.Frame();

        Assert.Equal(["error"], host.Callbacks());
    }

    [Fact]
    public async Task AClosedSocketIsInert()
    {
        using var connection = await ConnectAsync();
        using var log = new MemoryLogSink();

        // After the first closeSocket, the send, the new connect and the second close must leave
        // no trace in the callbacks. A close by the script is reported once, unlike the two
        // reports after a server close.
        host.Run($"sock:closeSocket() sock:send(10, 'late') sock:asyc_connection('127.0.0.1', {peer.Port}) sock:closeSocket()");

        Assert.True(await connection.EndedAsync());
        Assert.True(host.FramesUntil(c => c.Contains("close")));
        host.Frame();
        Assert.Equal(["connect true", "close"], host.Callbacks());
        // The close event is itself logged at error level, so that entry is let through and any
        // other error fails the test.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && !e.Message.Contains("Event.Type.CLOSE"));
    }

    [Fact]
    public async Task BodiesReachTheScriptWithoutACopyOfEachOnTheMainThread()
    {
        // A burst the receive buffer keeps between batches, so only the delivery itself is counted.
        const int Messages = 12, BodySize = 16 * 1024;
        using var connection = await ConnectAsync();
        var body = new byte[BodySize];
        Array.Fill(body, (byte)'b');
        // Replaces the recording callback with one that just adds up lengths, so that building
        // note strings does not take part in the measurement.
        host.Run("received = 0 sock:set_on_receive(function(id, err, body) received = received + #body end)");

        // Sends count messages in one write and steps frames until Lua has counted all their
        // bytes, adding up the managed allocation of the frames alone. The loop contains no await,
        // so both readings around a frame come from the same thread, as the per-thread counter
        // requires.
        async Task<long> MainThreadBytesToDeliver(int count)
        {
            host.Run("received = 0");
            await connection.WriteAsync(Enumerable.Range(0, count).SelectMany(i => WireFrame.Bytes(20, body)).ToArray());
            long allocated = 0;
            var deadline = Environment.TickCount64 + 5000;
            while ((long)host.Run("return received")! < count * BodySize)
            {
                Assert.True(Environment.TickCount64 < deadline, "the messages did not arrive");
                Thread.Sleep(5);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return allocated;
        }

        // The first delivery is a warm-up whose result is dropped, so one-time costs such as JIT
        // compilation and buffer growth do not count against the second.
        await MainThreadBytesToDeliver(4);
        long allocated = await MainThreadBytesToDeliver(Messages);
        // The 12 bodies total 196608 bytes, while the limit is 16384, so even a single managed
        // copy of one body on this thread would fail.
        Assert.True(allocated < BodySize, $"{Messages} bodies of {BodySize} bytes cost the main thread {allocated} bytes");
    }

    [Fact]
    public async Task AClosedSocketLeavesThePumpAfterItsCloseAndLuaCanCollectIt()
    {
        using var connection = await ConnectAsync();

        // The table has weak keys, so it records whether the userdata is alive without keeping it
        // alive. Clearing sock removes the script's own global reference.
        host.Run("held = setmetatable({}, { __mode = 'k' }) held[sock] = true sock:closeSocket() sock = nil");
        Assert.True(host.FramesUntil(c => c.Contains("close")));
        host.Frame();
        Assert.Equal(0, global::XSocket.XSocketManager.Instance.Count);

        // Its callbacks reach the socket's userdata through their upvalues: once the host lets them
        // go, nothing holds the userdata.
        for (int i = 0; i < 3; i++)
        {
            // Host objects and Lua values can hold each other, so a release on one side may make
            // something collectable on the other only in the next round; hence several alternating
            // passes.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            host.Frame();
            host.Run("collectgarbage() collectgarbage()");
        }
        Assert.Equal(true, host.Run("return next(held) == nil"));
    }

    [Fact]
    public async Task CallbacksMayBeGlobalFunctionNamesAndAMissingOneIsSkipped()
    {
        var accept = peer.AcceptAsync();
        // Connects without open_socket, whose listener would install function values. Here the
        // callbacks are names of globals: the connect and receive names exist, the close name does
        // not, and the error callback is nil.
        host.Run($"""
            function on_conn(id) note('named connect') end
            function on_recv(id, err, body) note('named recv ' .. body) end
            sock = CS.XSocketWaper.createXSocket()
            sock:set_listener('on_conn', 'no_such_function', nil)
            sock:set_on_receive('on_recv')
            sock:asyc_connection('127.0.0.1', {peer.Port})
            """);
        using var connection = await accept;
        Assert.True(host.FramesUntil(c => c.Contains("named connect")));

        await connection.WriteAsync(WireFrame.Bytes(5, "hi"u8.ToArray()));
        connection.Socket.Shutdown(SocketShutdown.Send);
        Assert.True(await connection.EndedAsync());
        host.Frame();
        host.Frame();

        Assert.Equal(["named connect", "named recv hi"], host.Callbacks());
    }

    [Fact]
    public async Task ASocketWithoutCallbacksIsPumpedWithoutFailure()
    {
        // The sink is created before the socket so that it also captures what is logged while
        // connecting.
        using var log = new MemoryLogSink();
        var accept = peer.AcceptAsync();
        host.Run($"bare = CS.XSocketWaper.createXSocket() bare:asyc_connection('127.0.0.1', {peer.Port})");
        using (var connection = await accept)
        {
            await connection.WriteAsync(WireFrame.Bytes(5, "hi"u8.ToArray()));
            connection.Socket.Shutdown(SocketShutdown.Send);
            Assert.True(await connection.EndedAsync());
        }

        host.Frame();
        host.Frame();

        Assert.Empty(host.Callbacks());
        // With no callback to record anything, the log entry is the evidence that the close event
        // did pass through the pump.
        Assert.True(log.Contains(LogLevel.Error, "socket关闭 Event.Type.CLOSE 抛给lua"));
        Assert.False(log.Contains("Exception"));
    }
}
