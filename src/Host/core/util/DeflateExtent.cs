/*
 * Steps over a deflate stream bit by bit: Measure reads the block headers and sends each body to
 * SkipStored or SkipCodes, after ReadDynamicCodes has built the two Huffman tables if the block
 * carries its own. One BitReader is passed by ref, so the helpers share a position and must leave
 * it where the next read begins. Running out of data does not throw: the reader supplies zeros and
 * PastEnd turns true, which callers test before they use a symbol. Malformed data throws
 * InvalidDataException.
 */
namespace Core.Util;

/// <summary>
/// Finds where a raw deflate stream (RFC 1951) ends by walking its blocks and codes without
/// producing output, so that a complete stream followed by other bytes can be told from a cut one.
/// </summary>
static class DeflateExtent
{
    /// <summary>
    /// This bound also lets a code length fit the low 4 bits of a Huffman table entry.
    /// </summary>
    const int MaxCodeBits = 15;

    // Extra bits after each length symbol 257..285 and each distance symbol 0..29.
    static readonly byte[] s_lengthExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];
    static readonly byte[] s_distanceExtra = [0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13];
    /// <summary>
    /// Lengths arrive in this order, so a block can leave out the tail, whose symbols then keep
    /// length 0.
    /// </summary>
    static readonly byte[] s_codeLengthOrder = [16, 17, 18, 0, 8, 7, 9, 6, 10, 5, 11, 4, 12, 3, 13, 2, 14, 1, 15];

    static readonly Huffman s_fixedLiterals = new([.. Enumerable.Repeat(8, 144), .. Enumerable.Repeat(9, 112), .. Enumerable.Repeat(7, 24), .. Enumerable.Repeat(8, 8)]);
    /// <summary>
    /// With only 30 of the 32 five-bit codes assigned, the other two have no table entry and Decode
    /// throws on them.
    /// </summary>
    static readonly Huffman s_fixedDistances = new([.. Enumerable.Repeat(5, 30)]);

    /// <summary>
    /// The number of bytes the deflate stream at the start of <paramref name="data"/> takes, through
    /// the byte that holds the end of its final block; -1 when the data ends before the stream does.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not a deflate stream.</exception>
    public static int Measure(ReadOnlySpan<byte> data)
    {
        var bits = new BitReader(data);
        bool last;
        do
        {
            last = bits.Read(1) == 1;
            switch (bits.Read(2))
            {
                case 0:
                    SkipStored(ref bits);
                    break;
                case 1:
                    SkipCodes(ref bits, s_fixedLiterals, s_fixedDistances);
                    break;
                case 2:
                    var (literals, distances) = ReadDynamicCodes(ref bits);
                    SkipCodes(ref bits, literals, distances);
                    break;
                default:
                    throw new InvalidDataException("Deflate data holds a block of the reserved type 3.");
            }
        } while (!last && !bits.PastEnd);
        // PastEnd decides even after a final block, which may itself be cut. Empty data reads as a
        // non-final stored block of length 0 and gives -1.
        return bits.PastEnd ? -1 : bits.BytesUsed;
    }

    static void SkipStored(ref BitReader bits)
    {
        bits.AlignToByte();
        int length = bits.Read(16);
        int complement = bits.Read(16);
        // Zeros supplied past the end would fail this check, so a cut header is let through to be
        // reported as -1. A whole header passes when its fields are inverses, such as 0x0005 and
        // 0xFFFA.
        if (!bits.PastEnd && (length ^ complement) != 0xFFFF)
            throw new InvalidDataException("Deflate data holds a stored block whose length check fails.");
        bits.SkipBytes(length);
    }

    static void SkipCodes(ref BitReader bits, Huffman literals, Huffman distances)
    {
        while (true)
        {
            int symbol = literals.Decode(ref bits);
            // This test must come first, because the -1 that Decode returns at the end of data
            // would otherwise pass for a literal.
            if (bits.PastEnd || symbol == 256)
                return;
            if (symbol < 256)
                continue;
            symbol -= 257;
            // Symbols 286 and 287 have codes in the fixed table but become 29 and 30 here, beyond
            // the 29 entries.
            if (symbol >= s_lengthExtra.Length)
                throw new InvalidDataException("Deflate data holds an invalid length code.");
            bits.Read(s_lengthExtra[symbol]);
            int distance = distances.Decode(ref bits);
            if (bits.PastEnd)
                return;
            if (distance >= s_distanceExtra.Length)
                throw new InvalidDataException("Deflate data holds an invalid distance code.");
            bits.Read(s_distanceExtra[distance]);
        }
    }

    static (Huffman Literals, Huffman Distances) ReadDynamicCodes(ref BitReader bits)
    {
        int literalCount = bits.Read(5) + 257;
        int distanceCount = bits.Read(5) + 1;
        int codeLengthCount = bits.Read(4) + 4;
        var codeLengthLengths = new int[19];
        for (int i = 0; i < codeLengthCount; i++)
            codeLengthLengths[s_codeLengthOrder[i]] = bits.Read(3);
        var codeLengths = new Huffman(codeLengthLengths);

        // Both tables share one array because a repeat may run on from the literal lengths into
        // the distance lengths.
        var lengths = new int[literalCount + distanceCount];
        for (int i = 0; i < lengths.Length;)
        {
            int symbol = codeLengths.Decode(ref bits);
            if (bits.PastEnd)
                break;
            if (symbol < 16)
            {
                lengths[i++] = symbol;
                continue;
            }
            int repeated = 0, count;
            if (symbol == 16)
            {
                if (i == 0)
                    throw new InvalidDataException("Deflate data repeats a code length before the first one.");
                repeated = lengths[i - 1];
                count = 3 + bits.Read(2);
            }
            else
            {
                // Symbol 17 stands for 3 to 10 zeros and symbol 18 for 11 to 138.
                count = symbol == 17 ? 3 + bits.Read(3) : 11 + bits.Read(7);
            }
            if (i + count > lengths.Length)
                throw new InvalidDataException("Deflate data repeats code lengths past the end of its table.");
            lengths.AsSpan(i, count).Fill(repeated);
            i += count;
        }
        // If the data ended early the remaining lengths are 0, but PastEnd is already set, so
        // SkipCodes returns after its first Decode.
        return (new Huffman(lengths.AsSpan(0, literalCount)), new Huffman(lengths.AsSpan(literalCount)));
    }

    /// <summary>Reads bits from the least significant end of each byte; past the end it reads zeros and sets <see cref="PastEnd"/>.</summary>
    ref struct BitReader(ReadOnlySpan<byte> data)
    {
        readonly ReadOnlySpan<byte> _data = data;
        int _next;
        ulong _buffer;
        int _buffered;

        /// <summary>
        /// Counts bits consumed, not bits loaded, so peeking beyond the end is harmless. With 10
        /// bytes and 75 bits used, Peek(15) leaves _next at 12 and _buffered at 21: 96 - 21 is
        /// still 75.
        /// </summary>
        public readonly bool PastEnd => (long)_next * 8 - _buffered > (long)_data.Length * 8;

        public readonly int BytesUsed => (int)(((long)_next * 8 - _buffered + 7) / 8);

        public int Peek(int count)
        {
            while (_buffered < count)
            {
                ulong next = _next < _data.Length ? _data[_next] : 0UL;
                _next++;
                _buffer |= next << _buffered;
                _buffered += 8;
            }
            return (int)(_buffer & ((1UL << count) - 1));
        }

        public void Skip(int count)
        {
            // Loads enough bits first, so that _buffered cannot go negative.
            Peek(count);
            _buffer >>= count;
            _buffered -= count;
        }

        public int Read(int count)
        {
            int value = Peek(count);
            Skip(count);
            return value;
        }

        /// <summary>
        /// Bytes are loaded whole, so the remainder is what is left of the current byte: 5 bits
        /// after a 3-bit header.
        /// </summary>
        public void AlignToByte() => Skip(_buffered & 7);

        public void SkipBytes(int count)
        {
            for (; count > 0 && _buffered > 0; count--)
                Skip(8);
            // Stopping one byte past the end is enough to set PastEnd, and the long sum cannot
            // overflow.
            _next = (int)Math.Min(_next + (long)count, _data.Length + 1L);
        }
    }

    /// <summary>A canonical prefix code built from code lengths (RFC 1951, 3.2.2), decoded through a table of its longest code's width.</summary>
    sealed class Huffman
    {
        // Each entry holds symbol << 4 | code length; 0 where no code starts with those bits.
        readonly ushort[] _table;
        readonly int _width;

        public Huffman(ReadOnlySpan<int> lengths)
        {
            var countByLength = new int[MaxCodeBits + 1];
            foreach (int length in lengths)
                countByLength[length]++;
            // Unused symbols take no code; counting them would shift the codes of every length.
            countByLength[0] = 0;
            var nextCode = new int[MaxCodeBits + 1];
            for (int length = 1; length <= MaxCodeBits; length++)
            {
                // Lengths 2, 1, 3, 3 give first codes 0, 10 and 110 for lengths 1, 2 and 3.
                nextCode[length] = (nextCode[length - 1] + countByLength[length - 1]) << 1;
                if (countByLength[length] > 0)
                    _width = length;
            }
            _table = new ushort[1 << _width];
            for (int symbol = 0; symbol < lengths.Length; symbol++)
            {
                int length = lengths[symbol];
                if (length == 0)
                    continue;
                // Codes are sent top bit first but Peek puts the first bit lowest, so 110 is
                // stored under 011.
                int reversed = Reverse(nextCode[length]++, length);
                // Fills the slots for all values of the bits after the code. In a table of width
                // 3, a 1-bit code 0 takes indexes 0, 2, 4 and 6.
                for (int index = reversed; index < _table.Length; index += 1 << length)
                    _table[index] = (ushort)(symbol << 4 | length);
            }
        }

        /// <summary>The next symbol; -1 when the data ends first.</summary>
        public int Decode(ref BitReader bits)
        {
            int entry = _width == 0 ? 0 : _table[bits.Peek(_width)];
            if (entry != 0)
            {
                bits.Skip(entry & 0xF);
                return entry >> 4;
            }
            // Consuming the full width sets PastEnd if the bits ran out, which tells a cut code
            // from an undefined one.
            bits.Skip(_width);
            return bits.PastEnd ? -1 : throw new InvalidDataException("Deflate data holds a code its table does not define.");
        }

        static int Reverse(int code, int length)
        {
            int reversed = 0;
            for (int i = 0; i < length; i++, code >>= 1)
                reversed = reversed << 1 | (code & 1);
            return reversed;
        }
    }
}
