/*
 * Builds protobuf messages in memory: Write hands the caller's callback an output stream, and the
 * callback adds fields through the typed helpers in the order they are to appear.
 */
using Google.Protobuf;

namespace Tools.Servers.Protocol;

/// <summary>Writes proto3 fields, leaving out default values as proto3 does.</summary>
static class ProtoWriter
{
    public static byte[] Write(Action<CodedOutputStream> fields)
    {
        var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer);
        fields(output);
        // CodedOutputStream has a buffer of its own; without the flush the array would lack the
        // bytes still held there.
        output.Flush();
        return buffer.ToArray();
    }

    public static void String(CodedOutputStream output, int field, string value)
    {
        if (value.Length == 0)
            return;
        output.WriteTag(field, WireFormat.WireType.LengthDelimited);
        output.WriteString(value);
    }

    public static void Bytes(CodedOutputStream output, int field, byte[] value)
    {
        // Written even when empty, unlike the other helpers: TownState uses it for repeated
        // buildings, where an all-default building is zero bytes long but still counts as an
        // element.
        output.WriteTag(field, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(value));
    }

    public static void Int32(CodedOutputStream output, int field, int value)
    {
        if (value == 0)
            return;
        output.WriteTag(field, WireFormat.WireType.Varint);
        output.WriteInt32(value);
    }

    public static void Int64(CodedOutputStream output, int field, long value)
    {
        if (value == 0)
            return;
        output.WriteTag(field, WireFormat.WireType.Varint);
        output.WriteInt64(value);
    }
}
