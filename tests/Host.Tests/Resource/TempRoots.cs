using Core.Resource;

namespace Host.Tests.Resource;

/// <summary>A fresh folder holding the writable root ("data/") and a neighbour outside it; sets both roots.</summary>
sealed class TempRoots : IDisposable
{
    public TempRoots()
    {
        Outer = Directory.CreateTempSubdirectory("fileutil-").FullName;
        Data = Path.Combine(Outer, "data") + "/";
        Directory.CreateDirectory(Data);
        FileUtil.SetWriteDirectory(Data);
        FileUtil.SetReadOnlyDirectory(Path.Combine(Outer, "packaged"));
        FileUtil.fileSet = null;
    }

    public string Outer { get; }

    /// <summary>The writable root, ending in "/".</summary>
    public string Data { get; }

    public string Write(string relative, string content)
    {
        var path = Data + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    public void Dispose()
    {
        FileUtil.fileSet = null;
        FileUtil.SetWriteDirectory("");
        FileUtil.SetReadOnlyDirectory("");
        Directory.Delete(Outer, recursive: true);
    }
}
