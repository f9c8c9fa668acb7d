namespace Core.Resource;

/// <summary>The scripts' bridge to the file store.</summary>
public static class FileWarper
{
    public static string getWritePath(string filePath) => FileUtil.GetWritePath(filePath);

    /// <summary>Creates the writable-root folder <paramref name="dirPath"/> with any missing parents.</summary>
    public static void createDir(string dirPath)
    {
        if (!WritableRootGuard.Admits(dirPath))
            return;
        string path = FileUtil.GetWritePath(dirPath);
        if (!Directory.Exists(path))
            Directory.CreateDirectory(path);
    }

    public static void deleteFile(string filePath) => FileUtil.Fremove(filePath);
}
