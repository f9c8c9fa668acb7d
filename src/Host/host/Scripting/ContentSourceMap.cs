namespace Host;

/// <summary>
/// In a development build, links the signed module files the loader reads (".lu" under the writable
/// or the packaged root) with the sources under the content folder they were signed from.
/// </summary>
public sealed class ContentSourceMap(string contentFolder, IReadOnlyList<string> roots)
{
    public const string SourceExtension = ".lua";
    public const string SignedExtension = ".lu";

    public string ContentFolder { get; } = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder));

    /// <summary>The source's name as an author knows it ("content/town/ui.lua"), or null for a file of no source.</summary>
    public string? DisplayNameOf(string signedFile) =>
        SourceOf(signedFile) is { } source ? Path.GetFileName(ContentFolder) + "/" + Relative(ContentFolder, source) : null;

    /// <summary>The source file of a signed module file, or null when it has none.</summary>
    public string? SourceOf(string signedFile)
    {
        if (!signedFile.EndsWith(SignedExtension, StringComparison.Ordinal))
            return null;
        foreach (string root in roots)
        {
            string fullRoot = Path.GetFullPath(root);
            string full = Path.GetFullPath(signedFile);
            if (!full.StartsWith(fullRoot.TrimEnd('/') + "/", StringComparison.Ordinal))
                continue;
            string relative = Relative(fullRoot, full);
            string source = Path.Combine(ContentFolder, relative[..^SignedExtension.Length] + SourceExtension);
            return File.Exists(source) ? source : null;
        }
        return null;
    }

    /// <summary>The module name of a source file under the content folder ("town.ui"), or null for other files.</summary>
    public string? ModuleNameOf(string sourceFile)
    {
        string full = Path.GetFullPath(sourceFile);
        if (!full.EndsWith(SourceExtension, StringComparison.Ordinal) || !full.StartsWith(ContentFolder + "/", StringComparison.Ordinal))
            return null;
        return Relative(ContentFolder, full)[..^SourceExtension.Length].Replace('/', '.');
    }

    /// <summary>
    /// True when <paramref name="sourceFile"/>, with every symbolic link on its way below the content
    /// folder followed, stays in the content folder.
    /// </summary>
    public bool StaysInContent(string sourceFile) => StaysInContent(Path.GetFullPath(sourceFile), MaxLinks);

    // As the system's own limit on links followed in one path.
    const int MaxLinks = 40;

    bool StaysInContent(string full, int links)
    {
        if (!full.StartsWith(ContentFolder + "/", StringComparison.Ordinal))
            return false;
        string current = ContentFolder;
        foreach (string part in Relative(ContentFolder, full).Split('/'))
        {
            current = Path.Combine(current, part);
            if (new FileInfo(current).LinkTarget is null)
                continue;
            if (links == 0 || File.ResolveLinkTarget(current, returnFinalTarget: true) is not { } target)
                return false;
            // The target's own folders may be links too: it is judged as a path of its own.
            if (!StaysInContent(Path.GetFullPath(target.FullName), links - 1))
                return false;
            current = Path.GetFullPath(target.FullName);
        }
        return true;
    }

    static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
