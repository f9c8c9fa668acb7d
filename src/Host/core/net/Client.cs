using System.Net;
using System.Net.Sockets;
using Core.Util;
using Host;

namespace Core.Net;

/// <summary>
/// One TCP connection to the game server. It connects asynchronously, writes queued messages one at a
/// time, cuts received bytes into messages and reports messages and events to its <see cref="NetHandle"/>
/// from the socket completion threads.
/// </summary>
/// <remarks>
/// Lock order: <c>receiveLock</c>, then <c>sendlock</c>, then the handler's queue lock. No path takes
/// <c>receiveLock</c> while holding <c>sendlock</c>. Completions that arrive synchronously are handled in
/// a loop by the caller, so a fast peer cannot grow the stack.
/// </remarks>
public class Client
{
    public const uint CLIENT_KEY_MESSAGE_REQUEST_ID = 2;
    public const uint CLIENT_KEY_MESSAGE_RESPONSE_ID = 3;
    public const int ReceiveBufferSize = 81960;

    readonly PackageHeaderEx receiveHeader = new();
    readonly byte[] receiveData = new byte[ReceiveBufferSize];
    readonly Lock sendlock = new();
    readonly Lock receiveLock = new();

    NetHandle? handle;
    int socketID;
    volatile Socket? c;

    // The current socket's state: a connect is pending, or its completion has been handled and
    // Close() has not run yet. Written under both locks.
    volatile bool connecting;
    volatile bool connected;

    // Per socket, so that a late completion of a replaced socket can never touch the current one.
    SocketAsyncEventArgs? receiveArgs;
    SocketAsyncEventArgs? sendArgs;

    byte[]? sendData;
    int sendDataPos;
    int currentReceivePos;
    bool isSend;
    bool isReceive;
    List<Package> sendDataList = [];
    long sendQueuedBytes;
    uint sendSeqId;
    uint receiveSeqId;

    /// <summary>The connection must obtain a key before it reports CONNECT.</summary>
    public bool IsNeedExchangeKey { get; set; }

    public bool isExchenagedKey { get; set; }

    /// <summary>Handed to every message before encode and decode.</summary>
    public uint packageKey { get; set; }

    public NetHandle? Handle
    {
        get => handle;
        set => handle = value;
    }

    public int SocketID => socketID;

    /// <summary>A socket exists and its connection is established and not closed.</summary>
    public bool isConnected => c != null && connected;

    /// <summary>Starts connecting; failures to start are logged and reported to no one. Always true.</summary>
    public bool AsycConnect(string ip, int port)
    {
        Socket? socket = null;
        try
        {
            if (c != null)
                Close();
            NetUtil.getIpAndFamily(ip, out var address, out var family);
            socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            Attach(socket, connectPending: true);
            var args = new SocketAsyncEventArgs
            {
                RemoteEndPoint = new IPEndPoint(IPAddress.Parse(address), port),
                UserToken = socket,
            };
            args.Completed += ConnectCallBack;
            if (!socket.ConnectAsync(args))
                ConnectCallBack(socket, args);
        }
        catch (Exception e)
        {
            lock (receiveLock)
                lock (sendlock)
                    connecting = false;
            socket?.Close();
            XDebug.LogError("[Client AsycConnect] AsycConnectException:" + e);
        }
        return true;
    }

    /// <summary>Blocking IPv4 connect; starts neither reading nor writing and reports no event.</summary>
    public bool Connect(string ip, int port)
    {
        Socket? socket = null;
        try
        {
            if (c != null)
                Close();
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            Attach(socket, connectPending: false);
            socket.Connect(IPAddress.Parse(ip), port);
            lock (receiveLock)
                lock (sendlock)
                {
                    ResetConnectionState();
                    connected = c == socket;
                }
            return true;
        }
        catch (Exception e)
        {
            socket?.Close();
            XDebug.LogError("[Client Connect] ConnectException:" + e);
            return false;
        }
    }

    /// <summary>Queues a message for writing; false only for an absent message.</summary>
    public bool Send(Package? p)
    {
        if (p == null)
            return false;
        try
        {
            var header = p.Header ?? throw new ArgumentException("a message to send needs a header", nameof(p));
            header.SetSeqNum(Interlocked.Increment(ref sendSeqId));
            bool overflowing;
            lock (sendlock)
            {
                long bytes = sendQueuedBytes + (p.Data?.Length ?? 0);
                overflowing = bytes > HostSettings.Current.NetSendQueueMaxBytes;
                if (!overflowing)
                {
                    sendDataList.Add(p);
                    sendQueuedBytes = bytes;
                }
            }
            if (overflowing)
            {
                // The peer has stopped reading: the messages for it would pile up without end.
                XDebug.LogError($"[Client Send] more than {HostSettings.Current.NetSendQueueMaxBytes} bytes wait to be sent; the peer is not reading");
                Report(Event.Type.ERROR, NetError.NETERROR_SEND);
                Close();
                return true;
            }
            StartWrite();
        }
        catch (Exception e)
        {
            XDebug.LogError("SendException:" + e);
        }
        return true;
    }

    /// <summary>Closes the socket; CLOSE (0) is reported only when it was connected. A pending connect is abandoned.</summary>
    public void Close()
    {
        lock (receiveLock)
        {
            var socket = c;
            if (socket == null || !(connected || connecting))
                return;
            var wasConnected = connected;
            lock (sendlock)
            {
                connected = false;
                connecting = false;
            }
            try
            {
                if (wasConnected)
                    socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception)
            {
                // The peer may already be gone; closing below still releases the socket.
            }
            socket.Close();
            if (wasConnected)
                Report(Event.Type.CLOSE, 0);
        }
    }

    public void SendExchangeKey() => Send(new PackageEx { MessageID = CLIENT_KEY_MESSAGE_REQUEST_ID });

    void Attach(Socket socket, bool connectPending)
    {
        lock (receiveLock)
            lock (sendlock)
            {
                c = socket;
                socketID = Utils.GenID();
                connecting = connectPending;
                connected = false;
                receiveArgs = NewArgs(socket, ReceiveCallBack);
                sendArgs = NewArgs(socket, SendCallBack);
            }
    }

    static SocketAsyncEventArgs NewArgs(Socket socket, EventHandler<SocketAsyncEventArgs> completed)
    {
        var args = new SocketAsyncEventArgs { UserToken = socket };
        args.Completed += completed;
        return args;
    }

    // Held under both locks. Messages queued before the connection completed are dropped here.
    void ResetConnectionState()
    {
        sendData = null;
        sendDataPos = 0;
        Array.Clear(receiveData);
        isSend = false;
        currentReceivePos = 0;
        isReceive = false;
        sendDataList = [];
        sendQueuedBytes = 0;
    }

    bool IsLive(object? socket) => socket != null && socket == c && connected;

    void ConnectCallBack(object? sender, SocketAsyncEventArgs e)
    {
        var socket = (Socket)e.UserToken!;
        try
        {
            lock (receiveLock)
                lock (sendlock)
                {
                    if (socket != c || !connecting)
                        return;
                    connecting = false;
                    ResetConnectionState();
                    if (e.SocketError != SocketError.Success)
                        throw new SocketException((int)e.SocketError);
                    connected = true;
                }
            // CONNECT is queued before reading starts, so no CLOSE of this socket can precede it.
            if (!IsNeedExchangeKey)
                Report(Event.Type.CONNECT, 0);
            else if (!isExchenagedKey)
                SendExchangeKey();
            StartRead();
            StartWrite();
        }
        catch (Exception ex)
        {
            XDebug.LogError("[Client ConnectCallBack] ConnectCallBackException:" + ex);
            Report(Event.Type.ERROR, NetError.NETERROR_CONNECTION);
            Close();
            // A socket that never connected is not closed by Close(); release it here.
            socket.Close();
        }
        finally
        {
            e.Dispose();
        }
    }

    void StartWrite()
    {
        var args = NextWrite();
        if (args != null)
            Write(args);
    }

    // Takes the next message off the list and points the send arguments at its bytes; null when
    // nothing is to be written now.
    SocketAsyncEventArgs? NextWrite()
    {
        lock (sendlock)
        {
            if (isSend || sendDataList.Count == 0 || !isConnected)
                return null;
            try
            {
                sendData = null;
                isSend = true;
                var p = sendDataList[0];
                sendDataList.RemoveAt(0);
                sendQueuedBytes -= p.Data?.Length ?? 0;
                p.SetKey(packageKey);
                p.encode();
                sendData = p.GetBytes()!;
                sendDataPos = 0;
                sendArgs!.SetBuffer(sendData, 0, sendData.Length);
                return sendArgs;
            }
            catch (Exception e)
            {
                XDebug.LogError("[Client StartWrite] 消息发送异常:" + e);
                Report(Event.Type.ERROR, NetError.NETERROR_SEND);
            }
        }
        Close();
        return null;
    }

    void Write(SocketAsyncEventArgs args)
    {
        var socket = (Socket)args.UserToken!;
        try
        {
            while (!socket.SendAsync(args))
            {
                if (!SendCompleted(args))
                    return;
            }
        }
        catch (Exception e)
        {
            if (!IsLive(socket))
                return;
            XDebug.LogError("[Client StartWrite] 消息发送异常:" + e);
            Report(Event.Type.ERROR, NetError.NETERROR_SEND);
            Close();
        }
    }

    void SendCallBack(object? sender, SocketAsyncEventArgs e)
    {
        if (SendCompleted(e))
            Write(e);
    }

    // True when e has been pointed at further bytes to write.
    bool SendCompleted(SocketAsyncEventArgs e)
    {
        if (!IsLive(e.UserToken))
            return false;
        try
        {
            if (e.SocketError != SocketError.Success)
                throw new SocketException((int)e.SocketError);
            if (e.BytesTransferred < 1)
            {
                XDebug.LogError("[Client SendCallBack] 消息发送异常, bytesSend = 0");
                Report(Event.Type.ERROR, NetError.NETERROR_SEND);
                Close();
                return false;
            }
            sendDataPos += e.BytesTransferred;
            var left = sendData!.Length - sendDataPos;
            if (left > 0)
            {
                e.SetBuffer(sendDataPos, left);
                return true;
            }
            lock (sendlock)
            {
                sendData = null;
                isSend = false;
            }
            return NextWrite() != null;
        }
        catch (Exception ex)
        {
            XDebug.LogError("[Client SendCallBack] 消息发送异常:" + ex);
            Report(Event.Type.ERROR, NetError.NETERROR_SEND);
            Close();
            return false;
        }
    }

    void StartRead()
    {
        lock (receiveLock)
        {
            while (!isReceive && isConnected)
            {
                var args = receiveArgs!;
                isReceive = true;
                args.SetBuffer(receiveData, currentReceivePos, receiveData.Length - currentReceivePos);
                bool pending;
                try
                {
                    pending = ((Socket)args.UserToken!).ReceiveAsync(args);
                }
                catch (Exception e)
                {
                    isReceive = false;
                    ReceiveFailed(e);
                    return;
                }
                if (pending || !ReceiveCompleted(args))
                    return;
            }
        }
    }

    void ReceiveCallBack(object? sender, SocketAsyncEventArgs e)
    {
        lock (receiveLock)
        {
            if (ReceiveCompleted(e))
                StartRead();
        }
    }

    // Under receiveLock. True when reading should go on.
    bool ReceiveCompleted(SocketAsyncEventArgs e)
    {
        // A late completion of a replaced or closed socket must not touch the current read state.
        if (!IsLive(e.UserToken))
            return false;
        isReceive = false;
        try
        {
            if (e.SocketError != SocketError.Success)
                throw new SocketException((int)e.SocketError);
            var n = e.BytesTransferred;
            if (n == 0)
            {
                Report(Event.Type.CLOSE, NetError.NETERROR_RECEIVE);
                Close();
                return false;
            }
            currentReceivePos += n;
            CutMessages(handle);
            // A full buffer leaves no room to read: it ends the connection instead of stalling it.
            if (currentReceivePos == receiveData.Length)
                throw new InvalidDataException("the receive buffer is full");
            return true;
        }
        catch (Exception ex)
        {
            ReceiveFailed(ex);
            return false;
        }
    }

    // Hands every whole message in the buffer to the handler and keeps the rest for the next read.
    // Without a handler the messages wait, but a header that can never be read whole still ends the connection.
    void CutMessages(NetHandle? handler)
    {
        var offset = 0;
        while (ReadMessage(offset) && handler != null)
        {
            if (!receiveHeader.CheckSeqNum(receiveSeqId + 1))
                throw new InvalidDataException(string.Format("[Client ReceiveCallBack] error seq message {0}.", receiveHeader.MessageId));
            var body = new ArraySegment<byte>(receiveData, offset + receiveHeader.Size(), receiveHeader.Length);
            offset += receiveHeader.Size() + receiveHeader.Length;
            if (!Deliver(handler, body))
                break;
            receiveSeqId++;
        }
        if (offset > 0)
        {
            Buffer.BlockCopy(receiveData, offset, receiveData, 0, currentReceivePos - offset);
            currentReceivePos -= offset;
        }
    }

    // True when the whole message at offset is in the buffer; its header is then in receiveHeader.
    bool ReadMessage(int offset)
    {
        var header = receiveHeader;
        int remaining = currentReceivePos - offset;
        if (remaining < header.Size() || !header.Unserial(receiveData, offset))
            return false;
        // A message that cannot fit the buffer would never complete.
        if (header.Length < 0 || header.Length > receiveData.Length - header.Size())
            throw new InvalidDataException(
                $"message {header.MessageId} announces {header.Length} body bytes; the receive buffer holds {receiveData.Length}");
        return remaining - header.Size() >= header.Length;
    }

    // A handler that takes bodies gets the inflated body straight from the buffer; any other handler,
    // or one that declines the body, gets a decoded package. False when the package does not decode.
    bool Deliver(NetHandle handler, ArraySegment<byte> body)
    {
        var header = receiveHeader;
        if (handler is NetBodyHandle bodies)
        {
            ReadOnlySpan<byte> inflated = header.GetCompressType() == (uint)NCompressType.Zip && body.Count > 0
                ? Data.DecompressGZib(body, HostSettings.Current.NetMessageMaxInflatedBytes)
                : body;
            if (bodies.TakeBody(this, header.MessageId, header.ErrorId, inflated))
                return true;
        }
        var p = new PackageEx(header.Copy()) { Data = body.ToArray() };
        p.SetKey(packageKey);
        if (!p.decode())
        {
            XDebug.LogWarning(string.Format("[Client ReceiveCallBack] client decode failed, message:{0}", p.MessageID));
            return false;
        }
        handler.Packet(this, p);
        return true;
    }

    void ReceiveFailed(Exception e)
    {
        XDebug.LogError("[Client ReceiveCallBack] 消息接收异常:" + e + " 异常 socketID:" + socketID);
        if (handle != null)
        {
            XDebug.LogError("[Client ReceiveCallBack] ，抛出错误");
            Report(Event.Type.ERROR, NetError.NETERROR_RECEIVE);
        }
        Close();
    }

    // A failing handler must not take the socket thread down.
    void Report(Event.Type type, int detail)
    {
        try
        {
            handle?.Event(this, type, detail);
        }
        catch (Exception e)
        {
            XDebug.LogError("[Client Event] handler failed: " + e);
        }
    }
}
