/*
 * Builds the schema of the town messages as protobuf descriptor objects and serializes it.
 * SetBytes wraps the result of File in a one-file set, and File assembles its messages through
 * Message and Field, with JsonName supplying each field's JSON name. Nothing is cached, so each
 * call to File returns a fresh, independent object. The field numbers and types here are kept by
 * hand in step with the records that write and parse these messages; change both sides together,
 * or the two ends will misread each other.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Tools.Servers.Protocol;

/// <summary>
/// The descriptor of <c>town.proto</c> (package <c>town</c>), built in code so that a binary
/// FileDescriptorSet for the script side's protobuf module can be written without a proto compiler.
/// </summary>
public static class TownDescriptor
{
    public const string FileName = "town.proto";

    /// <summary>
    /// A message-typed field names its type with a leading dot and the package, as in
    /// ".town.Building", which makes the name absolute, so it must match a Message name below
    /// exactly.
    /// </summary>
    public static FileDescriptorProto File() => new()
    {
        Name = FileName,
        Package = "town",
        Syntax = "proto3",
        MessageType =
        {
            Message("LoginRequest",
                Field("account", 1, Type.String),
                Field("token", 2, Type.String),
                Field("client_version", 3, Type.Int32)),
            Message("LoginResponse",
                Field("result", 1, Type.Int32),
                Field("player_id", 2, Type.Int64),
                Field("nickname", 3, Type.String),
                Field("server_time", 4, Type.Int64)),
            Message("Building",
                Field("id", 1, Type.Int32),
                Field("kind", 2, Type.String),
                Field("level", 3, Type.Int32),
                Field("x", 4, Type.Int32),
                Field("y", 5, Type.Int32)),
            Message("TownState",
                Field("player_id", 1, Type.Int64),
                Field("gold", 2, Type.String),
                Field("level", 3, Type.Int32),
                Field("buildings", 4, Type.Message, Label.Repeated, ".town.Building"),
                Field("server_time", 5, Type.Int64),
                Field("name", 6, Type.String),
                Field("value", 7, Type.String)),
            Message("LeaderboardEntry",
                Field("rank", 1, Type.Int32),
                Field("name", 2, Type.String),
                Field("value", 3, Type.String),
                Field("mine", 4, Type.Bool)),
            Message("Leaderboard",
                Field("entries", 1, Type.Message, Label.Repeated, ".town.LeaderboardEntry"),
                Field("my_rank", 2, Type.Int32)),
            Message("ServerNotice",
                Field("text", 1, Type.String)),
        },
    };

    /// <summary>The serialized FileDescriptorSet holding <see cref="File"/>.</summary>
    public static byte[] SetBytes() => new FileDescriptorSet { File = { File() } }.ToByteArray();

    static DescriptorProto Message(string name, params FieldDescriptorProto[] fields) => new() { Name = name, Field = { fields } };

    /// <summary>
    /// A singular field carries the Optional label, which is how descriptors mark plain proto3
    /// fields; lists pass Label.Repeated.
    /// </summary>
    static FieldDescriptorProto Field(string name, int number, Type type, Label label = Label.Optional, string? typeName = null)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label, JsonName = JsonName(name) };
        // Scalar fields have no type name, and the generated property setter throws on null, so it
        // is left unset for them.
        if (typeName != null)
            field.TypeName = typeName;
        return field;
    }

    /// <summary>
    /// Lower camel case: "client_version" splits into "client" and "version" and gives
    /// "clientVersion", while "id" has one part and stays as it is. A doubled or trailing
    /// underscore yields an empty part, on which p[0] throws.
    /// </summary>
    static string JsonName(string name)
    {
        var parts = name.Split('_');
        return parts[0] + string.Concat(parts.Skip(1).Select(p => char.ToUpperInvariant(p[0]) + p[1..]));
    }
}
