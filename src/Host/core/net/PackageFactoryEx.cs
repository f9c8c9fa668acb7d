namespace Core.Net;

/// <summary>Cuts messages with the extended 8-byte header; the factory the connection uses.</summary>
public class PackageFactoryEx : PackageFactory
{
    public override int HeaderSize() => PackageHeaderEx.ByteSize;

    public override PackageHeader? CreatePackageHeader(byte[] data, int offset, int length) =>
        Read(new PackageHeaderEx(), data, offset, length);

    public override Package CreatePackage() => new PackageEx();

    protected override Package CreatePackage(PackageHeader header) => new PackageEx(header);
}
