namespace XHttp;

/// <summary>One binary entry of a version-data list, in the order its fields are stored.</summary>
public sealed class VersionData
{
    public int crc;
    public int devid;
    public string path = "";
    public int fileSize;
    public int opType;
    public int opId;
}
