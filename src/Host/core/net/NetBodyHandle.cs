namespace Core.Net;

/// <summary>
/// A handler that takes received messages as their ids and body bytes straight out of the receive
/// buffer, so that no message object is made for them. Called on the receive thread, in place of
/// <see cref="NetHandle.Packet"/>.
/// </summary>
public interface NetBodyHandle
{
    /// <summary>
    /// Takes one message; <paramref name="body"/>, inflated already, is valid only during the call.
    /// False leaves the message to <see cref="NetHandle.Packet"/>.
    /// </summary>
    bool TakeBody(Client c, uint messageId, uint errorId, ReadOnlySpan<byte> body);
}
