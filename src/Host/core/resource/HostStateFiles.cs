using Engine;

namespace Core.Resource;

/// <summary>
/// The files of the writable root that hold the host's own state rather than content, which list
/// entries may not name: everything in the engine's folder, in the host's (the platform stand-ins'
/// files) and in the scripts' own (<see cref="ScriptSaves"/>), and the files and folders the host's
/// areas add at start (the update's marker, tag, version list and record, the language choice, the
/// promotion's video cache).
/// </summary>
public static class HostStateFiles
{
    /// <summary>The host's folder of the data folder.</summary>
    public const string FolderName = ".host";

    static readonly Lock s_lock = new();
    static string[] s_names = [];
    static string[] s_folders = [FolderName, ScriptSaves.FolderName];

    public static string FolderPath => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>Adds writable-root names of files that hold the host's state.</summary>
    public static void AddFiles(params string[] names)
    {
        lock (s_lock)
            s_names = [.. s_names.Union(names, StringComparer.Ordinal)];
    }

    /// <summary>Adds writable-root folders all of whose files hold the host's state.</summary>
    public static void AddFolders(params string[] names)
    {
        lock (s_lock)
            s_folders = [.. s_folders.Union(names, StringComparer.Ordinal)];
    }

    /// <summary>True when the writable-root name <paramref name="name"/>, however spelt, is one of these files.</summary>
    public static bool Contains(string name)
    {
        string path = FullPath(name);
        string[] folders = [Path.GetFullPath(Application.EngineDataPath), .. s_folders.Select(FullPath)];
        return folders.Any(folder => path.Equals(folder, StringComparison.Ordinal) || path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            || s_names.Any(state => path.Equals(FullPath(state), StringComparison.Ordinal));
    }

    static string FullPath(string name) => Path.GetFullPath(FileUtil.GetWritePath(name.Replace('\\', '/')));
}
