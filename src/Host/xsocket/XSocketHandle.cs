using Core.Net;
using Host;
using EventType = Core.Net.Event.Type;

namespace XSocket;

/// <summary>Called on the main thread for each message of a script's connection.</summary>
public delegate bool ReceiveCallbackDelegate(Package p);

/// <summary>Called on the main thread for each message of a script's connection; <paramref name="body"/> is valid only during the call.</summary>
public delegate void ReceiveBodyDelegate(uint messageId, uint errorId, ReadOnlySpan<byte> body);

/// <summary>
/// The handler of a script's connection: turns the queued messages and events into the script's
/// callbacks. Unless a message callback is set, messages are queued as bodies, without a message
/// object each, for the body callback.
/// </summary>
public sealed class XSocketHandle : SampleHandler, NetBodyHandle
{
    Action<int>? onSuccess;
    Action<int>? onClose;
    Action<int>? onError;
    volatile ReceiveCallbackDelegate? onReceive;
    ReceiveBodyDelegate? onReceiveBody;

    public void setSocketCallBack(Action<int>? onSuccess, Action<int>? onClose, Action<int>? onError)
    {
        this.onSuccess = onSuccess;
        this.onClose = onClose;
        this.onError = onError;
    }

    public void setSocketReceive(ReceiveCallbackDelegate? onReceive) => this.onReceive = onReceive;

    public void setSocketReceiveBody(ReceiveBodyDelegate? onReceiveBody) => this.onReceiveBody = onReceiveBody;

    public override void Process(Package p) => onReceive?.Invoke(p);

    public bool TakeBody(Client c, uint messageId, uint errorId, ReadOnlySpan<byte> body)
    {
        if (messageId == HEART_MESSAGE_REQUEST_ID || onReceive is not null)
            return false;
        QueueBody(messageId, errorId, body);
        return true;
    }

    protected override void ProcessBody(uint messageId, uint errorId, ReadOnlySpan<byte> body) =>
        onReceiveBody?.Invoke(messageId, errorId, body);

    public override bool ProcessEvent(Client c, EventType type, int error)
    {
        int socketID = c.SocketID;
        switch (type)
        {
            case EventType.ERROR:
                XDebug.LogError("socket错误 Event.Type.ERROR 抛给lua" + socketID);
                onError?.Invoke(socketID);
                break;
            case EventType.CLOSE:
                XDebug.LogError("socket关闭 Event.Type.CLOSE 抛给lua" + socketID);
                onClose?.Invoke(socketID);
                break;
            case EventType.CONNECT:
                onSuccess?.Invoke(socketID);
                break;
            default:
                XDebug.LogWarning("ProcessEvent() failed.. reason: unknown event type");
                break;
        }
        return true;
    }
}
