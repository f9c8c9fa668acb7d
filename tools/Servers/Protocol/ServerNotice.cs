using Google.Protobuf;

namespace Tools.Servers.Protocol;

/// <summary><c>town.ServerNotice</c>: text (1), a message for the players, such as the day's event.</summary>
public sealed record ServerNotice(string Text)
{
    public byte[] ToByteArray() => ProtoWriter.Write(output => ProtoWriter.String(output, 1, Text));

    /// <exception cref="InvalidProtocolBufferException">The bytes are not a valid message.</exception>
    public static ServerNotice Parse(byte[] body)
    {
        var message = new ServerNotice("");
        foreach (var (field, type, input) in ProtoReader.Fields(body))
        {
            if ((field, type) == (1, WireFormat.WireType.LengthDelimited))
                message = new ServerNotice(input.ReadString());
        }
        return message;
    }
}
