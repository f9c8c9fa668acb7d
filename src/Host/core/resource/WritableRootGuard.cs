using Engine.Diagnostics;

namespace Core.Resource;

/// <summary>
/// Keeps relative names given to writable-root operations inside the writable root. Names come from
/// scripts and downloaded lists, so "..", absolute paths, drive letters and backslash separators are
/// judged as any platform would read them.
/// </summary>
public static class WritableRootGuard
{
    static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>True when <paramref name="name"/> stays inside the writable root; otherwise logs a warning and returns false.</summary>
    public static bool Admits(string? name)
    {
        if (IsInside(FileUtil.writeDirectory, name ?? ""))
            return true;
        EngineLog.Warning($"[FileUtil] refused \"{name}\": the name leads outside the writable root");
        return false;
    }

    /// <summary>True for a name a download may be stored under: not empty, with "/" separators and inside the writable root.</summary>
    public static bool AdmitsDownload(string name) => name.Length > 0 && !name.Contains('\\') && Admits(name);

    /// <summary>True when the relative <paramref name="name"/> stays inside the folder <paramref name="root"/>.</summary>
    public static bool IsInside(string root, string name)
    {
        var relative = name.Replace('\\', '/');
        if (relative.StartsWith('/') || HasDriveLetter(relative) || relative.Contains('\0'))
            return false;

        string rootPath, fullPath;
        try
        {
            rootPath = Path.GetFullPath(root.Length == 0 ? "." : root);
            fullPath = Path.GetFullPath(Path.Combine(rootPath, relative));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        var prefix = Path.EndsInDirectorySeparator(rootPath) ? rootPath : rootPath + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(prefix, PathComparison) || (fullPath + Path.DirectorySeparatorChar).Equals(prefix, PathComparison);
    }

    static bool HasDriveLetter(string name) => name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]);
}
