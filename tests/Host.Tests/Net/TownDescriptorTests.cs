/*
 * Holds the hand-written message codec, the descriptor built in code and the committed town.pb
 * file together. Samples are encoded by the codec and their tags compared with the descriptor, the
 * descriptor's bytes are compared with the file, and the parsers are fed unknown and truncated
 * input. A change to a message therefore has to be made in all three places.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Tools.Servers.Protocol;

namespace Host.Tests.Net;

public class TownDescriptorTests
{
    /// <summary>
    /// The set is turned into bytes and rebuilt by the protobuf library, which resolves type names
    /// and rejects an inconsistent schema. The town file is the first in the set.
    /// </summary>
    static readonly FileDescriptor Town = FileDescriptor.BuildFromByteStrings(
        [.. FileDescriptorSet.Parser.ParseFrom(TownDescriptor.SetBytes()).File.Select(f => f.ToByteString())])[0];

    /// <summary>
    /// Each outer message gives all its fields a value other than zero, empty or false, since the
    /// test demands to see every declared field and proto3 encoders commonly leave defaults out. A
    /// new field needs a value here too.
    /// </summary>
    public static TheoryData<string, byte[]> Samples => new()
    {
        { "LoginRequest", new LoginRequest("a", "b", 7).ToByteArray() },
        { "LoginResponse", new LoginResponse(2, 99, "n", 1700000000).ToByteArray() },
        { "Building", new Building(1, "farm", 2, -3, 4).ToByteArray() },
        { "TownState", new TownState(5, "12", 3, [new Building(1, "farm", 2, 3, 4)], 6, "Sunmesa", "99").ToByteArray() },
        { "LeaderboardEntry", new LeaderboardEntry(2, "Flintrock", "7", true).ToByteArray() },
        { "Leaderboard", new Leaderboard([new LeaderboardEntry(1, "Amberwells", "50", false)], 3).ToByteArray() },
    };

    /// <summary>Every field the codec writes is a field of the descriptor, with the wire type of its declared type.</summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void EncodedMessagesAgreeWithTheDescriptor(string name, byte[] bytes)
    {
        var message = Town.MessageTypes.Single(m => m.Name == name);
        var input = new CodedInputStream(bytes);
        var seen = new HashSet<int>();
        uint tag;
        // ReadTag returns 0 at the end of the input.
        while ((tag = input.ReadTag()) != 0)
        {
            var field = message.FindFieldByNumber(WireFormat.GetTagFieldNumber(tag));
            Assert.NotNull(field);
            // Any other field type is expected as a varint, so a fixed-width or packed field would
            // need its own case here.
            var expected = field.FieldType is FieldType.String or FieldType.Message or FieldType.Bytes
                ? WireFormat.WireType.LengthDelimited
                : WireFormat.WireType.Varint;
            Assert.Equal(expected, WireFormat.GetTagWireType(tag));
            // A repeated field writes one tag for each element; the set counts it once.
            seen.Add(field.FieldNumber);
            // The value has to be skipped to reach the next tag. A nested message is skipped
            // whole, so its own fields are checked only by its own sample.
            input.SkipLastField();
        }
        Assert.Equal(message.Fields.InFieldNumberOrder().Select(f => f.FieldNumber), seen.Order());
    }

    [Fact]
    public void DescriptorNamesThePackageAndLinksBuildings()
    {
        Assert.Equal(("town.proto", "town"), (Town.Name, Town.Package));
        var buildings = Town.MessageTypes.Single(m => m.Name == "TownState").FindFieldByName("buildings");
        Assert.True(buildings.IsRepeated);
        Assert.Equal("town.Building", buildings.MessageType.FullName);
    }

    [Fact]
    public void ParsersSkipUnknownFieldsAndRejectTruncatedBytes()
    {
        // 0x30 0x05 is field 6 as a varint with value 5; 0x3A 0x01 0x41 is field 7 with one byte
        // of content. Building's own fields end at 5.
        byte[] withUnknown = [.. new Building(9, "well", 1, 0, 0).ToByteArray(), 0x30, 0x05, 0x3A, 0x01, 0x41];

        Assert.Equal(new Building(9, "well", 1, 0, 0), Building.Parse(withUnknown));
        // Field 1 announces 5 bytes but only one follows.
        Assert.Throws<InvalidProtocolBufferException>(() => LoginRequest.Parse([0x0A, 0x05, 0x61]));
    }

    [Fact]
    public void CommittedDescriptorSetMatchesTheCode()
    {
        // Tests run from the build output, so the search climbs towards the root until a folder
        // contains the committed file.
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory != null && !File.Exists(Path.Combine(directory.FullName, "content/protos/town.pb")))
            directory = directory.Parent;

        Assert.NotNull(directory);
        Assert.Equal(TownDescriptor.SetBytes(), File.ReadAllBytes(Path.Combine(directory.FullName, "content/protos/town.pb")));
    }
}
