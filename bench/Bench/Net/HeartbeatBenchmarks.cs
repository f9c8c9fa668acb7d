using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Core.Net;
using Engine.Diagnostics;

namespace Bench.Net;

/// <summary>
/// Round trip of the server's heartbeat, answered on the client's receive thread by the standard
/// handler, whose answer writes its warning line to the real log sinks: a log file, and the
/// console's standard error (sent to nowhere here, past the console sink's own writer). The
/// baseline is a plain socket thread that writes an answer of the same size back for each
/// heartbeat; the same client with a handler that only sends the message back shows the client's
/// own share.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 9)]
public class HeartbeatBenchmarks
{
    LoopbackPair pair = null!;
    Socket plainClient = null!;
    Socket plainServer = null!;
    Thread plainEcho = null!;
    Client echoClient = null!;
    Socket echoServer = null!;
    Client client = null!;
    Socket clientServer = null!;
    readonly byte[] heartbeat = FrameStream.Build(1, 8, 0);
    readonly byte[] answer = new byte[16];
    string logFolder = null!;
    FileLogSink log = null!;

    [GlobalSetup]
    public void Setup()
    {
        Console.SetError(TextWriter.Null);
        logFolder = Directory.CreateTempSubdirectory("heartbeat-bench").FullName;
        log = new FileLogSink(Path.Combine(logFolder, "engine.log"));
        EngineLog.AddSink(log);
        pair = new LoopbackPair();
        (plainClient, plainServer) = pair.ConnectPlain();
        plainEcho = new Thread(EchoPlain) { IsBackground = true };
        plainEcho.Start();
        (echoClient, echoServer) = Connect(new AnswerOnlyHandler());
        (client, clientServer) = Connect(new SampleHandler());
    }

    (Client Client, Socket Server) Connect(NetHandle handler)
    {
        var connecting = NetManager.GetInstance().CreateClient(handler);
        connecting.AsycConnect("127.0.0.1", pair.Port);
        var server = pair.Accept();
        SpinWait.SpinUntil(() => connecting.isConnected, TimeSpan.FromSeconds(5));
        return (connecting, server);
    }

    void EchoPlain()
    {
        var frame = new byte[heartbeat.Length];
        var reply = new byte[answer.Length];
        try
        {
            while (true)
            {
                Receive(plainClient, frame);
                plainClient.Send(reply);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    static void Receive(Socket socket, byte[] buffer)
    {
        for (var read = 0; read < buffer.Length;)
        {
            var n = socket.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (n == 0)
                throw new InvalidOperationException("the client closed the connection");
            read += n;
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainSocketEcho()
    {
        plainServer.Send(heartbeat);
        Receive(plainServer, answer);
    }

    [Benchmark]
    public void ClientAnswerWithoutHandlerWork()
    {
        echoServer.Send(heartbeat);
        Receive(echoServer, answer);
    }

    [Benchmark]
    public void ClientHeartbeatAnswer()
    {
        clientServer.Send(heartbeat);
        Receive(clientServer, answer);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Close();
        echoClient.Close();
        clientServer.Dispose();
        echoServer.Dispose();
        plainServer.Dispose();
        plainClient.Dispose();
        pair.Dispose();
        EngineLog.RemoveSink(log);
        log.Dispose();
        Directory.Delete(logFolder, recursive: true);
    }

    /// <summary>Sends each message straight back from the receive thread, and nothing more.</summary>
    sealed class AnswerOnlyHandler : NetHandle
    {
        public bool ProcessEvent(Client c, Event.Type type, int error) => true;

        public bool Event(Client c, Event.Type type, int ex) => true;

        public int Packet(Client c, Package? p)
        {
            c.Send(p);
            return p?.AllSize ?? 0;
        }

        public void Process()
        {
        }
    }
}
