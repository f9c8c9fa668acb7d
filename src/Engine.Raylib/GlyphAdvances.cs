using System.Buffers.Binary;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// The advance widths of a TrueType or OpenType file, read from its cmap, hhea and hmtx tables, in the
/// scale raylib rasterises with (ascent to descent spans the pixel size), and the file's vertical
/// metrics. Raylib's own advances are cut to whole pixels, which at small sizes narrows a space to nothing.
/// </summary>
sealed class GlyphAdvances
{
    readonly byte[] _map;
    readonly ushort[] _advances;
    readonly float _unitsPerPixel;

    GlyphAdvances(byte[] map, ushort[] advances, float unitsPerPixel, float ascent, int unitsPerEm)
    {
        _map = map;
        _advances = advances;
        _unitsPerPixel = unitsPerPixel;
        Ascent = ascent / unitsPerPixel;
        LinePerEm = unitsPerEm > 0 ? unitsPerPixel / unitsPerEm : 1;
    }

    /// <summary>The share of the pixel size above the baseline.</summary>
    public float Ascent { get; }

    /// <summary>Ascent to descent in ems: how much smaller than its em a face is drawn at a pixel size.</summary>
    public float LinePerEm { get; }

    /// <summary>The advances of a font file's bytes, or null when it lacks a table they need or one is malformed.</summary>
    public static GlyphAdvances? Read(ReadOnlySpan<byte> data)
    {
        try
        {
            int cmap = 0, hhea = 0, hmtx = 0, head = 0;
            for (int i = 0, tables = U16(data, 4); i < tables; i++)
            {
                int record = 12 + 16 * i;
                int offset = U32(data, record + 8);
                switch (Encoding.ASCII.GetString(data.Slice(record, 4)))
                {
                    case "cmap": cmap = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "head": head = offset; break;
                }
            }
            if (cmap == 0 || hhea == 0 || hmtx == 0)
                return null;
            int ascent = (short)U16(data, hhea + 4);
            int units = ascent - (short)U16(data, hhea + 6);
            int unitsPerEm = head == 0 ? 0 : U16(data, head + 18);
            var advances = new ushort[U16(data, hhea + 34)];
            for (int i = 0; i < advances.Length; i++)
                advances[i] = (ushort)U16(data, hmtx + 4 * i);
            var map = UnicodeMap(data, cmap);
            return units > 0 && advances.Length > 0 && map is not null ? new GlyphAdvances(map, advances, units, ascent, unitsPerEm) : null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The advance of <paramref name="codepoint"/> at pixel size <paramref name="size"/>, or null when the file has no glyph for it.</summary>
    public float? Advance(int codepoint, int size)
    {
        try
        {
            int glyph = U16(_map, 0) == 4 ? Format4Glyph(_map, codepoint) : Format12Glyph(_map, codepoint);
            return glyph <= 0 ? null : _advances[Math.Min(glyph, _advances.Length - 1)] * size / _unitsPerPixel;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>A copy of the Unicode subtable of format 12, else of format 4; null when there is neither.</summary>
    static byte[]? UnicodeMap(ReadOnlySpan<byte> data, int cmap)
    {
        ReadOnlySpan<byte> best = default;
        for (int i = 0, count = U16(data, cmap + 2); i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            if (platform != 0 && !(platform == 3 && encoding is 1 or 10))
                continue;
            var table = data[(cmap + U32(data, record + 4))..];
            int format = U16(table, 0);
            if (format == 12 && (best.IsEmpty || U16(best, 0) != 12))
                best = table[..U32(table, 4)];
            else if (format == 4 && best.IsEmpty)
                best = table[..U16(table, 2)];
        }
        return best.IsEmpty ? null : best.ToArray();
    }

    /// <summary>The glyph of a codepoint in a subtable of segments (format 4), by binary search of their ends.</summary>
    static int Format4Glyph(ReadOnlySpan<byte> map, int codepoint)
    {
        if (codepoint > 0xFFFF)
            return 0;
        int segments = U16(map, 6) / 2;
        if (segments == 0)
            return 0;
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        int low = 0, high = segments - 1;
        while (low < high)
        {
            int middle = (low + high) / 2;
            if (U16(map, ends + 2 * middle) < codepoint)
                low = middle + 1;
            else
                high = middle;
        }
        int start = U16(map, starts + 2 * low);
        if (U16(map, ends + 2 * low) < codepoint || start > codepoint)
            return 0;
        int delta = U16(map, deltas + 2 * low), range = U16(map, ranges + 2 * low);
        if (range == 0)
            return (codepoint + delta) & 0xFFFF;
        int glyph = U16(map, ranges + 2 * low + range + 2 * (codepoint - start));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    /// <summary>The glyph of a codepoint in a subtable of sequential groups (format 12), by binary search.</summary>
    static int Format12Glyph(ReadOnlySpan<byte> map, int codepoint)
    {
        int low = 0, high = U32(map, 12) - 1;
        while (low <= high)
        {
            int middle = (low + high) / 2, group = 16 + 12 * middle;
            if (codepoint < U32(map, group))
                high = middle - 1;
            else if (codepoint > U32(map, group + 4))
                low = middle + 1;
            else
                return U32(map, group + 8) + codepoint - U32(map, group);
        }
        return 0;
    }

    static int U16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);

    /// <summary>A 32-bit field; one past the range of an int is taken as malformed.</summary>
    static int U32(ReadOnlySpan<byte> data, int offset)
    {
        uint value = BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
        return value <= int.MaxValue ? (int)value : throw new ArgumentOutOfRangeException(nameof(data), "a field past the range of the file");
    }
}
