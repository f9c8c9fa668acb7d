/*
 * Tells whether a font maps a code point to a real glyph, reading the raw file bytes in place.
 * Read finds the cmap table through the font's table directory and keeps the absolute offsets of
 * the usable subtables. Contains then tries those subtables in order, with the lookup that fits
 * each one's format, until one gives a glyph. Glyph 0 means "missing" throughout. All numbers are
 * big-endian, and a read past the end of the array throws.
 */
using System.Buffers.Binary;

namespace Host.Tests.HotUpdate;

/// <summary>
/// The character map of a TrueType or OpenType font: which code points it has a glyph for, read from
/// the Unicode subtables of its <c>cmap</c> table in format 4 (BMP segments) or 12 (32-bit groups).
/// </summary>
sealed class TrueTypeCmap
{
    readonly byte[] _font;
    readonly int[] _subtables;

    TrueTypeCmap(byte[] font, int[] subtables)
    {
        _font = font;
        _subtables = subtables;
    }

    public static TrueTypeCmap Read(byte[] font)
    {
        var cmap = FindTable(font, "cmap");
        var count = U16(font, cmap + 2);
        var subtables = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var offset = cmap + checked((int)U32(font, record + 4));
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the BMP and 10
            // all of Unicode.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && U16(font, offset) is 4 or 12)
                subtables.Add(offset);
        }
        if (subtables.Count == 0)
            throw new InvalidDataException("the font has no Unicode cmap subtable in format 4 or 12");
        return new TrueTypeCmap(font, [.. subtables]);
    }

    public bool Contains(int codePoint)
    {
        foreach (var subtable in _subtables)
        {
            var glyph = U16(_font, subtable) == 4 ? GlyphFormat4(subtable, codePoint) : GlyphFormat12(subtable, codePoint);
            if (glyph != 0)
                return true;
        }
        return false;
    }

    int GlyphFormat4(int table, int codePoint)
    {
        if (codePoint > 0xFFFF)
            return 0;
        var segments = U16(_font, table + 6) / 2;
        var ends = table + 14;
        // The extra 2 bytes skip a padding word after the end codes: with 3 segments, ends begin
        // at table + 14 and starts at table + 22.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var i = 0; i < segments; i++)
        {
            // Segments are sorted by end code, so the first one that ends at or after the code
            // point is the only candidate.
            if (codePoint > U16(_font, ends + i * 2))
                continue;
            var start = U16(_font, starts + i * 2);
            if (codePoint < start)
                return 0;
            var delta = U16(_font, deltas + i * 2);
            var rangeOffsetAt = rangeOffsets + i * 2;
            var rangeOffset = U16(_font, rangeOffsetAt);
            // The delta wraps at 65536, which lets it act as a negative number: 65 + 65507 =
            // 65572, giving glyph 36.
            if (rangeOffset == 0)
                return (codePoint + delta) & 0xFFFF;
            // The range offset counts bytes from its own position in the table, so the address
            // starts at rangeOffsetAt.
            var glyph = U16(_font, rangeOffsetAt + rangeOffset + (codePoint - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    int GlyphFormat12(int table, int codePoint)
    {
        var groups = U32(_font, table + 12);
        for (var i = 0L; i < groups; i++)
        {
            var group = table + 16 + checked((int)(i * 12));
            var start = U32(_font, group);
            // Glyphs run in step with the code points: in a group starting at 0x1F600 with glyph
            // 500, 0x1F602 has glyph 502.
            if (codePoint >= start && codePoint <= U32(_font, group + 4))
                return (int)(U32(_font, group + 8) + (uint)codePoint - start);
        }
        return 0;
    }

    static int FindTable(byte[] font, string tag)
    {
        var count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (font.AsSpan(record, 4).SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag)))
                return checked((int)U32(font, record + 8));
        }
        throw new InvalidDataException($"the font has no '{tag}' table");
    }

    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

    static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
