/*
 * Carries a login's account, token and client version to and from protobuf bytes, with the field
 * numbers in ToByteArray and Parse kept the same.
 */
using Google.Protobuf;

namespace Tools.Servers.Protocol;

/// <summary><c>town.LoginRequest</c>: account (1), token (2), client_version (3).</summary>
public sealed record LoginRequest(string Account, string Token, int ClientVersion)
{
    public byte[] ToByteArray() => ProtoWriter.Write(output =>
    {
        ProtoWriter.String(output, 1, Account);
        ProtoWriter.String(output, 2, Token);
        ProtoWriter.Int32(output, 3, ClientVersion);
    });

    /// <exception cref="InvalidProtocolBufferException">The bytes are not a valid message.</exception>
    public static LoginRequest Parse(byte[] body)
    {
        // An empty body is valid and yields exactly this message, since absent fields keep their
        // defaults.
        var message = new LoginRequest("", "", 0);
        foreach (var (field, type, input) in ProtoReader.Fields(body))
        {
            // Matching on the wire type as well keeps a read from misinterpreting the bytes; an
            // unmatched field is left for ProtoReader to skip.
            message = (field, type) switch
            {
                (1, WireFormat.WireType.LengthDelimited) => message with { Account = input.ReadString() },
                (2, WireFormat.WireType.LengthDelimited) => message with { Token = input.ReadString() },
                (3, WireFormat.WireType.Varint) => message with { ClientVersion = input.ReadInt32() },
                _ => message,
            };
        }
        return message;
    }
}
