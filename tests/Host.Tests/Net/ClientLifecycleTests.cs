/*
 * Pins down which events a client reports, and in which order, as its connection starts, fails, is
 * replaced and ends. The tests get a client from NetManager with a RecordingHandler and point it
 * at a LoopbackPeer, which accepts, or at a ClosedPort, which refuses. Event lists are compared
 * whole, so an extra or repeated event fails as surely as a missing one. Where nothing more is
 * expected, handler.Process() runs just before the check, so that an event still waiting would be
 * seen.
 */
using System.Net.Sockets;
using System.Reflection;
using Core.Net;
using Engine.Diagnostics;
using Host.Tests.Support;

namespace Host.Tests.Net;

public class ClientLifecycleTests
{
    /// <summary>
    /// When the server ends the stream, the client reports two closes: first CLOSE with
    /// NETERROR_RECEIVE as the reason, then the final CLOSE with 0. Both messages must have been
    /// delivered by then, although they share one write with each other and the end follows at
    /// once.
    /// </summary>
    [Fact]
    public async Task ServerCloseReportsClose2ThenClose0AfterTheMessages()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", listener.Port);
        using (var peer = await listener.AcceptAsync())
        {
            await peer.WriteAsync([.. WireFrame.Bytes(60, [1]), .. WireFrame.Bytes(61, [2])]);
            // Shuts down only the sending side, so the client reads an orderly end of stream and
            // not a reset.
            peer.Socket.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            Assert.True(handler.WaitUntil(h => h.Events.Count == 3));
        }

        Assert.Equal([60u, 61u], handler.Messages.Select(m => m.MessageID));
        Assert.Equal([(Event.Type.CONNECT, 0), (Event.Type.CLOSE, NetError.NETERROR_RECEIVE), (Event.Type.CLOSE, 0)], handler.Events);
        Assert.False(client.isConnected);
    }

    [Fact]
    public void ConnectFailureReportsErrorAndNoClose()
    {
        using var log = new MemoryLogSink();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        using var closed = new ClosedPort();
        Assert.True(client.AsycConnect("127.0.0.1", closed.Port));
        Assert.True(handler.WaitUntil(h => h.Events.Count > 0));
        // Closing after the failure must add nothing: a connection that was never reported open
        // gets no CLOSE.
        client.Close();
        handler.Process();

        Assert.Equal([(Event.Type.ERROR, NetError.NETERROR_CONNECTION)], handler.Events);
        Assert.True(log.Contains(LogLevel.Error, "[Client ConnectCallBack] ConnectCallBackException:"));
    }

    /// <summary>
    /// The failed attempt must free the socket without anyone calling Close. The field is looked up
    /// by its name, so renaming it in Client breaks this test.
    /// </summary>
    [Fact]
    public void AFailedConnectReleasesItsSocket()
    {
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        using var closed = new ClosedPort();
        client.AsycConnect("127.0.0.1", closed.Port);
        Assert.True(handler.WaitUntil(h => h.Events.Count > 0));

        // The socket is private; only its handle shows whether the failed attempt let it go.
        var socket = (Socket)typeof(Client).GetField("c", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(client)!;
        // Polls because the handle may be released a little after the error event is seen.
        Assert.True(SpinWait.SpinUntil(() => socket.SafeHandle.IsClosed, TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// One case has a host that is not an address, the other a port above the limit of 65535. Both
    /// fail before any attempt begins, so AsycConnect still returns true and the failure shows only
    /// in the log, not as an event.
    /// </summary>
    [Theory]
    [InlineData("not an address", 80)]
    [InlineData("127.0.0.1", 70000)]
    public void ConnectThatCannotStartIsLoggedAndReportsNothing(string host, int port)
    {
        using var log = new MemoryLogSink();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        Assert.True(client.AsycConnect(host, port));
        client.Close();
        handler.Process();

        Assert.Empty(handler.Events);
        Assert.True(log.Contains(LogLevel.Error, "[Client AsycConnect] AsycConnectException:"));
    }

    [Fact]
    public async Task MessagesSentBeforeTheConnectionCompletesAreDiscarded()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        // Send returns true here although the message is dropped, so its result does not tell
        // whether anything was written.
        Assert.True(client.Send(new PackageEx { MessageID = 70, Data = WireFrame.Text("early") }));
        client.AsycConnect("127.0.0.1", listener.Port);
        using var peer = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CONNECT, 0)));
        client.Send(new PackageEx { MessageID = 71, Data = WireFrame.Text("late") });

        // Frames keep their order, so finding 71 first proves that 70 was not held back and sent
        // on connect.
        var first = await peer.ReadFrameAsync();
        Assert.Equal((71u, "late"), (first.MessageId, System.Text.Encoding.UTF8.GetString(first.Body)));
        Assert.False(client.Send(null));
        client.Close();
    }

    /// <summary>
    /// Close is called once before any connection and twice after one, and only the first call on
    /// the open connection yields an event. Send on the closed client still returns true, and the
    /// peer sees the end of the stream and no frame.
    /// </summary>
    [Fact]
    public async Task CloseReportsOnceAndLeavesTheClientInert()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.Close();
        client.AsycConnect("127.0.0.1", listener.Port);
        using var peer = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CONNECT, 0)));

        client.Close();
        client.Close();
        Assert.True(client.Send(new PackageEx { MessageID = 80, Data = [1] }));
        handler.Process();

        Assert.False(client.isConnected);
        Assert.Equal([(Event.Type.CONNECT, 0), (Event.Type.CLOSE, 0)], handler.Events);
        Assert.True(await peer.EndedAsync());
    }

    [Fact]
    public async Task SecondConnectClosesTheOldSocketAndTakesANewId()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", listener.Port);
        using var first = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Events.Count == 1));
        var firstId = client.SocketID;

        // Connecting again without a Close makes the client close the old connection itself, which
        // puts a CLOSE with 0 between the two CONNECT events.
        client.AsycConnect("127.0.0.1", listener.Port);
        using var second = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Events.Count == 3));

        Assert.Equal([(Event.Type.CONNECT, 0), (Event.Type.CLOSE, 0), (Event.Type.CONNECT, 0)], handler.Events);
        Assert.NotEqual(firstId, client.SocketID);
        Assert.True(await first.EndedAsync());
        // Must travel over the second socket; the first has already been seen to end.
        client.Send(new PackageEx { MessageID = 90 });
        Assert.Equal(90u, (await second.ReadFrameAsync()).MessageId);
        client.Close();
    }

    [Fact]
    public async Task CloseWhileConnectingAbandonsTheConnectSilently()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        client.AsycConnect("127.0.0.1", listener.Port);
        client.Close();
        // The system can complete the handshake even after the client has given up, so the
        // listener still gets a connection to accept.
        using var peer = await listener.AcceptAsync();
        client.Send(new PackageEx { MessageID = 91 });

        // Also proves that message 91 was not written, since one received byte would make
        // EndedAsync return false.
        Assert.True(await peer.EndedAsync());
        handler.Process();
        // A connect that completed inside AsycConnect was already reported, and then its close is too.
        Assert.True(handler.Events is [] or [(Event.Type.CONNECT, 0), (Event.Type.CLOSE, 0)], string.Join(",", handler.Events));
        Assert.False(client.isConnected);
    }

    /// <summary>
    /// With IsNeedExchangeKey set, a completed connection first sends an empty key request and
    /// holds back CONNECT. No key is answered here, so the CLOSE caused by Close is the only event.
    /// </summary>
    [Fact]
    public async Task AClientThatNeedsAKeyAsksForItInsteadOfReportingConnect()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.IsNeedExchangeKey = true;

        client.AsycConnect("127.0.0.1", listener.Port);
        using var peer = await listener.AcceptAsync();
        var request = await peer.ReadFrameAsync();

        Assert.Equal((Client.CLIENT_KEY_MESSAGE_REQUEST_ID, 0), (request.MessageId, request.Length));
        client.Close();
        Assert.True(handler.WaitUntil(h => h.Events.Count > 0));
        Assert.Equal([(Event.Type.CLOSE, 0)], handler.Events);
    }

    /// <summary>
    /// Connect gives its outcome as a return value, and the handler hears nothing of failure or
    /// success. The same client is used for both calls, so a refused attempt must leave it able to
    /// connect.
    /// </summary>
    [Fact]
    public async Task BlockingConnectWritesButReportsNothing()
    {
        using var log = new MemoryLogSink();
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        using var closed = new ClosedPort();
        Assert.False(client.Connect("127.0.0.1", closed.Port));
        Assert.True(log.Contains(LogLevel.Error, "[Client Connect] ConnectException:"));
        Assert.True(client.Connect("127.0.0.1", listener.Port));
        using var peer = await listener.AcceptAsync();
        client.Send(new PackageEx { MessageID = 92 });

        Assert.Equal(92u, (await peer.ReadFrameAsync()).MessageId);
        handler.Process();
        // Checked before Close, so that an event from closing cannot blur the result.
        Assert.Empty(handler.Events);
        client.Close();
    }
}
