namespace TestSupport;

/// <summary>Folders of the source tree the tests run from.</summary>
public static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    /// <summary>The fonts tools/fonts/install.sh puts into the build's packaged folder (test.sh runs it).</summary>
    public static string PackagedFonts => Path.Combine(Root, "build", "packaged", "fonts");

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TownHost.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root above " + AppContext.BaseDirectory);
    }
}
