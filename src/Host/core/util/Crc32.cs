/*
 * Computes CRC-32 checksums one byte at a time through a 256-entry table that is built on first
 * use and then shared by later calls. The array forms end in the span overload, which calls
 * InitTable before it reads the table, so callers need no set-up step.
 */
using System.Buffers.Binary;

namespace Core.Util;

/// <summary>The CRC-32 of zlib, gzip and IEEE 802.3 (reflected polynomial 0xEDB88320).</summary>
public static class Crc32
{
    static uint[]? table;

    public static uint ComputeChecksum(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
            return 0;
        return ComputeChecksum(bytes.AsSpan());
    }

    internal static uint ComputeChecksum(ReadOnlySpan<byte> bytes)
    {
        InitTable();
        var lookup = table!;
        // The register starts with all bits set and is inverted on return, so an empty span gives
        // ~0xFFFFFFFF = 0, the same value the array overload returns early for null or empty
        // input.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
            crc = lookup[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    /// <summary>The checksum as 4 bytes, least significant first.</summary>
    public static byte[] ComputeChecksumBytes(byte[]? bytes)
    {
        var result = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(result, ComputeChecksum(bytes));
        return result;
    }

    public static void InitTable()
    {
        if (Volatile.Read(ref table) is not null)
            return;

        var built = new uint[256];
        for (var i = 0u; i < built.Length; i++)
        {
            var entry = i;
            for (var bit = 0; bit < 8; bit++)
                entry = (entry & 1) != 0 ? (entry >> 1) ^ 0xEDB88320u : entry >> 1;
            built[i] = entry;
        }
        // Publish only the finished table; racing builders produce identical tables.
        Interlocked.CompareExchange(ref table, built, null);
    }
}
