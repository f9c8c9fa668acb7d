using Engine.Diagnostics;
using HotUpdate;

namespace Core.Resource;

/// <summary>
/// The file names scripts may give Lua's io and os functions: names inside the two roots, relative
/// (the writable root's file first, as the file store reads) or absolute, and for writing, removing
/// or renaming only names inside the writable root that are not the host's own state.
/// </summary>
public static class ScriptFileAccess
{
    /// <summary>The full path <paramref name="name"/> stands for, or null (with a warning) when scripts may not use it so.</summary>
    public static string? Resolve(string name, bool forWriting)
    {
        string? written = Inside(FileUtil.writeDirectory, name);
        string? path = forWriting || (written is not null && (File.Exists(written) || Path.IsPathRooted(name)))
            ? written
            : Inside(FileUtil.readOnlyDirectory, name) ?? written;
        if (forWriting && path is not null && HostStateFiles.Contains(Path.GetRelativePath(Path.GetFullPath(FileUtil.writeDirectory), path)))
        {
            EngineLog.Warning($"[ScriptFileAccess] refused \"{name}\" for writing: it is the host's own state");
            return null;
        }
        if (path is null)
            EngineLog.Warning($"[ScriptFileAccess] refused \"{name}\" for {(forWriting ? "writing" : "reading")}: scripts use only the game's folders and write only in its data folder");
        return path;
    }

    // The full path of name inside root: a relative name that stays inside it, or an absolute one below it.
    static string? Inside(string root, string name)
    {
        if (root.Length == 0)
            return null;
        string rootPath = Path.GetFullPath(root);
        string relative = name;
        if (Path.IsPathRooted(name))
        {
            string prefix = Path.EndsInDirectorySeparator(rootPath) ? rootPath : rootPath + Path.DirectorySeparatorChar;
            if (!name.StartsWith(prefix, StringComparison.Ordinal))
                return null;
            relative = name[prefix.Length..];
        }
        return WritableRootGuard.IsInside(rootPath, relative) ? Path.GetFullPath(Path.Combine(rootPath, relative)) : null;
    }
}
