using Core.Net;
using Host;

namespace XSocket;

/// <summary>
/// A script's socket: created by <see cref="createXSocket"/>, given its callbacks, connected, used to
/// send (message id, body) and closed. Callbacks are Lua functions or names of global Lua functions;
/// they run only in the frame pump. After <see cref="closeSocket"/> the object does nothing.
/// </summary>
public sealed class XSocketWaper
{
    Client? c;
    ScriptCallback? on_receive;

    /// <summary>The connection's socket id, copied at connect time.</summary>
    public int socketID;

    XSocketWaper(XSocketHandle handle)
    {
        handle.setSocketReceiveBody(OnReceive);
        c = NetManager.GetInstance().CreateClient(handle);
    }

    /// <summary>A new socket, not connected yet.</summary>
    public static XSocketWaper createXSocket() => new(new XSocketHandle());

    /// <summary>The callbacks of the connection: connected, closed and failed, each given the socket id.</summary>
    public void set_listener(object? on_connection, object? on_close, object? on_error)
    {
        if (c?.Handle is XSocketHandle handle)
            handle.setSocketCallBack(ToSocketCallback(on_connection), ToSocketCallback(on_close), ToSocketCallback(on_error));
    }

    /// <summary>The callback of each message received: message id, error id and body.</summary>
    public void set_on_receive(object? on_receive) => this.on_receive = ScriptCallback.From(on_receive);

    /// <summary>Connects to <paramref name="ip"/>:<paramref name="port"/> in the background; the connection callback tells when it is up.</summary>
    public void asyc_connection(string ip, int port)
    {
        if (c == null)
            return;
        c.AsycConnect(ip, port);
        socketID = c.SocketID;
        XSocketManager.Instance.addClient(c);
    }

    /// <summary>Closes the connection and drops the callbacks; the socket does nothing afterwards.</summary>
    public void closeSocket()
    {
        if (c == null)
            return;
        c.Close();
        // Leaving the pump drops the callbacks, whose functions would otherwise keep this socket alive in Lua.
        XSocketManager.Instance.deleteClient(c);
        c = null;
        on_receive = null;
    }

    /// <summary>Sends one message; an id the 16-bit header field cannot hold is refused with a logged error.</summary>
    public void send(uint msgid, byte[]? data)
    {
        if (c == null)
            return;
        if (msgid > ushort.MaxValue)
        {
            XDebug.LogError($"[XSocketWaper send] message id {msgid} does not fit the header; not sent");
            return;
        }
        c.Send(new PackageEx { MessageID = msgid, ErrorID = 0, Data = data ?? [] });
    }

    void OnReceive(uint messageId, uint errorId, ReadOnlySpan<byte> body) =>
        on_receive?.Invoke((int)messageId, (int)errorId, body);

    static Action<int>? ToSocketCallback(object? value) =>
        ScriptCallback.From(value) is { } callback ? id => callback.Invoke(id) : null;
}
