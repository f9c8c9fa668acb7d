using Engine.Diagnostics;
using HotUpdate;

namespace Core.Resource;

/// <summary>The scripts' bridge to the file store.</summary>
public static class FileWarper
{
    /// <summary>The full path of <paramref name="filePath"/> in the writable folder.</summary>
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

    /// <summary>
    /// Deletes the scripts' own file <paramref name="filePath"/> (<see cref="ScriptSaves"/>) when there is
    /// one, else the writable-root file; the host's own state is not the scripts' to delete.
    /// </summary>
    public static void deleteFile(string filePath)
    {
        if (filePath is null)
            return;
        string own = ScriptSaves.WithoutFolder(filePath.Replace('\\', '/'));
        if (WritableRootGuard.IsInside(ScriptSaves.FolderPath, own) && File.Exists(Path.Combine(ScriptSaves.FolderPath, own)))
        {
            FileUtil.Fremove(ScriptSaves.FolderName + "/" + own);
            return;
        }
        if (HostStateFiles.Contains(filePath))
        {
            EngineLog.Warning($"[FileWarper deleteFile] refused \"{filePath}\": it is the host's own state");
            return;
        }
        FileUtil.Fremove(filePath);
    }
}
