/*
 * Checks how the client turns received bytes into messages: framing across reads, inflating,
 * heartbeat echoes and the handling of frames it must reject. ConnectAsync opens a connection for
 * most of the tests, which then write hand-built WireFrame bytes through the peer and look at what
 * the handler recorded. Frames are delivered in the order sent, so a later frame often serves as a
 * marker that the ones before it have been dealt with.
 */
using Core.Net;
using Engine.Diagnostics;
using Host;

namespace Host.Tests.Net;

public class ClientReceiveTests
{
    /// <summary>
    /// Returns only after CONNECT has been recorded, so the event lists of the callers start with
    /// it. The caller owns the peer and must dispose of it; the client is left for the test to
    /// close.
    /// </summary>
    static async Task<(Client Client, RecordingHandler Handler, PeerConnection Peer)> ConnectAsync(LoopbackPeer listener)
    {
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", listener.Port);
        var peer = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CONNECT, 0)));
        return (client, handler, peer);
    }

    static uint[] Ids(RecordingHandler h) => [.. h.Messages.Select(m => m.MessageID)];

    [Fact]
    public async Task TwoMessagesInOneWriteAreDeliveredInOrder()
    {
        using var listener = new LoopbackPeer();
        var (client, handler, peer) = await ConnectAsync(listener);
        using var _ = peer;

        await peer.WriteAsync([.. WireFrame.Bytes(11, [1]), .. WireFrame.Bytes(12, [2, 2], errorId: 3)]);

        Assert.True(handler.WaitUntil(h => h.Messages.Count == 2));
        Assert.Equal([11u, 12u], Ids(handler));
        Assert.Equal(3u, handler.Messages[1].ErrorID);
        Assert.Equal([2, 2], handler.Messages[1].Data);
        Assert.Same(client, handler.Messages[0].C);
        client.Close();
    }

    /// <summary>
    /// The second frame is 308 bytes long and arrives in three pieces: 3 bytes of header, then 97
    /// bytes holding the other 5 of the header and 92 of the body, then the last 208.
    /// </summary>
    [Fact]
    public async Task PartialHeaderAndSplitBodyAreKeptUntilTheMessageCompletes()
    {
        using var listener = new LoopbackPeer();
        var (client, handler, peer) = await ConnectAsync(listener);
        using var _ = peer;
        var split = WireFrame.Bytes(21, WireFrame.Pattern(300));

        // The partial header rides behind a whole message, so it is in the buffer once that one arrives.
        await peer.WriteAsync([.. WireFrame.Bytes(20, [9]), .. split[..3]]);
        Assert.True(handler.WaitUntil(h => h.Messages.Count == 1));
        await peer.WriteAsync(split[3..100]);
        // Gives the client time to read the middle piece on its own; without the pause it could
        // arrive joined to the last one.
        await Task.Delay(20);
        await peer.WriteAsync(split[100..]);

        Assert.True(handler.WaitUntil(h => h.Messages.Count == 2));
        Assert.Equal([20u, 21u], Ids(handler));
        Assert.Equal(WireFrame.Pattern(300), handler.Messages[1].Data);
        client.Close();
    }

    /// <summary>
    /// The flag alone does not prove that a body is gzip: the 3-byte case is flagged but plain, and
    /// must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(3, false)]
    public async Task FlaggedBodiesAreDeliveredInflated(int size, bool gzip)
    {
        using var listener = new LoopbackPeer();
        var (client, handler, peer) = await ConnectAsync(listener);
        using var _ = peer;
        var body = WireFrame.Pattern(size);

        await peer.WriteAsync(WireFrame.Bytes(30, gzip ? WireFrame.Gzip(body) : body, compressed: true));

        Assert.True(handler.WaitUntil(h => h.Messages.Count == 1));
        Assert.Equal(body, handler.Messages[0].Data);
        client.Close();
    }

    [Fact]
    public async Task AMessageFillingTheWholeReceiveBufferIsDelivered()
    {
        using var listener = new LoopbackPeer();
        var (client, handler, peer) = await ConnectAsync(listener);
        using var _ = peer;
        // The longest body allowed, as the 8 header bytes take up the rest of the buffer.
        var body = WireFrame.Pattern(Client.ReceiveBufferSize - 8);

        // The empty frame behind it shows that the client can go on reading after its buffer was
        // completely full.
        await peer.WriteAsync([.. WireFrame.Bytes(31, body), .. WireFrame.Bytes(32, [])]);

        Assert.True(handler.WaitUntil(h => h.Messages.Count == 2));
        Assert.Equal(body, handler.Messages[0].Data);
        Assert.Equal(32u, handler.Messages[1].MessageID);
        client.Close();
    }

    /// <summary>
    /// An echo goes through the normal send path, so the 200-byte body comes back compressed and
    /// the 8-byte one plain.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(200, true)]
    public async Task HeartbeatIsEchoedWithTheSameBodyAndNotDelivered(int size, bool compressedEcho)
    {
        using var listener = new LoopbackPeer();
        var (client, handler, peer) = await ConnectAsync(listener);
        using var _ = peer;
        var body = WireFrame.Pattern(size);

        // Message 40 follows the heartbeat; had the heartbeat been delivered too, its id 0 would
        // stand before 40 in the list.
        await peer.WriteAsync([.. WireFrame.Bytes(0, body), .. WireFrame.Bytes(40, [])]);
        var echo = await peer.ReadFrameAsync();

        Assert.Equal((0u, 0u, compressedEcho), (echo.MessageId, echo.ErrorId, echo.Compressed));
        Assert.Equal(body, compressedEcho ? WireFrame.Gunzip(echo.Body) : echo.Body);
        Assert.True(handler.WaitUntil(h => h.Messages.Count == 1));
        Assert.Equal([40u], Ids(handler));
        client.Close();
    }

    /// <summary>
    /// The length argument overrides the real one, so these frames claim bodies that are not there.
    /// ReceiveBufferSize - 7 is the smallest illegal length, one more than fits beside the header.
    /// The two extremes would catch a check that adds 8 to the length and overflows. The last frame
    /// is small on the wire, because zeros compress well, but inflates to one byte more than the
    /// setting allows.
    /// </summary>
    public static TheoryData<string, byte[]> BadFrames => new()
    {
        { "negative length", WireFrame.Bytes(1, [], length: -1) },
        { "most negative length", WireFrame.Bytes(1, [], length: int.MinValue) },
        { "one byte over the buffer", WireFrame.Bytes(1, [], length: Client.ReceiveBufferSize - 7) },
        { "largest length", WireFrame.Bytes(1, [], length: int.MaxValue) },
        { "corrupt gzip", WireFrame.Bytes(1, [0x1F, 0x8B, 8, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0, 3, 1, 2, 3], compressed: true) },
        { "inflates past the cap", WireFrame.Bytes(1, WireFrame.Gzip(new byte[new HostSettings().NetMessageMaxInflatedBytes + 1]), compressed: true) },
    };

    /// <summary>
    /// A good frame goes ahead of the bad one in the same write, and must still be delivered before
    /// the error ends the connection.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFrames))]
    public async Task BadFrameEndsTheConnectionWithErrorThenClose(string name, byte[] frame)
    {
        using var log = new MemoryLogSink();
        using var listener = new LoopbackPeer();
        var (client, handler, peer) = await ConnectAsync(listener);
        using var _ = peer;

        // The peer keeps its end open: only the client can end this connection.
        await peer.WriteAsync([.. WireFrame.Bytes(50, [5]), .. frame]);

        Assert.True(handler.WaitUntil(h => h.Events.Count == 3), name);
        Assert.Equal([(Event.Type.CONNECT, 0), (Event.Type.ERROR, NetError.NETERROR_RECEIVE), (Event.Type.CLOSE, 0)], handler.Events);
        Assert.Equal([50u], Ids(handler));
        Assert.False(client.isConnected);
        Assert.True(log.Contains(LogLevel.Error, "[Client ReceiveCallBack] 消息接收异常:"));
        Assert.True(await peer.EndedAsync());
    }

    [Fact]
    public async Task APeerThatSendsHeartbeatsButNeverReadsTheEchoesIsClosedWithAnError()
    {
        using var listener = new LoopbackPeer();
        var (client, handler, peer) = await ConnectAsync(listener);
        using var _ = peer;
        // Random bodies do not compress, so every echo is as long as its heartbeat.
        var heartbeat = WireFrame.Bytes(0, RandomBytes(Client.ReceiveBufferSize - 8));
        // The client's cap on bytes queued for sending. The peer never reads, so the echoes fill
        // the socket buffers first and this queue after them.
        long limit = new HostSettings().NetSendQueueMaxBytes;

        // Sending up to four times the cap leaves room for what the socket buffers absorb, and
        // still ends the loop if the client never gives up.
        for (long sent = 0; sent < 4 * limit && !handler.Has(Event.Type.ERROR, NetError.NETERROR_SEND); sent += heartbeat.Length)
        {
            try
            {
                await peer.WriteAsync(heartbeat);
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or OperationCanceledException)
            {
                // A write fails when the client has closed the connection, or is cancelled when it
                // stays blocked for the whole timeout; the checks below decide which outcome is
                // acceptable.
                break;
            }
            // Lets the loop condition see the error event during the flood and stop early.
            handler.Process();
        }

        Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CLOSE, 0)), $"events {string.Join(",", handler.Events)}");
        Assert.Contains((Event.Type.ERROR, NetError.NETERROR_SEND), handler.Events);
        Assert.False(client.isConnected);
    }

    static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        new Random(5).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Throws from Packet, which the client calls while receiving and not from the test's own
    /// thread.
    /// </summary>
    sealed class FailingPacketHandler : SampleHandler
    {
        public override int Packet(Client c, Package? p) => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public async Task AHandlerFailingOnTheReceiveThreadEndsTheConnectionNotTheProcess()
    {
        using var log = new MemoryLogSink();
        using var listener = new LoopbackPeer();
        var handler = new FailingPacketHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", listener.Port);
        using var peer = await listener.AcceptAsync();

        await peer.WriteAsync(WireFrame.Bytes(1, [1]));

        // The peer sends nothing more and keeps its side open, so this end can only come from the
        // client reacting to the exception.
        Assert.True(await peer.EndedAsync());
        Assert.False(client.isConnected);
        Assert.True(log.Contains(LogLevel.Error, "handler broke"));
    }
}
