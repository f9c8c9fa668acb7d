/*
 * Carries a town's state to and from protobuf bytes. ToByteArray writes the members through
 * ProtoWriter, and Parse rebuilds them from the fields that ProtoReader walks, so the numbers and
 * wire types in both must agree with each other and with TownDescriptor. Record equality compares
 * Buildings by reference, so two states parsed from the same bytes are not equal.
 */
using Google.Protobuf;

namespace Tools.Servers.Protocol;

/// <summary>
/// <c>town.TownState</c>: player_id (1), gold (2, a decimal digit string), level (3),
/// buildings (4, repeated <see cref="Building"/>), server_time (5), name (6, the town's), value (7, a
/// decimal digit string: what the town is worth, which the leaderboard ranks).
/// </summary>
public sealed record TownState(long PlayerId, string Gold, int Level, IReadOnlyList<Building> Buildings, long ServerTime, string Name = "", string Value = "")
{
    public byte[] ToByteArray() => ProtoWriter.Write(output =>
    {
        ProtoWriter.Int64(output, 1, PlayerId);
        ProtoWriter.String(output, 2, Gold);
        ProtoWriter.Int32(output, 3, Level);
        // Each building becomes its own field 4, in list order; an empty list writes none.
        foreach (var building in Buildings)
            ProtoWriter.Bytes(output, 4, building.ToByteArray());
        ProtoWriter.Int64(output, 5, ServerTime);
        ProtoWriter.String(output, 6, Name);
        ProtoWriter.String(output, 7, Value);
    });

    /// <exception cref="InvalidProtocolBufferException">The bytes are not a valid message.</exception>
    public static TownState Parse(byte[] body)
    {
        // Fields absent from the bytes keep these values, so a parsed state has zeros and empty
        // strings rather than nulls.
        var message = new TownState(0, "", 0, [], 0);
        var buildings = new List<Building>();
        foreach (var (field, type, input) in ProtoReader.Fields(body))
        {
            // Number and wire type must both match. Field 3 sent as length-delimited, or an
            // unknown field 8, reaches no case and reads nothing, so ProtoReader sees the position
            // unchanged and skips it. A repeated scalar overwrites the earlier value, while
            // buildings add up.
            switch (field, type)
            {
                case (1, WireFormat.WireType.Varint):
                    message = message with { PlayerId = input.ReadInt64() };
                    break;
                case (2, WireFormat.WireType.LengthDelimited):
                    message = message with { Gold = input.ReadString() };
                    break;
                case (3, WireFormat.WireType.Varint):
                    message = message with { Level = input.ReadInt32() };
                    break;
                case (4, WireFormat.WireType.LengthDelimited):
                    // The nested message is cut out by its length prefix, so Building.Parse gets
                    // only its own bytes and cannot run on into the town's fields.
                    buildings.Add(Building.Parse(input.ReadBytes().ToByteArray()));
                    break;
                case (5, WireFormat.WireType.Varint):
                    message = message with { ServerTime = input.ReadInt64() };
                    break;
                case (6, WireFormat.WireType.LengthDelimited):
                    message = message with { Name = input.ReadString() };
                    break;
                case (7, WireFormat.WireType.LengthDelimited):
                    message = message with { Value = input.ReadString() };
                    break;
            }
        }
        return message with { Buildings = buildings };
    }
}
