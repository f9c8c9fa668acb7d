using System.Buffers;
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
internal sealed class GzipMemberInflater : IDisposable
{
    const int TrailerLength = 8;
    const int MinimumMemberLength = 10 + 2 + TrailerLength;
    const int FirstBufferLimit = 1 << 20;

    [ThreadStatic]
    static GzipMemberInflater? t_kept;

    readonly Input _input = new();
    readonly GZipStream _gzip;

    GzipMemberInflater() => _gzip = new GZipStream(_input, CompressionMode.Decompress);

    /// <summary>The content of <paramref name="gzip"/> when it is one whole member of at most <paramref name="maxLength"/> bytes; else null.</summary>
    public static byte[]? TryInflate(byte[] gzip, long maxLength)
    {
        if (gzip.Length < MinimumMemberLength)
            return null;
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(gzip.AsSpan(gzip.Length - 4));
        if (size > maxLength)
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

    byte[]? Inflate(byte[] gzip, uint size)
    {
        _input.Start(gzip);
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Min(size, FirstBufferLimit) + 1);
        try
        {
            // Room for one byte past the announced size, so that a longer output shows.
            int filled = 0;
            int read;
            while ((read = _gzip.Read(buffer, filled, buffer.Length - filled)) > 0)
            {
                filled += read;
                if (filled > size)
                    return null;
                if (filled == buffer.Length)
                    buffer = Grow(buffer, filled, (int)Math.Min(2L * buffer.Length, size + 1L));
            }
            var content = buffer.AsSpan(0, filled);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(gzip.AsSpan(gzip.Length - TrailerLength));
            return filled == size && System.IO.Hashing.Crc32.HashToUInt32(content) == crc ? content.ToArray() : null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
        finally
        {
            _input.Start([]);
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static byte[] Grow(byte[] buffer, int filled, int length)
    {
        var grown = ArrayPool<byte>.Shared.Rent(length);
        buffer.AsSpan(0, filled).CopyTo(grown);
        ArrayPool<byte>.Shared.Return(buffer);
        return grown;
    }

    public void Dispose() => _gzip.Dispose();

    /// <summary>The inflater's source: the bytes of the current input, then nothing.</summary>
    sealed class Input : Stream
    {
        byte[] _bytes = [];
        int _position;

        public void Start(byte[] bytes)
        {
            _bytes = bytes;
            _position = 0;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int count = Math.Min(buffer.Length, _bytes.Length - _position);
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
