using System.Buffers.Binary;

namespace Core.Net;

/// <summary>
/// The extended 8-byte header used on the connection: one word holding message id (bits 31–16),
/// error id (bits 15–1) and the compression flag (bit 0), then the body length.
/// Sequence number and source length live in memory only.
/// </summary>
public class PackageHeaderEx : PackageHeader
{
    public new const int ByteSize = 8;

    uint compress_type_;
    uint seq_num_;
    uint source_length_;

    public override int Size() => ByteSize;

    /// <summary>A copy, for a message that outlives the header it was read into.</summary>
    public PackageHeaderEx Copy() => (PackageHeaderEx)MemberwiseClone();

    public override bool CheckSeqNum(uint inSeqNum) => true;

    public override uint GetSeqNum() => seq_num_;

    public override uint GetCrcCheck() => 0;

    public override uint GetCompressType() => compress_type_;

    public override uint GetSourceLength() => source_length_;

    public override bool SetSeqNum(uint inSeq)
    {
        seq_num_ = inSeq;
        return true;
    }

    public override bool SetCrcCheck(uint inCrcCheck) => true;

    public override bool SetCompressType(uint inType)
    {
        compress_type_ = inType;
        return true;
    }

    public override bool SetSourceLength(uint inLength)
    {
        source_length_ = inLength;
        return true;
    }

    public override bool Serial(byte[] dest, int offset)
    {
        if (!Fits(dest, offset))
            return false;
        var span = dest.AsSpan(offset);
        BinaryPrimitives.WriteUInt32LittleEndian(span, (messageId << 16) | (errorId << 1) | compress_type_);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], length);
        return true;
    }

    public override bool Unserial(byte[] dest, int offset)
    {
        if (!Fits(dest, offset))
            return false;
        var span = dest.AsSpan(offset);
        var word = BinaryPrimitives.ReadUInt32LittleEndian(span);
        messageId = word >> 16;
        errorId = (word >> 1) & 0x7FFF;
        compress_type_ = word & 1;
        length = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        return true;
    }
}
