/*
 * A forward-only stream over an array that forces its reader to cope with short reads.
 */
namespace Engine.Tests.Networking;

/// <summary>Hands out at most <paramref name="most"/> bytes a read, as a socket does.</summary>
sealed class Trickle(byte[] data, int most) : Stream
{
    int _position;

    public override int Read(byte[] buffer, int offset, int count)
    {
        // The smallest of the room asked for, the cap and what is left. With 2500 bytes and a cap
        // of 1000 the reads give 1000, 1000, 500 and then 0, which means the end.
        int n = Math.Min(Math.Min(count, most), data.Length - _position);
        data.AsSpan(_position, n).CopyTo(buffer.AsSpan(offset));
        _position += n;
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    /// <summary>
    /// Readable although the stream cannot seek, so that a test can see how much was consumed.
    /// </summary>
    public override long Position { get => _position; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
