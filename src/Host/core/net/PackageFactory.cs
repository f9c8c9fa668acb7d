namespace Core.Net;

/// <summary>Cuts messages with the basic 12-byte header out of a receive buffer.</summary>
public class PackageFactory
{
    public virtual int HeaderSize() => PackageHeader.ByteSize;

    /// <summary>The header at <paramref name="offset"/>, or null when fewer than a header's bytes remain.</summary>
    public virtual PackageHeader? CreatePackageHeader(byte[] data, int offset, int length) =>
        Read(new PackageHeader(), data, offset, length);

    public virtual Package CreatePackage() => new();

    /// <summary>
    /// Frames one message out of the <paramref name="length"/> unconsumed bytes at <paramref name="offset"/>.
    /// Null means more bytes are needed; nothing is consumed then. The result's <see cref="Package.AllSize"/>
    /// tells how far to advance.
    /// </summary>
    /// <exception cref="InvalidDataException">The header announces a negative body length.</exception>
    public Package? CreatePackage(byte[] data, int offset, int length)
    {
        if (offset < 0 || length < 0 || offset > data.Length - length)
            return null;
        var header = CreatePackageHeader(data, offset, length);
        if (header == null || length - HeaderSize() < header.Length)
            return null;
        if (header.Length < 0)
            throw new InvalidDataException($"message {header.MessageId} announces a negative body length {header.Length}");
        var body = new byte[header.Length];
        Buffer.BlockCopy(data, offset + HeaderSize(), body, 0, body.Length);
        var package = CreatePackage(header);
        package.Data = body;
        return package;
    }

    /// <summary>A message around a header already read.</summary>
    protected virtual Package CreatePackage(PackageHeader header) => new() { Header = header };

    protected PackageHeader? Read(PackageHeader header, byte[] data, int offset, int length) =>
        length >= HeaderSize() && header.Unserial(data, offset) ? header : null;
}
