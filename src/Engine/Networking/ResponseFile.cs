using System.Buffers;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Engine.Networking;

/// <summary>
/// A response body written to a new file as it arrives, with an optional digest taken of each block,
/// so that nothing of it is held in memory. The file (and any missing folder) is created at once;
/// unless <see cref="Keep"/> was called, disposing deletes it.
/// </summary>
public sealed class ResponseFile : IDisposable
{
    const int BlockSize = 256 * 1024;

    readonly string _path;
    readonly long _limit;
    readonly SafeFileHandle _file;
    readonly IncrementalHash? _hash;
    readonly byte[] _block = ArrayPool<byte>.Shared.Rent(BlockSize);
    long _length;
    bool _kept;
    bool _disposed;
    byte[]? _digest;

    /// <param name="path">The file to create; it must not exist yet.</param>
    /// <param name="maxBytes">Most bytes accepted; null accepts any length.</param>
    /// <param name="digest">The digest to compute of the body; null computes none.</param>
    public ResponseFile(string path, long? maxBytes = null, HashAlgorithmName? digest = null)
    {
        _path = path;
        _limit = maxBytes ?? long.MaxValue;
        try
        {
            _file = Create(path);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(_block);
            throw;
        }
        _hash = digest is { } algorithm ? IncrementalHash.CreateHash(algorithm) : null;
    }

    /// <summary>
    /// Reads <paramref name="source"/> to its end into the file, calling <paramref name="received"/> with
    /// the size of each block read; false, without reading on, as soon as the body is longer than the limit.
    /// </summary>
    public async ValueTask<bool> ReadAsync(Stream source, Action<int>? received, CancellationToken cancel)
    {
        // Small reads (a socket's) gather in the block, which is digested and written whole: few large
        // pieces cost less than many small ones.
        int filled = 0;
        int read;
        while ((read = await source.ReadAsync(_block.AsMemory(filled, BlockSize - filled), cancel).ConfigureAwait(false)) > 0)
        {
            if (_length + read > _limit)
                return false;
            filled += read;
            _length += read;
            if (filled == BlockSize)
            {
                Write(filled);
                filled = 0;
            }
            received?.Invoke(read);
        }
        if (filled > 0)
            Write(filled);
        return true;
    }

    void Write(int count)
    {
        _hash?.AppendData(_block, 0, count);
        RandomAccess.Write(_file, _block.AsSpan(0, count), _length - count);
    }

    /// <summary>The digest of every byte written, or null when none was asked for; read it once the body is complete.</summary>
    public byte[]? Digest => _digest ??= _hash?.GetHashAndReset();

    /// <summary>Closes the complete file and leaves it in place.</summary>
    public void Keep()
    {
        _file.Dispose();
        _kept = true;
    }

    // The folder is made only when the file cannot be created without it, which spares a lookup per file.
    static SafeFileHandle Create(string path)
    {
        try
        {
            return File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _file.Dispose();
        _hash?.Dispose();
        ArrayPool<byte>.Shared.Return(_block);
        if (_kept)
            return;
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Out of reach now; the request that wrote it has failed, and says so.
        }
    }
}
