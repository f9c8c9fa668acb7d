namespace Core.Net;

/// <summary>One message: a header of either form and an opaque body.</summary>
public class Package
{
    protected PackageHeader? header;
    protected byte[]? data;
    protected Client? c;

    /// <summary>Prepares the body for sending.</summary>
    public virtual bool encode() => true;

    /// <summary>Restores the body after receipt.</summary>
    public virtual bool decode() => true;

    /// <summary>Receives the connection's key before every encode and decode.</summary>
    public virtual void SetKey(uint inKey)
    {
    }

    /// <summary>The serialized header followed by a copy of the body; null without a header.</summary>
    public byte[]? GetBytes()
    {
        if (header == null)
            return null;
        var size = header.Size();
        var bodyLength = data?.Length ?? 0;
        var bytes = new byte[size + bodyLength];
        header.Length = bodyLength;
        header.Serial(bytes, 0);
        data?.CopyTo(bytes, size);
        return bytes;
    }

    /// <summary>Buffer bytes the message occupies: header size plus announced body length.</summary>
    public int AllSize => header == null ? 0 : header.Size() + header.Length;

    public uint MessageID
    {
        get => header?.MessageId ?? 0;
        set => EnsureHeader().MessageId = value;
    }

    public uint ErrorID
    {
        get => header?.ErrorId ?? 0;
        set => EnsureHeader().ErrorId = value;
    }

    public PackageHeader? Header
    {
        get => header;
        set
        {
            header = value;
            if (header != null)
                header.Length = data?.Length ?? 0;
        }
    }

    public byte[]? Data
    {
        get => data;
        set
        {
            data = value;
            if (data != null && header != null)
                header.Length = data.Length;
        }
    }

    /// <summary>The connection a received message came from.</summary>
    public Client? C
    {
        get => c;
        set => c = value;
    }

    PackageHeader EnsureHeader() => header ??= new PackageHeader { Length = data?.Length ?? 0 };
}
