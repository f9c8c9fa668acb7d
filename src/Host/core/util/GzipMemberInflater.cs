using System.Buffers.Binary;
using System.IO.Compression;

namespace Core.Util;

/// <summary>
/// Inflates gzip input that is exactly one member through an inflater kept for the thread, so that a
/// stream of small messages does not set zlib up for each one.
/// </summary>
/// <remarks>
/// The answer is given only when the output matches the input's last 8 bytes read as the member's
/// trailer (CRC-32 and size): the member then ends exactly where the input does, and zlib, which
/// checks the same trailer on reaching it, is left at the end of a member, ready for the next input.
/// Any other input (cut, padded, several members, corrupt) gets no answer, and the inflater, whose
/// state is then unknown, is dropped.
/// </remarks>
sealed class GzipMemberInflater : IDisposable
{
    const int TrailerLength = 8;
    const int MinimumMemberLength = 10 + 2 + TrailerLength;
    const int FirstBufferLimit = 1 << 20;
    const int MaxDeflateRatio = 1032;

    [ThreadStatic]
    static GzipMemberInflater? t_kept;

    readonly Input _input = new();
    readonly byte[] _probe = new byte[1];
    readonly GZipStream _gzip;

    GzipMemberInflater() => _gzip = new GZipStream(_input, CompressionMode.Decompress);

    /// <summary>The content of <paramref name="gzip"/> when it is one whole member of at most <paramref name="maxLength"/> bytes; else null.</summary>
    public static byte[]? TryInflate(ArraySegment<byte> gzip, long maxLength)
    {
        if (gzip.Count < MinimumMemberLength)
            return null;
        // Deflate cannot shrink data more than about 1032 to 1: a larger size is false.
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(gzip.AsSpan(gzip.Count - 4));
        if (size > maxLength || size > MaxDeflateRatio * (long)gzip.Count || size > Array.MaxLength)
            return null;

        // Taken off the thread while in use: only an inflater that answered goes back.
        var inflater = t_kept ?? new GzipMemberInflater();
        t_kept = null;
        var output = inflater.Inflate(gzip, size);
        if (output is null)
            inflater.Dispose();
        else
            t_kept = inflater;
        return output;
    }

    byte[]? Inflate(ArraySegment<byte> gzip, uint size)
    {
        _input.Start(gzip);
        try
        {
            // Grown towards the announced size as the output arrives, so a false size costs little.
            var output = new byte[Math.Min(size, FirstBufferLimit)];
            int filled = 0;
            while (filled < size)
            {
                if (filled == output.Length)
                    Array.Resize(ref output, (int)Math.Min(2L * output.Length, size));
                int read = _gzip.Read(output, filled, output.Length - filled);
                if (read == 0)
                    return null;
                filled += read;
            }
            // Reading on lets zlib check the trailer; any further output means the size was false.
            if (_gzip.Read(_probe) != 0)
                return null;
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(gzip.AsSpan(gzip.Count - TrailerLength));
            return System.IO.Hashing.Crc32.HashToUInt32(output) == crc ? output : null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
        finally
        {
            _input.Start(ArraySegment<byte>.Empty);
        }
    }

    public void Dispose() => _gzip.Dispose();

    /// <summary>The inflater's source: the bytes of the current input, then nothing.</summary>
    sealed class Input : Stream
    {
        ArraySegment<byte> _bytes = ArraySegment<byte>.Empty;
        int _position;

        public void Start(ArraySegment<byte> bytes)
        {
            _bytes = bytes;
            _position = 0;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int count = Math.Min(buffer.Length, _bytes.Count - _position);
            _bytes.AsSpan(_position, count).CopyTo(buffer);
            _position += count;
            return count;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
