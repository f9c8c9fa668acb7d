/*
 * Checks which events a client reports over its life: connecting, failing to connect, closing from
 * either side, reconnecting and asking for a key. Each test creates a client with a
 * RecordingHandler, connects it to a loopback listener or a closed port, and compares the recorded
 * events as an exact list. Where a test expects silence it calls Process first, so that anything
 * still queued would show. The peer's end of the connection proves that the socket was really
 * closed, not only reported so.
 */
using System.Net.Sockets;
using System.Reflection;
using Core.Net;
using Engine.Diagnostics;
using Host.Tests.Support;

namespace Host.Tests.Net;

public class ClientLifecycleTests
{
    [Fact]
    public async Task Server_close_reports_close_2_then_close_0_after_the_messages()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", listener.Port);
        using (var peer = await listener.AcceptAsync())
        {
            await peer.WriteAsync([.. WireFrame.Bytes(60, [1]), .. WireFrame.Bytes(61, [2])]);
            // Ends only the sending side, so the client reads both messages first and then the end
            // of the stream.
            peer.Socket.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            Assert.True(handler.WaitUntil(h => h.Events.Count == 3));
        }

        Assert.Equal([60u, 61u], handler.Messages.Select(m => m.MessageID));
        // A close by the peer gives two CLOSE events, the first with the reason and the second
        // with 0.
        Assert.Equal([(Event.Type.CONNECT, 0), (Event.Type.CLOSE, NetError.NETERROR_RECEIVE), (Event.Type.CLOSE, 0)], handler.Events);
        Assert.False(client.isConnected);
    }

    [Fact]
    public void Connect_failure_reports_error_and_no_close()
    {
        using var log = new MemoryLogSink();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        using var closed = new ClosedPort();
        // True says only that the attempt was begun; the refusal arrives later as an event.
        Assert.True(client.AsycConnect("127.0.0.1", closed.Port));
        Assert.True(handler.WaitUntil(h => h.Events.Count > 0));
        // Closing after a failed connect must add no CLOSE event, since no CONNECT was ever
        // reported.
        client.Close();
        handler.Process();

        Assert.Equal([(Event.Type.ERROR, NetError.NETERROR_CONNECTION)], handler.Events);
        Assert.True(log.Contains(LogLevel.Error, "[Client ConnectCallBack] ConnectCallBackException:"));
    }

    [Fact]
    public void A_failed_connect_releases_its_socket()
    {
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        using var closed = new ClosedPort();
        client.AsycConnect("127.0.0.1", closed.Port);
        Assert.True(handler.WaitUntil(h => h.Events.Count > 0));

        // The socket is private; only its handle shows whether the failed attempt let it go.
        var socket = (Socket)typeof(Client).GetField("c", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(client)!;
        // The field is looked up by its name, so renaming it in Client breaks this test. The
        // handle may close slightly after the event is seen, hence the polling.
        Assert.True(SpinWait.SpinUntil(() => socket.SafeHandle.IsClosed, TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// One row has a host that is no address, the other a port above the highest, 65535. Both fail
    /// before any connection attempt is under way.
    /// </summary>
    [Theory]
    [InlineData("not an address", 80)]
    [InlineData("127.0.0.1", 70000)]
    public void Connect_that_cannot_start_is_logged_and_reports_nothing(string host, int port)
    {
        using var log = new MemoryLogSink();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        // The result is true here as well, so a caller learns of this failure only from the log.
        Assert.True(client.AsycConnect(host, port));
        client.Close();
        handler.Process();

        Assert.Empty(handler.Events);
        Assert.True(log.Contains(LogLevel.Error, "[Client AsycConnect] AsycConnectException:"));
    }

    [Fact]
    public async Task Messages_sent_before_the_connection_completes_are_discarded()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        // Send answers true although the message is dropped, so its result does not promise
        // delivery.
        Assert.True(client.Send(new PackageEx { MessageID = 70, Data = WireFrame.Text("early") }));
        client.AsycConnect("127.0.0.1", listener.Port);
        using var peer = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CONNECT, 0)));
        client.Send(new PackageEx { MessageID = 71, Data = WireFrame.Text("late") });

        var first = await peer.ReadFrameAsync();
        // The first frame to arrive is 71, which shows that 70 was not kept and sent after
        // connecting.
        Assert.Equal((71u, "late"), (first.MessageId, System.Text.Encoding.UTF8.GetString(first.Body)));
        Assert.False(client.Send(null));
        client.Close();
    }

    [Fact]
    public async Task Close_reports_once_and_leaves_the_client_inert()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        // Closing a client that never connected adds nothing to the events compared below.
        client.Close();
        client.AsycConnect("127.0.0.1", listener.Port);
        using var peer = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Has(Event.Type.CONNECT, 0)));

        client.Close();
        client.Close();
        // Sending after the close neither throws nor reports a failure.
        Assert.True(client.Send(new PackageEx { MessageID = 80, Data = [1] }));
        // Takes in queued events, so a second CLOSE from the repeated call would show up in the
        // list.
        handler.Process();

        Assert.False(client.isConnected);
        Assert.Equal([(Event.Type.CONNECT, 0), (Event.Type.CLOSE, 0)], handler.Events);
        Assert.True(await peer.EndedAsync());
    }

    [Fact]
    public async Task Second_connect_closes_the_old_socket_and_takes_a_new_id()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        client.AsycConnect("127.0.0.1", listener.Port);
        using var first = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Events.Count == 1));
        // Kept for comparison, as the same client object gets another id for its next connection.
        var firstId = client.SocketID;

        client.AsycConnect("127.0.0.1", listener.Port);
        using var second = await listener.AcceptAsync();
        Assert.True(handler.WaitUntil(h => h.Events.Count == 3));

        // The old connection's CLOSE comes before the new CONNECT, so a handler never sees two
        // connections open at once.
        Assert.Equal([(Event.Type.CONNECT, 0), (Event.Type.CLOSE, 0), (Event.Type.CONNECT, 0)], handler.Events);
        Assert.NotEqual(firstId, client.SocketID);
        Assert.True(await first.EndedAsync());
        client.Send(new PackageEx { MessageID = 90 });
        // The message must travel over the new connection, not the one just closed.
        Assert.Equal(90u, (await second.ReadFrameAsync()).MessageId);
        client.Close();
    }

    [Fact]
    public async Task Close_while_connecting_abandons_the_connect_silently()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        client.AsycConnect("127.0.0.1", listener.Port);
        client.Close();
        // The system can complete a connection before it is accepted, so there is still a peer to
        // accept although the client has already closed.
        using var peer = await listener.AcceptAsync();
        client.Send(new PackageEx { MessageID = 91 });

        // The peer sees the end of the stream, so the abandoned socket was closed and not left
        // open.
        Assert.True(await peer.EndedAsync());
        handler.Process();
        // A connect that completed inside AsycConnect was already reported, and then its close is too.
        Assert.True(handler.Events is [] or [(Event.Type.CONNECT, 0), (Event.Type.CLOSE, 0)], string.Join(",", handler.Events));
        Assert.False(client.isConnected);
    }

    [Fact]
    public async Task A_client_that_needs_a_key_asks_for_it_instead_of_reporting_connect()
    {
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);
        // Set before connecting, because it decides what the client does once the connection
        // stands.
        client.IsNeedExchangeKey = true;

        client.AsycConnect("127.0.0.1", listener.Port);
        using var peer = await listener.AcceptAsync();
        var request = await peer.ReadFrameAsync();

        // The request is a bare header with an empty body.
        Assert.Equal((Client.CLIENT_KEY_MESSAGE_REQUEST_ID, 0), (request.MessageId, request.Length));
        client.Close();
        Assert.True(handler.WaitUntil(h => h.Events.Count > 0));
        // The peer never answers with a key, so CONNECT stays unreported, yet the close is still
        // announced.
        Assert.Equal([(Event.Type.CLOSE, 0)], handler.Events);
    }

    [Fact]
    public async Task Blocking_connect_writes_but_reports_nothing()
    {
        using var log = new MemoryLogSink();
        using var listener = new LoopbackPeer();
        var handler = new RecordingHandler();
        var client = NetManager.GetInstance().CreateClient(handler);

        using var closed = new ClosedPort();
        // Unlike AsycConnect, the blocking call returns the outcome itself: false here, with the
        // reason in the log. The same client can then connect to a working port.
        Assert.False(client.Connect("127.0.0.1", closed.Port));
        Assert.True(log.Contains(LogLevel.Error, "[Client Connect] ConnectException:"));
        Assert.True(client.Connect("127.0.0.1", listener.Port));
        using var peer = await listener.AcceptAsync();
        client.Send(new PackageEx { MessageID = 92 });

        Assert.Equal(92u, (await peer.ReadFrameAsync()).MessageId);
        handler.Process();
        // Not even CONNECT is recorded, so a caller of Connect has to rely on its result.
        Assert.Empty(handler.Events);
        client.Close();
    }
}
