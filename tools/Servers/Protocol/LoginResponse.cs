/*
 * Carries the outcome of a login to and from protobuf bytes; ToByteArray and Parse must agree on
 * each field's number and width.
 */
using Google.Protobuf;

namespace Tools.Servers.Protocol;

/// <summary><c>town.LoginResponse</c>: result (1), player_id (2), nickname (3), server_time (4).</summary>
public sealed record LoginResponse(int Result, long PlayerId, string Nickname, long ServerTime)
{
    public byte[] ToByteArray() => ProtoWriter.Write(output =>
    {
        ProtoWriter.Int32(output, 1, Result);
        // The player id and server time are 64-bit on both sides; reading them with ReadInt32
        // would cut off large values.
        ProtoWriter.Int64(output, 2, PlayerId);
        ProtoWriter.String(output, 3, Nickname);
        ProtoWriter.Int64(output, 4, ServerTime);
    });

    /// <exception cref="InvalidProtocolBufferException">The bytes are not a valid message.</exception>
    public static LoginResponse Parse(byte[] body)
    {
        // A Result of 0 is never written, so a reader cannot tell it from a missing field; both
        // give 0.
        var message = new LoginResponse(0, 0, "", 0);
        foreach (var (field, type, input) in ProtoReader.Fields(body))
        {
            message = (field, type) switch
            {
                (1, WireFormat.WireType.Varint) => message with { Result = input.ReadInt32() },
                (2, WireFormat.WireType.Varint) => message with { PlayerId = input.ReadInt64() },
                (3, WireFormat.WireType.LengthDelimited) => message with { Nickname = input.ReadString() },
                (4, WireFormat.WireType.Varint) => message with { ServerTime = input.ReadInt64() },
                _ => message,
            };
        }
        return message;
    }
}
