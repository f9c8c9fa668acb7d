/*
 * Locates the source tree once by climbing from the test binaries to the nearest folder holding
 * TownHost.slnx, or uses the current directory if none does.
 */
namespace Host.Tests.Support;

/// <summary>Folders of the source tree the tests run from.</summary>
static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TownHost.slnx")))
                return dir.FullName;
        }
        return Directory.GetCurrentDirectory();
    }
}
