using System.Text;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>One field of a loaded message type.</summary>
sealed class PbField
{
    public PbField(string name, int number, FieldType type, string? typeName)
    {
        Name = name;
        NameBytes = Encoding.UTF8.GetBytes(name);
        Number = number;
        Type = type;
        TypeName = typeName;
    }

    /// <summary>The key of the field in message tables: its schema name, or an extension's full name where that is taken.</summary>
    public string Name { get; private set; }

    /// <summary>The name as a Lua string, pushed as a table key.</summary>
    public byte[] NameBytes { get; private set; }

    /// <summary>The full name (with a leading ".") of an extension field; null for a message's own field.</summary>
    public string? ExtensionName { get; init; }

    /// <summary>The name the schema gives the field, without the scope of an extension.</summary>
    public string SchemaName => ExtensionName is null ? Name : ExtensionName[(ExtensionName.LastIndexOf('.') + 1)..];

    public int Number { get; }

    /// <summary>The wire type of the field; 0 while a named type is still unresolved.</summary>
    public FieldType Type { get; set; }

    /// <summary>The full name (with a leading ".") of the message or enum type.</summary>
    public string? TypeName { get; set; }

    public bool IsRepeated { get; init; }

    /// <summary>Repeated values are written as one packed run.</summary>
    public bool IsPacked { get; init; }

    /// <summary>Absent and zero differ: the value is written whenever the script set it.</summary>
    public bool HasPresence { get; init; }

    /// <summary>The default as written in the schema (proto2 <c>[default = ...]</c>), or null.</summary>
    public string? DefaultText { get; init; }

    public string? OneofName { get; init; }

    /// <summary>1-based position of the field's oneof in its message; 0 for none.</summary>
    public int OneofIndex { get; init; }

    public bool IsMessage => Type is FieldType.Message;

    /// <summary>The value is a message: length-delimited, or a group between its start and end tags.</summary>
    public bool HoldsMessage => Type is FieldType.Message or FieldType.Group;

    /// <summary>Gives an extension its schema name, or its full name when <paramref name="clashes"/>.</summary>
    public void NameInMessage(bool clashes)
    {
        string name = clashes ? ExtensionName! : SchemaName;
        if (name == Name)
            return;
        Name = name;
        NameBytes = Encoding.UTF8.GetBytes(name);
    }

    /// <summary>A decoded message without this field reads its default instead (proto3 scalars).</summary>
    public bool ReadsDefaultWhenAbsent => !IsRepeated && !HasPresence && Type is not (FieldType.Message or FieldType.Group);
}
