/*
 * Checks the bytes a client puts on the wire: header layout, the compression threshold, large
 * writes and sends from several threads. Messages go in through Client.Send and are read back raw
 * from the LoopbackPeer, so the client's own receiving code plays no part in the result.
 */
using Core.Net;

namespace Host.Tests.Net;

public class ClientSendTests
{
    /// <summary>
    /// The word is the first four header bytes. The error id sits above the compression bit, so
    /// error 5 gives 5 * 2 = 0x0A, and id 0x1234 follows with its low byte first. Sizes 100 and 101
    /// lie on either side of the threshold: only the second sets the lowest bit.
    /// </summary>
    [Theory]
    [InlineData(0x1234u, 5u, 0, new byte[] { 0x0A, 0x00, 0x34, 0x12 })]
    [InlineData(7u, 0u, 100, new byte[] { 0x00, 0x00, 0x07, 0x00 })]
    [InlineData(7u, 0u, 101, new byte[] { 0x01, 0x00, 0x07, 0x00 })]
    public async Task MessagesReachTheWireFramedAndCompressedAbove100Bytes(uint id, uint error, int size, byte[] word)
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", listener.Port);
        using var peer = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CONNECT, 0)));
        var body = WireFrame.Pattern(size);

        client.Send(new PackageEx { MessageID = id, ErrorID = error, Data = body });
        var header = await peer.ReadAsync(8);
        var frame = WireFrame.ParseHeader(header);
        var sent = await peer.ReadAsync(frame.Length);

        Assert.Equal(word, header[..4]);
        Assert.Equal(body, frame.Compressed ? WireFrame.Gunzip(sent) : sent);
        // For a compressed body the header must carry the length on the wire, not the original
        // size.
        Assert.Equal(size > 100 ? sent.Length : size, frame.Length);
        client.Close();
    }

    [Fact]
    public async Task AMessageLargerThanTheSocketBuffersIsWrittenWhole()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", listener.Port);
        using var peer = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CONNECT, 0)));
        // 8 MiB of random bytes, which gzip cannot shrink. Reading starts only after both sends,
        // so Send must not wait for the peer.
        var body = new byte[8 << 20];
        new Random(5).NextBytes(body);

        client.Send(new PackageEx { MessageID = 3, Data = body });
        client.Send(new PackageEx { MessageID = 4, Data = [1] });
        var big = await peer.ReadFrameAsync();
        var small = await peer.ReadFrameAsync();

        Assert.Equal(body, WireFrame.Gunzip(big.Body));
        // A lost or doubled byte in the big frame would shift this one and spoil its header.
        Assert.Equal(4u, small.MessageId);
        Assert.Equal([1], small.Body);
        client.Close();
    }

    [Fact]
    public async Task ManySendsFromSeveralThreadsArriveWholeAndInPerThreadOrder()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", listener.Port);
        using var peer = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CONNECT, 0)));
        const int PerThread = 500;

        var senders = Enumerable.Range(1, 4).Select(thread => Task.Run(() =>
        {
            // The message id carries the thread number and the first four bytes the index. Body
            // sizes run from 4 to 303 bytes, so plain and compressed frames are mixed.
            for (var i = 0; i < PerThread; i++)
                client.Send(new PackageEx { MessageID = (uint)thread, Data = [.. BitConverter.GetBytes(i), .. WireFrame.Pattern(i % 300)] });
        })).ToArray();
        // The next index expected from each thread, addressed directly by ids 1 to 4; entry 0
        // stays unused.
        var next = new int[5];
        for (var n = 0; n < 4 * PerThread; n++)
        {
            var frame = await peer.ReadFrameAsync();
            var body = frame.Compressed ? WireFrame.Gunzip(frame.Body) : frame.Body;
            var i = BitConverter.ToInt32(body);
            // Threads may interleave freely, but a lost, repeated or reordered message within one
            // thread breaks its count.
            Assert.Equal(next[frame.MessageId]++, i);
            Assert.Equal(WireFrame.Pattern(i % 300), body[4..]);
        }
        await Task.WhenAll(senders);
        client.Close();
    }
}
