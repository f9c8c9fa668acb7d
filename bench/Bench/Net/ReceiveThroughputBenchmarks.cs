/*
 * Sends the same 2,000 framed messages over two loopback connections and times how fast they are
 * taken in, once by a bare socket and once by a client whose handler queue is drained on the
 * benchmark's own thread. Both benchmarks start the send without waiting, read until the full
 * count is in, and only then wait for the send, so a failed send surfaces and no call overlaps the
 * next.
 */
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Core.Net;

namespace Bench.Net;

/// <summary>
/// Messages per second from a loopback server into a consumer on the main side: through the client,
/// its framing and decoding and the handler's queue, against a plain socket reader that only cuts frames.
/// </summary>
[MemoryDiagnoser]
public class ReceiveThroughputBenchmarks
{
    const int Messages = 2000;

    LoopbackPair pair = null!;
    Socket plainClient = null!;
    Socket plainServer = null!;
    Socket clientServer = null!;
    Client client = null!;
    SampleHandler handler = null!;
    CountingModule consumer = null!;
    byte[] stream = null!;
    readonly byte[] plainBuffer = new byte[Client.ReceiveBufferSize];

    [Params(50, 4096)]
    public int BodySize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        pair = new LoopbackPair();
        (plainClient, plainServer) = pair.ConnectPlain();
        handler = new SampleHandler();
        consumer = new CountingModule();
        handler.AddModule(consumer);
        client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", pair.Port);
        clientServer = pair.Accept();
        stream = FrameStream.Build(Messages, BodySize, 7);
        // Accepting on the server side does not mean the client has noted its connection yet, so
        // setup polls for that, for five seconds at most.
        SpinWait.SpinUntil(() => client.isConnected, TimeSpan.FromSeconds(5));
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public void PlainSocketCutsFrames()
    {
        // Not awaited here: with 4,096-byte bodies the stream exceeds 8 million bytes, and a send
        // that waited could stall on full socket buffers before reading began.
        var writing = plainServer.SendAsync(stream, SocketFlags.None);
        FrameStream.CutFrames(plainClient, plainBuffer, Messages);
        writing.GetAwaiter().GetResult();
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void ClientHandlerToMainSide()
    {
        // Must be zeroed before the send, because the loop below ends on this count and the
        // previous call left it at 2,000 or more.
        consumer.Count = 0;
        var writing = clientServer.SendAsync(stream, SocketFlags.None);
        while (consumer.Count < Messages)
        {
            handler.Process();
            if (consumer.Count < Messages)
                Thread.Yield();
        }
        writing.GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Close();
        plainClient.Dispose();
        plainServer.Dispose();
        clientServer.Dispose();
        pair.Dispose();
    }
}
