using System.Security.Cryptography;

namespace Engine.Networking;

/// <summary>
/// A response body as it arrives: read straight into one array sized to the announced length (grown
/// only when the length is unknown or wrong), with an optional digest taken of each block as it comes,
/// so that a finished body needs neither a copy nor a second pass.
/// </summary>
public sealed class ResponseBody : IDisposable
{
    const int BlockSize = 16 * 1024;
    const int ProbeSize = 256;

    readonly long _limit;
    readonly IncrementalHash? _hash;
    byte[] _buffer;
    byte[]? _probe;
    int _length;
    byte[]? _digest;

    /// <param name="announcedLength">The length the sender declared, or a negative number when it is unknown.</param>
    /// <param name="maxBytes">Most bytes accepted; null accepts any length.</param>
    /// <param name="digest">The digest to compute of the body; null computes none.</param>
    public ResponseBody(long announcedLength, long? maxBytes = null, HashAlgorithmName? digest = null)
    {
        _limit = Math.Min(maxBytes ?? long.MaxValue, Array.MaxLength);
        _buffer = announcedLength > 0 && announcedLength <= _limit ? GC.AllocateUninitializedArray<byte>((int)announcedLength) : [];
        _hash = digest is { } algorithm ? IncrementalHash.CreateHash(algorithm) : null;
    }

    /// <summary>The number of bytes received so far.</summary>
    public int Length => _length;

    /// <summary>
    /// Reads <paramref name="source"/> to its end, calling <paramref name="received"/> with the size of
    /// each block; false, without reading on, as soon as the body is longer than the limit.
    /// </summary>
    public async ValueTask<bool> ReadAsync(Stream source, Action<int>? received, CancellationToken cancel)
    {
        while (true)
        {
            // A full buffer may be the whole body: a small probe tells its end from more bytes, which
            // then grow the buffer.
            bool full = _length == _buffer.Length;
            Memory<byte> target = full ? _probe ??= new byte[ProbeSize] : _buffer.AsMemory(_length);
            int read = await source.ReadAsync(target, cancel).ConfigureAwait(false);
            if (read == 0)
                return true;
            if (full)
            {
                if (_length + (long)read > _limit)
                    return false;
                Grow(_length + read);
                target.Span[..read].CopyTo(_buffer.AsSpan(_length));
            }
            _hash?.AppendData(_buffer, _length, read);
            _length += read;
            received?.Invoke(read);
        }
    }

    /// <summary>The body: the buffer itself when the announced length was right, else a copy of its used part.</summary>
    public byte[] ToArray() => _length == _buffer.Length ? _buffer : _buffer.AsSpan(0, _length).ToArray();

    /// <summary>The digest of every byte received, or null when none was asked for; read it once the body is complete.</summary>
    public byte[]? Digest => _digest ??= _hash?.GetHashAndReset();

    public void Dispose() => _hash?.Dispose();

    void Grow(int needed)
    {
        long doubled = Math.Max(BlockSize, 2L * _buffer.Length);
        var grown = GC.AllocateUninitializedArray<byte>((int)Math.Max(needed, Math.Min(doubled, _limit)));
        _buffer.AsSpan(0, _length).CopyTo(grown);
        _buffer = grown;
    }
}
