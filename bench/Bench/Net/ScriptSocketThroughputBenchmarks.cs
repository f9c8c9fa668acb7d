using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Host;
using LuaBinding;
using XSocket;

namespace Bench.Net;

/// <summary>
/// Messages per second from a loopback server into a script's <c>on_receive</c>: through the client,
/// the socket bridge's handler and the frame pump into Lua, against the fair floor: a plain socket
/// reader that cuts each frame, copies (and inflates) its body and makes one raw Lua call with it.
/// The reader that only cuts frames is there for reference.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 9)]
public class ScriptSocketThroughputBenchmarks
{
    const int Messages = 2000;

    LoopbackPair pair = null!;
    Socket plainClient = null!;
    Socket plainServer = null!;
    Socket scriptServer = null!;
    Socket floorClient = null!;
    Socket floorServer = null!;
    KeraLua.Lua raw = null!;
    int rawReceive;
    LuaEnv env = null!;
    byte[] stream = null!;
    readonly byte[] plainBuffer = new byte[Core.Net.Client.ReceiveBufferSize];

    [Params(50, 4096)]
    public int BodySize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        pair = new LoopbackPair();
        (plainClient, plainServer) = pair.ConnectPlain();
        (floorClient, floorServer) = pair.ConnectPlain();
        stream = FrameStream.Build(Messages, BodySize, 7);
        raw = new KeraLua.Lua(openLibs: true);
        raw.DoString("count, bytes = 0, 0 function on_receive(id, err, body) count = count + 1 bytes = bytes + #body end");
        raw.GetGlobal("on_receive");
        rawReceive = raw.Ref(KeraLua.LuaRegistry.Index);

        HostComposition.Compose();
        env = LuaEnvSingleton.Instance;
        env.DoString($"""
            count, bytes, connected = 0, 0, false
            sock = CS.XSocketWaper.createXSocket()
            sock:set_listener(function() connected = true end, nil, nil)
            sock:set_on_receive(function(id, err, body) count = count + 1 bytes = bytes + #body end)
            sock:asyc_connection('127.0.0.1', {pair.Port})
            """);
        scriptServer = pair.Accept();
        SpinWait.SpinUntil(() => { XSocketManager.Instance.updateProcess(); return env.GetGlobal("connected") is true; }, TimeSpan.FromSeconds(5));
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public void FloorCutCopyInflateRawLuaCall()
    {
        var writing = floorServer.SendAsync(stream, SocketFlags.None);
        FrameStream.CutCopyInflateAndCall(floorClient, plainBuffer, Messages, raw, rawReceive);
        writing.GetAwaiter().GetResult();
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void PlainSocketCutsFrames()
    {
        var writing = plainServer.SendAsync(stream, SocketFlags.None);
        FrameStream.CutFrames(plainClient, plainBuffer, Messages);
        writing.GetAwaiter().GetResult();
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void ClientBridgeAndPumpIntoLua()
    {
        env.DoString("count = 0");
        var writing = scriptServer.SendAsync(stream, SocketFlags.None);
        while (true)
        {
            XSocketManager.Instance.updateProcess();
            // A raw read of the global: a call through Lua per pump would add to the pump's own cost.
            if (env.GetGlobal("count") is long n && n >= Messages)
                break;
            Thread.Yield();
        }
        writing.GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        env.DoString("sock:closeSocket()");
        XSocketManager.Instance.updateProcess();
        LuaEnvSingleton.destroyEnv();
        raw.Close();
        floorClient.Dispose();
        floorServer.Dispose();
        plainClient.Dispose();
        plainServer.Dispose();
        scriptServer.Dispose();
        pair.Dispose();
    }
}
