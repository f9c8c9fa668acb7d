using Google.Protobuf;

namespace Tools.Servers.Protocol;

/// <summary>Walks the fields of a message; a field the caller does not read is skipped.</summary>
static class ProtoReader
{
    /// <exception cref="InvalidProtocolBufferException">The bytes are not a valid message.</exception>
    public static IEnumerable<(int Field, WireFormat.WireType Type, CodedInputStream Input)> Fields(byte[] body)
    {
        var input = new CodedInputStream(body);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var position = input.Position;
            yield return (WireFormat.GetTagFieldNumber(tag), WireFormat.GetTagWireType(tag), input);
            if (input.Position == position)
                input.SkipLastField();
        }
    }
}
