using System.Security.Cryptography;
using System.Text;
using HotUpdate;

namespace TestSupport;

/// <summary>Writes content versions the way the content server publishes them: files under path + digest, the list and the record.</summary>
public sealed class PublishedContent(string resRoot)
{
    public const string GameWord = "testgame";

    /// <summary>The folder served as the content URL.</summary>
    public string ResRoot { get; } = resRoot;

    public static byte[] Bytes(int size, int seed)
    {
        var data = new byte[size];
        new Random(seed).NextBytes(data);
        return data;
    }

    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    /// <summary>Publishes <paramref name="files"/> as version <paramref name="version"/> and returns the list.</summary>
    public VersionList Publish(int version, IReadOnlyDictionary<string, byte[]> files, string minVersion = "1.0.0", string gameWord = GameWord)
    {
        var list = new VersionList();
        foreach (var (name, data) in files)
        {
            var md5 = Md5(data);
            list.version_list.Add(new VersionItem { n = name, m = md5, s = data.Length });
            Write(name + md5, data);
        }
        PublishList(version, list, minVersion, gameWord);
        return list;
    }

    /// <summary>The served name of the list published last, under <see cref="ResRoot"/>.</summary>
    public string ListName { get; private set; } = "";

    /// <summary>Publishes <paramref name="list"/> as it is, with no files behind it.</summary>
    public void PublishList(int version, VersionList list, string minVersion = "1.0.0", string gameWord = GameWord)
    {
        string listText = ByteText.Encode(list.ToJson());
        string listDigest = Md5(Encoding.ASCII.GetBytes(listText));
        ListName = UpdateMgr.VersionListName + listDigest;
        Write(ListName, Encoding.ASCII.GetBytes(listText));
        WriteRecord($"{minVersion}|{version}|{listDigest}|{gameWord}");
    }

    /// <summary>Replaces the served version record with the byte text of <paramref name="record"/>.</summary>
    public void WriteRecord(string record) => WriteRaw(UpdateMgr.VersionRecordName, ByteText.Encode(record));

    public void WriteRaw(string relative, string text) => Write(relative, Encoding.ASCII.GetBytes(text));

    public void Write(string relative, byte[] data)
    {
        var path = Path.Combine(ResRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>Puts the record and list of a shipped version into a packaged root.</summary>
    public static void Ship(string packagedRoot, string record, VersionList list)
    {
        Directory.CreateDirectory(Path.Combine(packagedRoot, "v3"));
        Directory.CreateDirectory(Path.Combine(packagedRoot, "info"));
        File.WriteAllText(Path.Combine(packagedRoot, UpdateMgr.VersionRecordName), ByteText.Encode(record));
        File.WriteAllText(Path.Combine(packagedRoot, UpdateMgr.VersionListName), ByteText.Encode(list.ToJson()));
    }
}
