/*
 * Tells whether a URL's scheme or an application name matches something installed, only by looking
 * at the disk. CanOpen cuts its argument down to one name and refuses it unless it is plain. With
 * a scheme it first searches the MimeType lines of the desktop entries; then, as for a bare name,
 * it looks for a matching entry file or executable. No result is kept, so each call looks again.
 */
namespace Platform.Native;

/// <summary>
/// Finds installed applications the way a desktop does: a desktop entry that handles a URL scheme or
/// bears the name, or an executable of that name on the search path.
/// </summary>
public sealed class InstalledApplications(IReadOnlyList<string> applicationFolders, IReadOnlyList<string> searchPath)
{
    public static InstalledApplications FromEnvironment()
    {
        // A variable that is set but empty counts as unset, here and for XDG_DATA_DIRS.
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } dataHome
            ? dataHome
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        var dataDirs = (Environment.GetEnvironmentVariable("XDG_DATA_DIRS") is { Length: > 0 } dirs ? dirs : "/usr/local/share:/usr/share").Split(':');
        // An empty part, as in "/a::/b", is dropped because it would combine to the relative path
        // "applications", looked up in the current directory.
        var folders = new[] { home }.Concat(dataDirs).Where(d => d.Length > 0).Select(d => Path.Combine(d, "applications")).ToArray();
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        return new InstalledApplications(folders, path);
    }

    /// <summary>
    /// True when <paramref name="url"/> ("scheme://…" or an application name such as
    /// "com.example.game") names something installed. Names are only looked up, never run, and a
    /// name that is not a plain file name is refused.
    /// </summary>
    public bool CanOpen(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
            return false;
        int separator = url.IndexOf("://", StringComparison.Ordinal);
        string name = separator >= 0 ? url[..separator] : url.Trim();
        if (!IsPlainName(name))
            return false;
        return separator >= 0 ? HandlesScheme(name) || HasEntryOrExecutable(name) : HasEntryOrExecutable(name);
    }

    /// <summary>
    /// Without path separators, and with "." and ".." excluded, the name cannot lead out of the
    /// folder it is combined with.
    /// </summary>
    static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 255 && name is not "." and not ".." && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '+');

    bool HasEntryOrExecutable(string name) =>
        applicationFolders.Any(folder => File.Exists(Path.Combine(folder, name + ".desktop")))
        || searchPath.Any(folder => IsExecutable(Path.Combine(folder, name)));

    bool HandlesScheme(string scheme)
    {
        string handler = "x-scheme-handler/" + scheme.ToLowerInvariant();
        foreach (var folder in applicationFolders)
        {
            if (!Directory.Exists(folder))
                continue;
            IEnumerable<string> entries;
            try
            {
                entries = Directory.EnumerateFiles(folder, "*.desktop");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var entry in entries)
            {
                if (MimeTypes(entry).Contains(handler, StringComparer.OrdinalIgnoreCase))
                    return true;
            }
        }
        return false;
    }

    static IEnumerable<string> MimeTypes(string entry)
    {
        try
        {
            // The lines are read inside this try, not lazily by the caller, so an unreadable entry
            // yields no types and the search goes on. The first MimeType line decides.
            foreach (var line in File.ReadLines(entry))
            {
                if (line.StartsWith("MimeType=", StringComparison.Ordinal))
                    return line["MimeType=".Length..].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return [];
    }

    static bool IsExecutable(string path)
    {
        try
        {
            // Windows has no Unix file mode, and asking for it there throws an exception the catch
            // below lets through.
            if (OperatingSystem.IsWindows())
                return File.Exists(path);
            // One execute bit of the three is enough, whoever the current user is.
            return File.Exists(path) && (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
