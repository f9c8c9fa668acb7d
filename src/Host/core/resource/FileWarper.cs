using Engine.Diagnostics;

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

    /// <summary>Deletes the file <paramref name="filePath"/> as <c>os.remove</c> does: only a file of the scripts' own folder.</summary>
    public static void deleteFile(string filePath)
    {
        if (filePath is null || ScriptFileAccess.Resolve(filePath, forWriting: true) is not { } path)
            return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[FileWarper deleteFile] {filePath}: {e.Message}");
        }
    }
}
