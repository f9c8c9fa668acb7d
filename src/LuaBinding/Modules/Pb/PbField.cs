using System.Text;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>One field of a loaded message type.</summary>
internal sealed class PbField
{
    public PbField(string name, int number, FieldType type, string? typeName)
    {
        Name = name;
        NameBytes = Encoding.UTF8.GetBytes(name);
        Number = number;
        Type = type;
        TypeName = typeName;
    }

    public string Name { get; }

    /// <summary>The name as a Lua string, pushed as a table key.</summary>
    public byte[] NameBytes { get; }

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

    /// <summary>A decoded message without this field reads its default instead (proto3 scalars).</summary>
    public bool ReadsDefaultWhenAbsent => !IsRepeated && !HasPresence && Type is not (FieldType.Message or FieldType.Group);
}
