using System.Text;
using Core.Resource;

namespace XHttp;

/// <summary>A <see cref="StreamHandle"/> whose texts carry a 16-bit length prefix, with the version-data records.</summary>
public class HttpStreamHandle(Stream stream) : StreamHandle(stream)
{
    /// <summary>A 16-bit length n, then n bytes of UTF-8. Returns 2 + the text bytes read, or 0 without a length.</summary>
    public override int Read(ref string value)
    {
        short length = 0;
        if (Read(ref length) == 0)
            return 0;
        if (length < 0)
            throw new InvalidDataException($"Text length {length} is negative.");

        var bytes = new byte[length];
        var read = Read(bytes);
        value = Encoding.UTF8.GetString(bytes, 0, read);
        return 2 + read;
    }

    /// <summary>The next record, or null as soon as one of its fields cannot be read.</summary>
    public VersionData? ReadVersionData()
    {
        var data = new VersionData();
        if (Read(ref data.crc) <= 0
            || Read(ref data.devid) <= 0
            || Read(ref data.path) <= 0
            || Read(ref data.fileSize) <= 0
            || Read(ref data.opType) <= 0
            || Read(ref data.opId) <= 0)
            return null;
        return data;
    }

    /// <summary>A 32-bit count and up to that many records, stopping at the end of the stream.</summary>
    public List<VersionData> ReadVersionList()
    {
        var list = new List<VersionData>();
        var count = 0;
        if (Read(ref count) <= 0 || count <= 0)
            return list;

        for (var attempted = 0; attempted < count && position < length; attempted++)
        {
            if (ReadVersionData() is { } data)
                list.Add(data);
        }
        return list;
    }
}
