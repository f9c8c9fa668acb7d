/*
 * Converts a building to and from protobuf bytes, writing through ProtoWriter and reading through
 * ProtoReader; TownState embeds the result once per building.
 */
using Google.Protobuf;

namespace Tools.Servers.Protocol;

/// <summary><c>town.Building</c>: id (1), kind (2), level (3), x (4), y (5).</summary>
public sealed record Building(int Id, string Kind, int Level, int X, int Y)
{
    public byte[] ToByteArray() => ProtoWriter.Write(output =>
    {
        ProtoWriter.Int32(output, 1, Id);
        ProtoWriter.String(output, 2, Kind);
        ProtoWriter.Int32(output, 3, Level);
        ProtoWriter.Int32(output, 4, X);
        ProtoWriter.Int32(output, 5, Y);
    });

    /// <exception cref="InvalidProtocolBufferException">The bytes are not a valid message.</exception>
    public static Building Parse(byte[] body)
    {
        // Zero and empty values are not written, so these defaults stand in for absent fields: a
        // building at X 0 has no field 4 and still reads back as 0.
        var message = new Building(0, "", 0, 0, 0);
        foreach (var (field, type, input) in ProtoReader.Fields(body))
        {
            // A known number with another wire type reads nothing here, which makes ProtoReader
            // skip it. A repeated field keeps its last value.
            message = (field, type) switch
            {
                (1, WireFormat.WireType.Varint) => message with { Id = input.ReadInt32() },
                (2, WireFormat.WireType.LengthDelimited) => message with { Kind = input.ReadString() },
                (3, WireFormat.WireType.Varint) => message with { Level = input.ReadInt32() },
                (4, WireFormat.WireType.Varint) => message with { X = input.ReadInt32() },
                (5, WireFormat.WireType.Varint) => message with { Y = input.ReadInt32() },
                _ => message,
            };
        }
        return message;
    }
}
