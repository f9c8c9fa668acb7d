using System.Runtime.InteropServices;
using Google.Protobuf;
using WireType = Google.Protobuf.WireFormat.WireType;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>How each field type sits on the wire, and the scalar reads and writes through Google.Protobuf's coded streams.</summary>
internal static class PbWire
{
    public static WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.Sfixed64 => WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.Sfixed32 => WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireType.LengthDelimited,
        FieldType.Group => WireType.StartGroup,
        _ => WireType.Varint,
    };

    /// <summary>Numeric types, whose repeated values may travel as one packed run.</summary>
    public static bool IsPackable(FieldType type) =>
        type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group or 0);

    /// <summary>The scale of a scalar field type: what the script's value is checked and converted to.</summary>
    public static ScalarKind KindOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Float => ScalarKind.Float,
        FieldType.Bool => ScalarKind.Bool,
        FieldType.String or FieldType.Bytes => ScalarKind.Bytes,
        FieldType.Enum => ScalarKind.Enum,
        _ => ScalarKind.Integer,
    };

    /// <summary>The inclusive range of a Lua integer written as <paramref name="type"/>; 64-bit unsigned values travel as their bit pattern.</summary>
    public static (long Min, long Max) RangeOf(FieldType type) => type switch
    {
        FieldType.Int32 or FieldType.Sint32 or FieldType.Sfixed32 or FieldType.Enum => (int.MinValue, int.MaxValue),
        FieldType.Uint32 or FieldType.Fixed32 => (0, uint.MaxValue),
        _ => (long.MinValue, long.MaxValue),
    };

    public static void Write(CodedOutputStream output, FieldType type, in PbScalar value)
    {
        switch (type)
        {
            case FieldType.Int32: output.WriteInt32((int)value.Integer); break;
            case FieldType.Int64: output.WriteInt64(value.Integer); break;
            case FieldType.Uint32: output.WriteUInt32((uint)value.Integer); break;
            case FieldType.Uint64: output.WriteUInt64((ulong)value.Integer); break;
            case FieldType.Sint32: output.WriteSInt32((int)value.Integer); break;
            case FieldType.Sint64: output.WriteSInt64(value.Integer); break;
            case FieldType.Fixed32: output.WriteFixed32((uint)value.Integer); break;
            case FieldType.Fixed64: output.WriteFixed64((ulong)value.Integer); break;
            case FieldType.Sfixed32: output.WriteSFixed32((int)value.Integer); break;
            case FieldType.Sfixed64: output.WriteSFixed64(value.Integer); break;
            case FieldType.Enum: output.WriteEnum((int)value.Integer); break;
            case FieldType.Bool: output.WriteBool(value.Integer != 0); break;
            case FieldType.Float: output.WriteFloat((float)value.Float); break;
            case FieldType.Double: output.WriteDouble(value.Float); break;
            default: output.WriteBytes(UnsafeByteOperations.UnsafeWrap(value.Bytes)); break;
        }
    }

    public static PbScalar Read(CodedInputStream input, FieldType type) => type switch
    {
        FieldType.Int32 => PbScalar.FromInteger(input.ReadInt32()),
        FieldType.Int64 => PbScalar.FromInteger(input.ReadInt64()),
        FieldType.Uint32 => PbScalar.FromInteger(input.ReadUInt32()),
        FieldType.Uint64 => PbScalar.FromInteger((long)input.ReadUInt64()),
        FieldType.Sint32 => PbScalar.FromInteger(input.ReadSInt32()),
        FieldType.Sint64 => PbScalar.FromInteger(input.ReadSInt64()),
        FieldType.Fixed32 => PbScalar.FromInteger(input.ReadFixed32()),
        FieldType.Fixed64 => PbScalar.FromInteger((long)input.ReadFixed64()),
        FieldType.Sfixed32 => PbScalar.FromInteger(input.ReadSFixed32()),
        FieldType.Sfixed64 => PbScalar.FromInteger(input.ReadSFixed64()),
        FieldType.Enum => PbScalar.FromInteger(input.ReadEnum()),
        FieldType.Bool => PbScalar.FromInteger(input.ReadBool() ? 1 : 0),
        FieldType.Float => PbScalar.FromFloat(input.ReadFloat()),
        FieldType.Double => PbScalar.FromFloat(input.ReadDouble()),
        _ => PbScalar.FromBytes(ArrayOf(input.ReadBytes())),
    };

    /// <summary>The array behind <paramref name="bytes"/> when it is exactly that array, else a copy.</summary>
    static byte[] ArrayOf(ByteString bytes) =>
        MemoryMarshal.TryGetArray(bytes.Memory, out var segment) && segment.Offset == 0 && segment.Count == segment.Array!.Length
            ? segment.Array
            : bytes.ToByteArray();
}

internal enum ScalarKind
{
    Integer,
    Float,
    Bool,
    Bytes,
    Enum,
}

/// <summary>One scalar value between Lua and the wire: an integer (also bools and enums), a float or bytes.</summary>
internal readonly record struct PbScalar(long Integer, double Float, byte[] Bytes)
{
    public static PbScalar FromInteger(long value) => new(value, 0, []);

    public static PbScalar FromFloat(double value) => new(0, value, []);

    public static PbScalar FromBytes(byte[] value) => new(0, 0, value);

    /// <summary>The value proto3 leaves off the wire.</summary>
    public bool IsZero => Integer == 0 && Float == 0 && Bytes.Length == 0;
}
