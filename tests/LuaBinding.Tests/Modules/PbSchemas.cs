using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Tests.Modules;

/// <summary>Descriptor sets for the pb tests: a proto3 file with every kind of field, and the well-known types.</summary>
static class PbSchemas
{
    /// <summary>
    /// package game (proto3): enum Color { RED; GREEN; BLUE }; message Scalars with every scalar type (1-16),
    /// packed and unpacked repeated ints (17, 18), repeated strings (19), map&lt;string,int32&gt; (20),
    /// map&lt;int64,Item&gt; (21), Item (22), repeated Item (23), oneof choice { text 24; number 25 },
    /// optional int32 maybe (26), Scalars child (27); message Wrapper { Scalars scalars = 1; }. Type names are
    /// relative where protoc allows it.
    /// </summary>
    public static FileDescriptorProto GameFile()
    {
        var item = Message("Item", Field("name", 1, Type.String), Field("count", 2, Type.Int32));
        var scores = MapEntry("ScoresEntry", Field("key", 1, Type.String), Field("value", 2, Type.Int32));
        var items = MapEntry("ItemsEntry", Field("key", 1, Type.Int64), Field("value", 2, Type.Message, "Item"));
        var scalars = Message("Scalars",
            Field("i32", 1, Type.Int32), Field("i64", 2, Type.Int64), Field("u32", 3, Type.Uint32), Field("u64", 4, Type.Uint64),
            Field("s32", 5, Type.Sint32), Field("s64", 6, Type.Sint64), Field("f32", 7, Type.Fixed32), Field("f64", 8, Type.Fixed64),
            Field("sf32", 9, Type.Sfixed32), Field("sf64", 10, Type.Sfixed64), Field("fl", 11, Type.Float), Field("db", 12, Type.Double),
            Field("b", 13, Type.Bool), Field("s", 14, Type.String), Field("by", 15, Type.Bytes), Field("color", 16, Type.Enum, "Color"),
            Repeated(Field("packed", 17, Type.Int32)),
            Repeated(Field("unpacked", 18, Type.Int32, options: new FieldOptions { Packed = false })),
            Repeated(Field("names", 19, Type.String)),
            Repeated(Field("scores", 20, Type.Message, ".game.Scalars.ScoresEntry")),
            Repeated(Field("items", 21, Type.Message, "Scalars.ItemsEntry")),
            Field("item", 22, Type.Message, "Item"),
            Repeated(Field("list", 23, Type.Message, ".game.Scalars.Item")),
            InOneof(Field("text", 24, Type.String), 0), InOneof(Field("number", 25, Type.Int32), 0),
            Proto3Optional(InOneof(Field("maybe", 26, Type.Int32), 1)),
            Field("child", 27, Type.Message, ".game.Scalars"));
        scalars.NestedType.Add([item, scores, items]);
        scalars.OneofDecl.Add([new OneofDescriptorProto { Name = "choice" }, new OneofDescriptorProto { Name = "_maybe" }]);
        var color = new EnumDescriptorProto
        {
            Name = "Color",
            Value = { new EnumValueDescriptorProto { Name = "RED", Number = 0 }, new EnumValueDescriptorProto { Name = "GREEN", Number = 1 }, new EnumValueDescriptorProto { Name = "BLUE", Number = 2 } },
        };
        var wrapper = Message("Wrapper", Field("scalars", 1, Type.Message, "Scalars"));
        return new FileDescriptorProto { Name = "game.proto", Package = "game", Syntax = "proto3", EnumType = { color }, MessageType = { scalars, wrapper } };
    }

    /// <summary>
    /// package ed (edition 2023): message Counter { int32 implicit = 1 [features.field_presence = IMPLICIT];
    /// int32 explicit = 2; repeated int32 runs = 3; late.Thing later = 4; map&lt;string, late.Thing&gt; by_name = 5 }
    /// where the kind of late.Thing is left unset.
    /// </summary>
    public static FileDescriptorProto EditionsFile()
    {
        var counter = Message("Counter",
            Field("implicit", 1, Type.Int32, options: new FieldOptions { Features = new FeatureSet { FieldPresence = FeatureSet.Types.FieldPresence.Implicit } }),
            Field("explicit", 2, Type.Int32),
            Repeated(Field("runs", 3, Type.Int32)),
            Field("later", 4, 0, ".late.Thing"),
            Repeated(Field("by_name", 5, Type.Message, "Counter.ByNameEntry")));
        counter.NestedType.Add(MapEntry("ByNameEntry", Field("key", 1, Type.String), Field("value", 2, 0, ".late.Thing")));
        return new FileDescriptorProto { Name = "ed.proto", Package = "ed", Syntax = "editions", Edition = Edition._2023, MessageType = { counter } };
    }

    /// <summary>package late: message Thing { int32 x = 1 }.</summary>
    public static FileDescriptorProto LateFile() =>
        new() { Name = "late.proto", Package = "late", Syntax = "proto3", MessageType = { Message("Thing", Field("x", 1, Type.Int32)) } };

    /// <summary>
    /// package ext (proto2): message Base { optional int32 id = 1 [default = 7]; optional Kind kind = 2 [default = B]; extensions 100 to 200; }
    /// enum Kind { A = 1; B = 2; } extend Base { optional string nick = 100; } message Holder { extend Base { repeated int32 marks = 101; } }.
    /// </summary>
    public static FileDescriptorProto ExtensionFile()
    {
        var id = Field("id", 1, Type.Int32);
        id.DefaultValue = "7";
        var kind = Field("kind", 2, Type.Enum, "Kind");
        kind.DefaultValue = "B";
        var baseType = Message("Base", id, kind);
        baseType.ExtensionRange.Add(new DescriptorProto.Types.ExtensionRange { Start = 100, End = 201 });
        var nick = Field("nick", 100, Type.String);
        nick.Extendee = "Base";
        var marks = Repeated(Field("marks", 101, Type.Int32));
        marks.Extendee = ".ext.Base";
        var holder = Message("Holder");
        holder.Extension.Add(marks);
        var kinds = new EnumDescriptorProto
        {
            Name = "Kind",
            Value = { new EnumValueDescriptorProto { Name = "A", Number = 1 }, new EnumValueDescriptorProto { Name = "B", Number = 2 } },
        };
        return new FileDescriptorProto { Name = "ext.proto", Package = "ext", Syntax = "proto2", EnumType = { kinds }, MessageType = { baseType, holder }, Extension = { nick } };
    }

    /// <summary>package more (proto2): extend ext.Base { optional bool flag = 102; }, loaded on its own.</summary>
    public static FileDescriptorProto MoreExtensionFile()
    {
        var flag = Field("flag", 102, Type.Bool);
        flag.Extendee = ".ext.Base";
        return new FileDescriptorProto { Name = "more.proto", Package = "more", Syntax = "proto2", Dependency = { "ext.proto" }, Extension = { flag } };
    }

    /// <summary>package chain (proto3): message M1 { int32 id = 1; M2 next = 2; } ... message Mn { int32 id = 1; }.</summary>
    public static FileDescriptorProto ChainFile(int length)
    {
        var file = new FileDescriptorProto { Name = "chain.proto", Package = "chain", Syntax = "proto3" };
        for (int i = 1; i <= length; i++)
        {
            var link = Message("M" + i, Field("id", 1, Type.Int32));
            if (i < length)
                link.Field.Add(Field("next", 2, Type.Message, ".chain.M" + (i + 1)));
            file.MessageType.Add(link);
        }
        return file;
    }

    /// <summary>The binary FileDescriptorSet of <paramref name="files"/>.</summary>
    public static byte[] Set(params FileDescriptorProto[] files) => new FileDescriptorSet { File = { files } }.ToByteArray();

    public static byte[] WellKnownTypes() => Set(
        FileDescriptorProto.Descriptor.File.ToProto(),
        StructReflection.Descriptor.ToProto(),
        WrappersReflection.Descriptor.ToProto(),
        TimestampReflection.Descriptor.ToProto(),
        DurationReflection.Descriptor.ToProto());

    static DescriptorProto Message(string name, params FieldDescriptorProto[] fields) => new() { Name = name, Field = { fields } };

    static DescriptorProto MapEntry(string name, params FieldDescriptorProto[] fields) =>
        new() { Name = name, Field = { fields }, Options = new MessageOptions { MapEntry = true } };

    static FieldDescriptorProto Field(string name, int number, Type type, string? typeName = null, FieldOptions? options = null)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Label = Label.Optional };
        if (type != 0)
            field.Type = type;
        if (typeName is not null)
            field.TypeName = typeName;
        if (options is not null)
            field.Options = options;
        return field;
    }

    static FieldDescriptorProto Repeated(FieldDescriptorProto field)
    {
        field.Label = Label.Repeated;
        return field;
    }

    static FieldDescriptorProto InOneof(FieldDescriptorProto field, int oneof)
    {
        field.OneofIndex = oneof;
        return field;
    }

    static FieldDescriptorProto Proto3Optional(FieldDescriptorProto field)
    {
        field.Proto3Optional = true;
        return field;
    }
}
