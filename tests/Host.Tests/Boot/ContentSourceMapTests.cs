/*
 * Checks that ContentSourceMap names a script the same way whether or not the content folder is
 * written with a trailing slash.
 */
namespace Host.Tests.Boot;

public sealed class ContentSourceMapTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("content-sources-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("content")]
    [InlineData("content/")]
    public void ASourceIsNamedAndFoundHoweverTheContentFolderIsWritten(string folder)
    {
        string content = Path.Combine(_folder, "content");
        string packaged = Path.Combine(_folder, "packaged");
        Directory.CreateDirectory(Path.Combine(content, "town"));
        File.WriteAllText(Path.Combine(content, "town", "ui.lua"), "return {}");
        var map = new ContentSourceMap(Path.Combine(_folder, folder), [packaged]);

        Assert.Equal("town.ui", map.ModuleNameOf(Path.Combine(content, "town", "ui.lua")));
        // The packaged .lu is never written; its path below the packaged root is enough to reach
        // the source name content/town/ui.lua.
        Assert.Equal("content/town/ui.lua", map.DisplayNameOf(Path.Combine(packaged, "town", "ui.lu")));
    }
}
