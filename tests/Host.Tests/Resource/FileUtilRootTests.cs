/*
 * Checks how FileUtil turns relative names into paths and answers existence questions. It works
 * from static state: a writable root, a read-only root and fileSet, an optional set of packaged
 * names. Because that state is shared by the whole process, the class belongs to the "World"
 * collection, whose tests do not run in parallel with one another. The first test sets the roots
 * by hand and clears them in a finally block; the others let TempRoots set them and put them back
 * on disposal.
 */
using Core.Resource;
using static Core.Resource.FileUtil.DirectoryType;

namespace Host.Tests.Resource;

[Collection("World")]
public class FileUtilRootTests
{
    [Theory]
    [InlineData(@"C:\data\game", "C:/data/game/")]
    [InlineData("/data/game", "/data/game/")]
    [InlineData("/data/game/", "/data/game/")]
    [InlineData(@"relative\", "relative/")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void RootsUseForwardSlashesAndEndInOne(string? given, string stored)
    {
        try
        {
            FileUtil.SetWriteDirectory(given);
            FileUtil.SetReadOnlyDirectory(given);
            Assert.Equal(stored, FileUtil.writeDirectory);
            Assert.Equal(stored, FileUtil.readOnlyDirectory);
            // An empty root adds nothing, not even a slash, so "a/b.lu" comes back unchanged for
            // the empty and null rows.
            Assert.Equal(stored + "a/b.lu", FileUtil.GetReadOnlyPath("a/b.lu"));
        }
        finally
        {
            FileUtil.SetWriteDirectory("");
            FileUtil.SetReadOnlyDirectory("");
        }
    }

    [Fact]
    public void WebLocationsPreferTheWritableCopy()
    {
        using var roots = new TempRoots();
        roots.Write("info/vjbin", "x");

        Assert.Equal("file:///" + roots.Data + "info/vjbin", FileUtil.GetWWWWritePath("info/vjbin"));
        Assert.Equal("file:///" + roots.Data + "info/vjbin", FileUtil.GetWWWFixPath("info/vjbin"));
        Assert.Equal(FileUtil.readOnlyDirectory + "v3/m_v_d", FileUtil.GetWWWFixPath("v3/m_v_d"));
        Assert.Equal(FileUtil.GetReadOnlyPath("v3/m_v_d"), FileUtil.GetWWWReadOnlyPath("v3/m_v_d"));
    }

    [Fact]
    public void FileExistLooksOnlyOnTheRootItIsAskedAbout()
    {
        using var roots = new TempRoots();
        roots.Write("lua/main.lu", "w");

        Assert.True(FileUtil.FileExist("lua/main.lu", WritePath));
        Assert.False(FileUtil.FileExist("lua/main.lu", ReadPath));
        Assert.False(FileUtil.FileExist("lua/main.lu", FixPath));
        Assert.False(FileUtil.FileExist("lua/other.lu", WritePath));
        Assert.False(FileUtil.FileExist("", WritePath));
        Assert.False(FileUtil.FileExist(null, WritePath));

        // With a set in place, ReadPath is answered from its names: lua/packaged.lu exists nowhere
        // on disk.
        FileUtil.fileSet = ["lua/packaged.lu"];
        Assert.True(FileUtil.FileExist("lua/packaged.lu", ReadPath));
        Assert.False(FileUtil.FileExist("lua/main.lu", ReadPath));
    }

    [Fact]
    public void ExistenceWithPathLooksAtTheWritableRootFirst()
    {
        using var roots = new TempRoots();
        roots.Write("both.lu", "w");
        FileUtil.fileSet = ["both.lu", "packaged.lu"];
        var path = "unchanged";

        Assert.True(FileUtil.FileExist("both.lu", ref path));
        Assert.Equal(roots.Data + "both.lu", path);

        Assert.True(FileUtil.FileExist("packaged.lu", ref path));
        Assert.Equal(FileUtil.readOnlyDirectory + "packaged.lu", path);

        // The calls before this one wrote to path, so it is reset to show that a failed lookup
        // leaves the caller's value alone.
        path = "unchanged";
        Assert.False(FileUtil.FileExist("missing.lu", ref path));
        Assert.False(FileUtil.FileExist("", ref path));
        Assert.Equal("unchanged", path);

        Assert.True(FileUtil.FileExist("packaged.lu"));
        Assert.False(FileUtil.FileExist("missing.lu"));
    }

    [Fact]
    public void FilePathJoinsTheNameToTheRootOfItsType()
    {
        using var roots = new TempRoots();

        Assert.Equal(roots.Data + "a", FileUtil.FilePath("a", WritePath));
        Assert.Equal(FileUtil.readOnlyDirectory + "a", FileUtil.FilePath("a", ReadPath));
        Assert.Equal("", FileUtil.FilePath("a", FixPath));
        Assert.Equal("", FileUtil.FilePath(null, WritePath));
    }
}
