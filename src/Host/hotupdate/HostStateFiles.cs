using Core.Resource;
using Engine;

namespace HotUpdate;

/// <summary>
/// The files of the writable root that hold the host's own state rather than content: the install
/// marker, the updating tag, the local version list and record, the language choice, and everything
/// in the engine's folder.
/// </summary>
public static class HostStateFiles
{
    static readonly string[] s_names =
        [UpdateMgr.InstallMarkerName, UpdateMgr.UpdatingTagName, UpdateMgr.VersionListName, UpdateMgr.VersionRecordName, StoredLanguage.FileName];

    /// <summary>True when the writable-root name <paramref name="name"/>, however spelt, is one of these files.</summary>
    public static bool Contains(string name)
    {
        string path = FullPath(name);
        string engineFolder = Path.GetFullPath(Application.EngineDataPath);
        return path.Equals(engineFolder, StringComparison.Ordinal)
            || path.StartsWith(engineFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || s_names.Any(state => path.Equals(FullPath(state), StringComparison.Ordinal));
    }

    static string FullPath(string name) => Path.GetFullPath(FileUtil.GetWritePath(name.Replace('\\', '/')));
}
