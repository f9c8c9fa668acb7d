/*
 * Stores a 128-bit hash as two 64-bit halves, which the record struct compares for equality. Bytes
 * and text both pass through FromBytes and ToBytes, which use big-endian order, so the hexadecimal
 * digits read in the same order as the bytes. Compute makes a hash from whatever its callback
 * appends.
 */
using System.Security.Cryptography;

namespace Engine.Assets;

/// <summary>A 128-bit content hash, written as 32 lower-case hexadecimal digits.</summary>
public readonly record struct Hash128
{
    readonly ulong _high;
    readonly ulong _low;

    Hash128(ulong high, ulong low)
    {
        _high = high;
        _low = low;
    }

    /// <summary>The all-zero hash: no content known.</summary>
    public static Hash128 Zero => default;

    /// <summary>
    /// False for a default value, which equals Zero.
    /// </summary>
    public bool IsValid => _high != 0 || _low != 0;

    public static Hash128 FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != 16)
            throw new ArgumentException("A 128-bit hash has 16 bytes.", nameof(bytes));
        // The first eight bytes form the high half: fifteen zero bytes followed by 01 give high 0
        // and low 1. ToBytes must mirror this order for values to survive a round trip.
        return new Hash128(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes), System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]));
    }

    public byte[] ToBytes()
    {
        var bytes = new byte[16];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(bytes, _high);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(8), _low);
        return bytes;
    }

    /// <exception cref="FormatException">The text is not 32 hexadecimal digits.</exception>
    public static Hash128 Parse(string text)
    {
        // The pattern refuses null as well as any other length, so FromBytes below gets exactly 16
        // bytes.
        if (text is not { Length: 32 })
            throw new FormatException($"'{text}' is not a 128-bit hash of 32 hexadecimal digits.");
        try
        {
            // Upper-case digits are accepted too, though ToString writes lower case.
            return FromBytes(Convert.FromHexString(text));
        }
        catch (FormatException)
        {
            throw new FormatException($"'{text}' is not a 128-bit hash of 32 hexadecimal digits.");
        }
    }

    /// <summary>The MD5 digest of what <paramref name="write"/> feeds in.</summary>
    internal static Hash128 Compute(Action<IncrementalHash> write)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        write(hash);
        // An MD5 digest is 16 bytes long, just what FromBytes demands.
        return FromBytes(hash.GetHashAndReset());
    }

    public override string ToString() => Convert.ToHexStringLower(ToBytes());
}
