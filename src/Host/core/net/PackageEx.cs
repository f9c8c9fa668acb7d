namespace Core.Net;

/// <summary>The message the connection uses: an extended header and a body gzip-compressed above 100 bytes.</summary>
public class PackageEx : Package
{
    const int CompressAbove = 100;

    bool isEncode;
    bool isDecode;

    public PackageEx() => header = new PackageHeaderEx();

    internal PackageEx(PackageHeader header) => this.header = header;

    /// <summary>Compresses a body longer than 100 bytes; runs at most once.</summary>
    public override bool encode()
    {
        if (isEncode)
            return true;
        isEncode = true;
        if (data == null || data.Length <= CompressAbove || header == null)
            return true;
        var sourceLength = (uint)data.Length;
        Core.Util.Data.CompressGZib(data, out var compressed);
        this.data = compressed;
        header.Length = compressed.Length;
        header.SetSourceLength(sourceLength);
        header.SetCompressType((uint)NCompressType.Zip);
        return true;
    }

    /// <summary>Inflates a flagged body; false when called a second time.</summary>
    /// <exception cref="InvalidDataException">The body is not whole gzip, or inflates to more than <see cref="Host.HostSettings.NetMessageMaxInflatedBytes"/>.</exception>
    public override bool decode()
    {
        if (isDecode)
            return false;
        isDecode = true;
        if (data == null || data.Length == 0 || header == null || header.GetCompressType() != (uint)NCompressType.Zip)
            return true;
        Core.Util.Data.DecompressGZib(data, out var inflated, Host.HostSettings.Current.NetMessageMaxInflatedBytes);
        this.data = inflated;
        header.Length = inflated.Length;
        return true;
    }
}
