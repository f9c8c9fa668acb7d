using Engine.Diagnostics;

namespace Core.Resource;

/// <summary>
/// The file names scripts may give Lua's io and os functions: names inside the two roots, relative or
/// absolute. Scripts write, remove and rename only in their own folder (<see cref="ScriptSaves"/>),
/// whatever writable-root name they give; they read their own file first, then the writable root's
/// (downloaded content), then the packaged one.
/// </summary>
public static class ScriptFileAccess
{
    /// <summary>The full path <paramref name="name"/> stands for, or null (with a warning) when scripts may not use it so.</summary>
    public static string? Resolve(string name, bool forWriting)
    {
        string? path = Path.IsPathRooted(name) && Inside(FileUtil.readOnlyDirectory, name) is { } packaged
            ? forWriting ? null : packaged
            : WritableRootName(name) is { } relative ? Choose(relative, forWriting) : null;
        if (path is null)
            EngineLog.Warning($"[ScriptFileAccess] refused \"{name}\" for {(forWriting ? "writing" : "reading")}: scripts use only the game's folders and write only in their own folder of the data folder");
        return path;
    }

    static string? Choose(string relative, bool forWriting)
    {
        string? own = Inside(ScriptSaves.FolderPath, ScriptSaves.WithoutFolder(relative));
        if (forWriting && own is not null)
            Directory.CreateDirectory(Path.GetDirectoryName(own)!);
        if (forWriting || own is null || File.Exists(own))
            return own;
        string? written = Inside(FileUtil.writeDirectory, relative);
        if (written is not null && File.Exists(written))
            return written;
        return Inside(FileUtil.readOnlyDirectory, relative) ?? own;
    }

    // The name relative to the writable root: a relative name, or an absolute one below the root.
    static string? WritableRootName(string name)
    {
        if (!Path.IsPathRooted(name))
            return name;
        string? full = Inside(FileUtil.writeDirectory, name);
        return full is null ? null : Path.GetRelativePath(Path.GetFullPath(FileUtil.writeDirectory), full).Replace('\\', '/');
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
