namespace Core.Net;

/// <summary>Compression kinds a message body may carry; only <see cref="Zip"/> (gzip) occurs.</summary>
public enum NCompressType : uint
{
    No = 0,
    Zip = 1,
    z7 = 2,
}
