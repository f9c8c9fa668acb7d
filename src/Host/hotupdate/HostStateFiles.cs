using Core.Resource;
using Engine;

namespace HotUpdate;

/// <summary>
/// The files of the writable root that hold the host's own state rather than content, which list
/// entries may not name: the install marker, the updating tag, the local version list and record, the
/// language choice, and everything in the engine's folder, in the host's (the platform stand-ins'
/// files), in the promotion's video cache and in the scripts' own (<see cref="ScriptSaves"/>).
/// </summary>
public static class HostStateFiles
{
    /// <summary>The host's folder of the data folder.</summary>
    public const string FolderName = ".host";

    static readonly string[] s_names =
        [UpdateMgr.InstallMarkerName, UpdateMgr.UpdatingTagName, UpdateMgr.VersionListName, UpdateMgr.VersionRecordName, StoredLanguage.FileName];

    public static string FolderPath => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>True when the writable-root name <paramref name="name"/>, however spelt, is one of these files.</summary>
    public static bool Contains(string name)
    {
        string path = FullPath(name);
        string[] folders = [Path.GetFullPath(Application.EngineDataPath), FullPath(FolderName), FullPath(ScriptSaves.FolderName), FullPath(MoreGame.MoreGameManager.CacheFolderName)];
        return folders.Any(folder => path.Equals(folder, StringComparison.Ordinal) || path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            || s_names.Any(state => path.Equals(FullPath(state), StringComparison.Ordinal));
    }

    static string FullPath(string name) => Path.GetFullPath(FileUtil.GetWritePath(name.Replace('\\', '/')));
}
