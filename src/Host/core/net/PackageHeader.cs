using System.Buffers.Binary;

namespace Core.Net;

/// <summary>
/// The basic 12-byte message header: message id, error id and body length, each 32 bits, little-endian.
/// Sequence number, checksum, compression and source length are not carried by this form.
/// </summary>
public class PackageHeader
{
    public const int ByteSize = 12;

    protected int length;
    protected uint messageId;
    protected uint errorId;

    /// <summary>Body length as the body travels.</summary>
    public int Length
    {
        get => length;
        set => length = value;
    }

    public uint MessageId
    {
        get => messageId;
        set => messageId = value;
    }

    public uint ErrorId
    {
        get => errorId;
        set => errorId = value;
    }

    public virtual int Size() => ByteSize;

    public virtual bool CheckSeqNum(uint inSeqNum) => true;

    public virtual uint GetSeqNum() => 0;

    public virtual uint GetCrcCheck() => 0;

    public virtual uint GetCompressType() => 0;

    public virtual uint GetSourceLength() => 0;

    public virtual bool SetSeqNum(uint inSeq) => true;

    public virtual bool SetCrcCheck(uint inCrcCheck) => true;

    public virtual bool SetCompressType(uint inType) => true;

    public virtual bool SetSourceLength(uint inLength) => true;

    /// <summary>Writes the header at <paramref name="offset"/>; false, writing nothing, when it does not fit.</summary>
    public virtual bool Serial(byte[] dest, int offset)
    {
        if (!Fits(dest, offset))
            return false;
        var span = dest.AsSpan(offset);
        BinaryPrimitives.WriteUInt32LittleEndian(span, messageId);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], errorId);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], length);
        return true;
    }

    /// <summary>Reads the header at <paramref name="offset"/>; false when the bytes there are too few.</summary>
    public virtual bool Unserial(byte[] dest, int offset)
    {
        if (!Fits(dest, offset))
            return false;
        var span = dest.AsSpan(offset);
        messageId = BinaryPrimitives.ReadUInt32LittleEndian(span);
        errorId = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        length = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        return true;
    }

    protected bool Fits(byte[]? buffer, int offset) =>
        buffer != null && offset >= 0 && buffer.Length - offset >= Size();
}
