/*
 * Feeds a real client random, bit-flipped and truncated byte streams and checks how each
 * connection ends. NextStream makes the bytes, Judge works out from the framing rules alone what
 * the client must do with them, and the test compares that with the events and message count the
 * handler recorded. The generators draw from one seeded Random, so the order of the draws decides
 * every stream; adding or moving a draw changes all the later ones.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Core.Net;

namespace Host.Tests.Net;

/// <summary>Random and mutated byte streams from a loopback server: the client never crashes or stalls.</summary>
public class ClientFuzzTests
{
    /// <summary>
    /// Whichever of MaxRounds and Budget runs out first ends the loop. The clock is read only
    /// between rounds, so a round that has begun is finished.
    /// </summary>
    const int MaxRounds = 1000;
    /// <summary>
    /// Fixed, so that the round number in a failure message leads back to the same stream.
    /// </summary>
    const int Seed = 20261223;
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(4);

    enum Verdict
    {
        /// <summary>
        /// No frame broke a rule. An unfinished frame at the end still counts as whole, because the
        /// client can only wait for the rest of it.
        /// </summary>
        Whole,
        /// <summary>
        /// A frame that the client must reject as soon as it can judge it.
        /// </summary>
        Bad,
    }

    /// <summary>
    /// How the client must judge a stream, following the framing rules independently; counts the
    /// messages that reach the main thread (heartbeats are answered instead).
    /// </summary>
    static (Verdict Verdict, int Messages) Judge(byte[] stream)
    {
        var offset = 0;
        var messages = 0;
        while (stream.Length - offset >= 8)
        {
            var flagged = (stream[offset] & 1) == 1;
            var length = BinaryPrimitives.ReadInt32LittleEndian(stream.AsSpan(offset + 4));
            // Header and body share the receive buffer, so the longest legal body is
            // ReceiveBufferSize - 8. This is decided from the header alone, before asking whether
            // the body has arrived.
            if (length < 0 || length > Client.ReceiveBufferSize - 8)
                return (Verdict.Bad, messages);
            if (stream.Length - offset - 8 < length)
                break;
            var body = stream.AsSpan(offset + 8, length).ToArray();
            // An empty body is accepted even when flagged, since there is nothing to inflate.
            if (flagged && body.Length > 0 && !Inflates(body))
                return (Verdict.Bad, messages);
            if (BinaryPrimitives.ReadUInt16LittleEndian(stream.AsSpan(offset + 2)) != 0)
                messages++;
            offset += 8 + length;
        }
        return (Verdict.Whole, messages);
    }

    static bool Inflates(byte[] body)
    {
        try
        {
            return Core.Util.Data.DecompressGZib(body, out _);
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    static byte[] ValidStream(Random random)
    {
        var stream = new List<byte>();
        for (var i = random.Next(1, 6); i > 0; i--)
        {
            var body = new byte[random.Next(0, 400)];
            random.NextBytes(body);
            var compress = random.Next(3) == 0;
            stream.AddRange(WireFrame.Bytes((uint)random.Next(1, 65536), compress ? WireFrame.Gzip(body) : body, compressed: compress));
        }
        return [.. stream];
    }

    static byte[] NextStream(Random random)
    {
        switch (random.Next(3))
        {
            case 0:
                var noise = new byte[random.Next(1, 600)];
                random.NextBytes(noise);
                return noise;
            case 1:
                var mutated = ValidStream(random);
                // One to three single-bit flips keep the frames close to valid, so they can hit a
                // flag, an id, a length or a body.
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                    mutated[random.Next(mutated.Length)] ^= (byte)(1 << random.Next(8));
                return mutated;
            default:
                var cut = ValidStream(random);
                return cut[..random.Next(1, cut.Length + 1)];
        }
    }

    [Fact]
    public async Task EveryStreamEndsInCloseAndEveryBadOneInErrorFirst()
    {
        var random = new Random(Seed);
        using var listener = new LoopbackPeer();
        var clock = Stopwatch.StartNew();
        var bad = 0;
        for (var round = 0; round < MaxRounds && clock.Elapsed < Budget; round++)
        {
            var stream = NextStream(random);
            var (verdict, messages) = Judge(stream);
            var handler = new RecordingHandler();
            var client = NetManager.GetInstance().CreateClient(handler);
            client.AsycConnect("127.0.0.1", listener.Port);
            using var peer = await listener.AcceptAsync();
            var drain = peer.DrainAsync();
            Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CONNECT, 0)), $"seed {Seed} round {round}: no CONNECT");

            await peer.WriteAsync(stream);
            // Ending the sending side lets the client finish a whole stream. After a bad one the
            // peer stays open, so the client has to end the connection itself.
            if (verdict == Verdict.Whole)
                peer.Socket.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            else
                bad++;

            var context = $"seed {Seed} round {round} stream {Convert.ToHexString(stream[..Math.Min(64, stream.Length)])}";
            Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CLOSE, 0)), $"{context}: stalled, events {string.Join(",", handler.Events)}");
            var expected = verdict == Verdict.Bad
                ? (Event.Type.ERROR, NetError.NETERROR_RECEIVE)
                : (Event.Type.CLOSE, NetError.NETERROR_RECEIVE);
            Assert.True(handler.Events is [(Event.Type.CONNECT, 0), var ending, (Event.Type.CLOSE, 0)] && ending == expected,
                $"{context}: events {string.Join(",", handler.Events)}, expected {verdict}");
            Assert.True(messages == handler.Messages.Count, $"{context}: {handler.Messages.Count} of {messages} messages, events {string.Join(",", handler.Events)}");
            await drain;
        }
        // Guards against a run that passes without having exercised the error path.
        Assert.True(bad > 0, $"seed {Seed}: no bad stream was tried");
    }
}
