using System.Buffers.Binary;

namespace LuaBinding.Modules.Pb;

/// <summary>A cursor over protobuf wire data in a range of a byte array.</summary>
/// <remarks>Offsets in messages are 1-based and count from the start of the range, as lua-protobuf counts them.</remarks>
struct PbReader(byte[] data, int start, int end)
{
    public readonly byte[] Data = data;
    public readonly int Start = start;
    public readonly int End = end;
    public int Position = start;

    public PbReader(byte[] data) : this(data, 0, data.Length)
    {
    }

    public readonly bool AtEnd => Position >= End;

    /// <summary>The 1-based offset of the cursor in the range.</summary>
    public readonly int Offset => Position - Start + 1;

    public readonly int Remaining => End - Position;

    /// <summary>Reads a varint of up to ten bytes; false, with the cursor unmoved, when it is cut off or too long.</summary>
    public bool TryReadVarint(out ulong value)
    {
        value = 0;
        int at = Position;
        for (int shift = 0; shift < 70 && at < End; shift += 7)
        {
            byte b = Data[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                Position = at;
                return true;
            }
        }
        value = 0;
        return false;
    }

    public bool TryReadFixed32(out uint value)
    {
        value = 0;
        if (Remaining < 4)
            return false;
        value = BinaryPrimitives.ReadUInt32LittleEndian(Data.AsSpan(Position, 4));
        Position += 4;
        return true;
    }

    public bool TryReadFixed64(out ulong value)
    {
        value = 0;
        if (Remaining < 8)
            return false;
        value = BinaryPrimitives.ReadUInt64LittleEndian(Data.AsSpan(Position, 8));
        Position += 8;
        return true;
    }

    /// <summary>Takes <paramref name="length"/> bytes as a reader of their own.</summary>
    public bool TryTake(ulong length, out PbReader taken)
    {
        taken = default;
        if (length > (ulong)Remaining)
            return false;
        taken = new PbReader(Data, Position, Position + (int)length);
        Position += (int)length;
        return true;
    }

    /// <summary>Reads a varint length and takes that many bytes; the cursor stays where it was on failure.</summary>
    public bool TryReadBytes(out PbReader bytes)
    {
        int at = Position;
        if (TryReadVarint(out ulong length) && TryTake(length, out bytes))
            return true;
        Position = at;
        bytes = default;
        return false;
    }

    public readonly byte[] ToArray() => Data.AsSpan(Position, Remaining).ToArray();
}
