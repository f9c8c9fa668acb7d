using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Core.Net;
using Engine.Diagnostics;

namespace Bench.Net;

/// <summary>
/// Round trip of the server's heartbeat: answered on the client's receive thread by the standard
/// handler, against a plain socket thread that writes each frame straight back. Each answer writes
/// its warning line to the real log sinks: a log file, and the console's standard error (sent to
/// nowhere here, past the console sink's own writer).
/// </summary>
public class HeartbeatBenchmarks
{
    LoopbackPair pair = null!;
    Socket plainClient = null!;
    Socket plainServer = null!;
    Socket clientServer = null!;
    Client client = null!;
    Thread plainEcho = null!;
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
        client = NetManager.GetInstance().CreateClient(new SampleHandler());
        client.AsycConnect("127.0.0.1", pair.Port);
        clientServer = pair.Accept();
        SpinWait.SpinUntil(() => client.isConnected, TimeSpan.FromSeconds(5));
    }

    void EchoPlain()
    {
        var frame = new byte[16];
        try
        {
            while (Receive(plainClient, frame))
                plainClient.Send(frame);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    static bool Receive(Socket socket, byte[] buffer)
    {
        for (var read = 0; read < buffer.Length;)
        {
            var n = socket.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (n == 0)
                return false;
            read += n;
        }
        return true;
    }

    [Benchmark(Baseline = true)]
    public void PlainSocketEcho()
    {
        plainServer.Send(heartbeat);
        Receive(plainServer, answer);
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
        plainServer.Dispose();
        plainClient.Dispose();
        clientServer.Dispose();
        pair.Dispose();
        EngineLog.RemoveSink(log);
        log.Dispose();
        Directory.Delete(logFolder, recursive: true);
    }
}
