namespace LuaBinding.Modules;

/// <summary>Resolves a script's file name against the writable root, refusing any name that would leave it.</summary>
static class RootedFileName
{
    /// <summary>Longest file the modules read; a link, a device or a longer file is refused.</summary>
    public const long MaxReadBytes = 256 * 1024 * 1024;

    /// <summary>The full path of <paramref name="name"/> ("/"-separated, relative) under <paramref name="root"/>.</summary>
    /// <exception cref="ModuleException">No root is set, or the name is empty, absolute, uses "\", ":" or "..", or holds a NUL.</exception>
    public static string Resolve(string? root, string name)
    {
        if (string.IsNullOrEmpty(root))
            throw new ModuleException("no writable folder is set for script files");
        if (name.Length == 0)
            throw new ModuleException("file name is empty");
        if (name.Contains('\\') || name.Contains(':') || name.Contains('\0'))
            throw new ModuleException($"file name '{name}' may not contain '\\', ':' or NUL");
        if (name.StartsWith('/'))
            throw new ModuleException($"file name '{name}' must be relative to the writable folder");
        if (name.Split('/').Contains(".."))
            throw new ModuleException($"file name '{name}' leaves the writable folder");

        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string path = Path.GetFullPath(Path.Combine(fullRoot, name));
        if (!path.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ModuleException($"file name '{name}' leaves the writable folder");
        return path;
    }
}
