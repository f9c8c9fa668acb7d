using Engine.Diagnostics;

namespace Core.Resource;

/// <summary>
/// The scripts' own folder of the data folder, where everything they write lands (a town's save, say):
/// the update refuses list entries inside it, so no content version can replace what the player made.
/// The files an older host let scripts keep at the top of the data folder move in at the first start
/// that finds no such folder.
/// </summary>
public static class ScriptSaves
{
    public const string FolderName = ".saves";

    public static string FolderPath => FileUtil.GetWritePath(FolderName);

    /// <summary>A writable-root name without a leading "<see cref="FolderName"/>/", so that a name already inside the folder stays there.</summary>
    public static string WithoutFolder(string relative) =>
        relative.StartsWith(FolderName + "/", StringComparison.Ordinal) ? relative[(FolderName.Length + 1)..] : relative;

    /// <summary>
    /// Makes the folder; when it is new, first moves into it every regular file at the top of the data
    /// folder that is neither the host's (a hidden name, one of <see cref="HostStateFiles"/>) nor content (a
    /// module, or a name the packaged root has or <paramref name="listedNames"/> gives: the top-level names
    /// of the local version list). Folders stay: scripts read what they hold as before. While the local
    /// list cannot be read (<paramref name="listedNames"/> gives null), nothing moves and the folder
    /// waits for a later start.
    /// </summary>
    public static void Prepare(Func<IEnumerable<string>?> listedNames)
    {
        string folder = FolderPath;
        if (!Directory.Exists(FileUtil.writeDirectory))
            Directory.CreateDirectory(folder);
        if (Directory.Exists(folder) || ContentNames(listedNames) is not { } content)
            return;
        var loose = new DirectoryInfo(FileUtil.writeDirectory).EnumerateFiles()
            .Where(file => file.LinkTarget is null)
            .Select(file => file.Name)
            .Where(name => name[0] != '.' && !name.EndsWith(".lu", StringComparison.Ordinal) && !HostStateFiles.Contains(name) && !content.Contains(name))
            .ToList();
        string staging = folder + ".moving";
        Directory.CreateDirectory(staging);
        foreach (string name in loose)
        {
            string from = FileUtil.GetWritePath(name), to = Path.Combine(staging, name);
            try
            {
                File.Move(from, to);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"[ScriptSaves] {name} could not move into {FolderName}: {e.Message}");
            }
        }
        Directory.Move(staging, folder);
        if (loose.Count > 0)
            EngineLog.Info($"[ScriptSaves] moved {loose.Count} of the scripts' files into {FolderName}: {string.Join(", ", loose.Take(5))}");
    }

    // The top-level names of the packaged root and those listed; null when the list is there but unreadable.
    static HashSet<string>? ContentNames(Func<IEnumerable<string>?> listedNames)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(FileUtil.readOnlyDirectory))
            names.UnionWith(Directory.EnumerateFileSystemEntries(FileUtil.readOnlyDirectory).Select(path => Path.GetFileName(path)));
        if (listedNames() is not { } listed)
            return null;
        names.UnionWith(listed);
        return names;
    }
}
