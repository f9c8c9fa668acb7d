/*
 * Ties protobuf field types to their encoded form and carries single values between Lua and the
 * wire. A PbScalar holds the value in between but not its field type, so a caller hands the same
 * FieldType to RangeOf, KindOf, Write and Read to have it understood. Write goes out through a
 * CodedOutputStream, while Read and Skip take a PbReader by ref and move the caller's position on.
 * Neither Read nor Write handles the field's tag, which is the caller's part. Input that is cut
 * off or malformed ends in a ModuleException.
 */
using Google.Protobuf;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using WireType = Google.Protobuf.WireFormat.WireType;

namespace LuaBinding.Modules.Pb;

/// <summary>How each field type sits on the wire, and the scalar reads and writes through Google.Protobuf's coded streams.</summary>
static class PbWire
{
    /// <summary>
    /// Gives the form of a single value; a packed run is length-delimited whatever its element
    /// type. Read branches on this result, so moving a type here also changes how it is decoded.
    /// The integer types not listed, Bool and Enum fall to Varint.
    /// </summary>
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

    /// <summary>
    /// Integers only: Double also takes eight bytes on the wire but is left out, since its value is
    /// held in PbScalar.Float.
    /// </summary>
    public static bool Is64Bit(FieldType type) =>
        type is FieldType.Int64 or FieldType.Uint64 or FieldType.Sint64 or FieldType.Fixed64 or FieldType.Sfixed64;

    /// <summary>
    /// These values sit in a signed long as their bit pattern, so 18446744073709551615 is held as
    /// -1 and only the field type tells the two apart.
    /// </summary>
    public static bool IsUnsigned64(FieldType type) => type is FieldType.Uint64 or FieldType.Fixed64;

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

    /// <summary>
    /// The casts do not check: 4294967297 given as Int32 goes out as 1. Values must therefore be
    /// within RangeOf before they get here.
    /// </summary>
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
            // Narrowing rounds to the nearest float, and a double beyond the float range becomes
            // infinity.
            case FieldType.Float: output.WriteFloat((float)value.Float); break;
            case FieldType.Double: output.WriteDouble(value.Float); break;
            // Strings, bytes and already encoded messages land here and get a length prefix. The
            // array is wrapped without a copy, so it must not change during the write.
            default: output.WriteBytes(UnsafeByteOperations.UnsafeWrap(value.Bytes)); break;
        }
    }

    /// <summary>Reads one value of <paramref name="type"/>.</summary>
    /// <exception cref="ModuleException">The value is cut off, with lua-protobuf's text.</exception>
    public static PbScalar Read(ref PbReader input, FieldType type)
    {
        switch (WireTypeOf(type))
        {
            case WireType.Fixed32:
                uint bits32 = ReadFixed32(ref input);
                // The cast to int keeps the sign when widened to long: bits 0xFFFFFFFF give -1 as
                // Sfixed32 but 4294967295 as Fixed32.
                return type switch
                {
                    FieldType.Float => PbScalar.FromFloat(BitConverter.UInt32BitsToSingle(bits32)),
                    FieldType.Sfixed32 => PbScalar.FromInteger((int)bits32),
                    _ => PbScalar.FromInteger(bits32),
                };
            case WireType.Fixed64:
                ulong bits64 = ReadFixed64(ref input);
                return type == FieldType.Double ? PbScalar.FromFloat(BitConverter.UInt64BitsToDouble(bits64)) : PbScalar.FromInteger((long)bits64);
            case WireType.LengthDelimited:
                return PbScalar.FromBytes(ReadBytes(ref input).ToArray());
            default:
                ulong raw = ReadVarint(ref input);
                // Negative Int32 values arrive sign-extended to 64 bits, so the cast keeps the low
                // 32. Sint types are zigzag coded: raw 3 gives 1 ^ -1 = -2, raw 4 gives 2 ^ 0 = 2.
                // Any nonzero Bool becomes 1.
                return PbScalar.FromInteger(type switch
                {
                    FieldType.Int32 => (int)raw,
                    FieldType.Uint32 => (uint)raw,
                    FieldType.Sint32 => (int)((uint)raw >> 1) ^ -(int)(raw & 1),
                    FieldType.Sint64 => (long)(raw >> 1) ^ -(long)(raw & 1),
                    FieldType.Bool => raw != 0 ? 1 : 0,
                    _ => (long)raw,
                });
        }
    }

    public static ulong ReadVarint(ref PbReader input) =>
        input.TryReadVarint(out ulong value) ? value : throw new ModuleException($"invalid varint value at offset {input.Offset}");

    public static uint ReadFixed32(ref PbReader input) =>
        input.TryReadFixed32(out uint value) ? value : throw new ModuleException($"invalid fixed32 value at offset {input.Offset}");

    public static ulong ReadFixed64(ref PbReader input) =>
        input.TryReadFixed64(out ulong value) ? value : throw new ModuleException($"invalid fixed64 value at offset {input.Offset}");

    /// <summary>
    /// Reads the length prefix and returns a reader limited to that many bytes, leaving the outer
    /// one after them.
    /// </summary>
    public static PbReader ReadBytes(ref PbReader input)
    {
        if (!input.TryReadVarint(out ulong length))
            throw new ModuleException($"invalid bytes length: 0 (at offset {input.Offset})");
        // The length is shown signed, so a prefix of 2^63 or more appears as a negative number.
        if (!input.TryTake(length, out var bytes))
            throw new ModuleException($"un-finished bytes (len {(long)length} at offset {input.Offset})");
        return bytes;
    }

    /// <summary>Skips the value of an unknown field, a group with everything inside it.</summary>
    public static void Skip(ref PbReader input, WireType wireType, int fieldNumber, int depth = 0)
    {
        // The field's tag has already been read, so the input stands at the value. An end-group
        // tag met outside a group falls to the default and is refused.
        switch (wireType)
        {
            case WireType.Varint: ReadVarint(ref input); break;
            case WireType.Fixed64: ReadFixed64(ref input); break;
            case WireType.LengthDelimited: ReadBytes(ref input); break;
            case WireType.Fixed32: ReadFixed32(ref input); break;
            case WireType.StartGroup:
                // Nesting is set by the input and each level recurses, so this bounds the C#
                // stack: 100 nested groups pass, the next one throws.
                if (depth >= 100)
                    throw new ModuleException($"groups nested too deep at offset {input.Offset}");
                while (true)
                {
                    ulong tag = ReadVarint(ref input);
                    // The low three bits are the wire type, the rest the field number: tag 44 is
                    // the end of group 5. The loop stops only at an end tag or when a read throws.
                    var inner = (WireType)(tag & 7);
                    if (inner == WireType.EndGroup)
                    {
                        if ((int)(tag >> 3) != fieldNumber)
                            throw new ModuleException($"unmatched group end at offset {input.Offset}");
                        return;
                    }
                    Skip(ref input, inner, (int)(tag >> 3), depth + 1);
                }
            default:
                throw new ModuleException($"invalid wire type {(int)wireType} at offset {input.Offset}");
        }
    }

    /// <summary>lua-protobuf's names of the wire types.</summary>
    public static string NameOf(WireType wireType) => wireType switch
    {
        WireType.Varint => "varint",
        WireType.Fixed64 => "64bit",
        WireType.LengthDelimited => "bytes",
        WireType.StartGroup => "gstart",
        WireType.EndGroup => "gend",
        WireType.Fixed32 => "32bit",
        _ => "<unknown>",
    };
}

/// <summary>
/// Tells which PbScalar slot counts: Integer, Bool and Enum use Integer, Float serves both float
/// and double, and Bytes serves strings too.
/// </summary>
enum ScalarKind
{
    Integer,
    Float,
    Bool,
    Bytes,
    Enum,
}

/// <summary>One scalar value between Lua and the wire: an integer (also bools and enums), a float or bytes.</summary>
readonly record struct PbScalar(long Integer, double Float, byte[] Bytes)
{
    /// <summary>
    /// Unused slots are zero or an empty array, never null, because IsZero tests all three without
    /// knowing the kind.
    /// </summary>
    public static PbScalar FromInteger(long value) => new(value, 0, []);

    public static PbScalar FromFloat(double value) => new(0, value, []);

    /// <summary>
    /// Keeps the given array itself, so later changes to it show in the scalar.
    /// </summary>
    public static PbScalar FromBytes(byte[] value) => new(0, 0, value);

    /// <summary>The value proto3 leaves off the wire.</summary>
    public bool IsZero => Integer == 0 && Float == 0 && Bytes.Length == 0;
}

/// <summary>The argument a failing value came in, for lua-protobuf's "bad argument" errors.</summary>
readonly record struct PbArgument(int Number)
{
    /// <summary>
    /// Builds the exception without throwing it; the caller writes the throw.
    /// </summary>
    public ModuleException Error(string detail) => new(detail) { Argument = Number };
}
