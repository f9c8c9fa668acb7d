/*
 * Checks that FileUtil's write, remove, lookup and directory delete functions refuse names leading
 * out of the writable root and accept harmless names that merely look similar. Each case gets its
 * own TempRoots, which points FileUtil's static roots at a fresh folder. The refusal test also
 * puts a victim file beside the root and counts the logged warnings.
 */
using Core.Resource;
using Engine.Diagnostics;
using static Core.Resource.FileUtil.DirectoryType;

namespace Host.Tests.Resource;

[Collection("World")]
public class WritableRootGuardTests
{
    /// <summary>
    /// The theory data is built without a temporary folder to refer to, so names carry this marker
    /// until the test swaps in the real path.
    /// </summary>
    const string Outer = "<outer>";

    // Each name, as some platform reads it, leads to the "victim" folder beside the writable root.
    public static TheoryData<string> EscapingNames => new()
    {
        "../victim/v.txt",
        "a/../../victim/v.txt",
        "..",
        "../",
        @"..\victim\v.txt",
        @"a\..\..\victim\v.txt",
        Outer + "/victim/v.txt",
        "//victim/v.txt",
        @"\\server\share\v.txt",
        "C:/victim/v.txt",
        @"c:\victim\v.txt",
        "C:victim",
        "a/\0/b",
    };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void NamesLeavingTheWritableRootAreRefusedEverywhere(string name)
    {
        using var roots = new TempRoots();
        using var log = new MemoryLogSink();
        var victim = Path.Combine(roots.Outer, "victim", "v.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(victim)!);
        File.WriteAllText(victim, "keep");
        var escaping = name.Replace(Outer, roots.Outer);
        // Passed by ref below; a refused lookup must leave it as it is.
        var fullPath = "unchanged";

        Assert.False(FileUtil.Save("overwritten", escaping));
        Assert.False(FileUtil.Save(new MemoryStream([1]), escaping));
        Assert.False(FileUtil.Fremove(escaping));
        Assert.False(FileUtil.FileExist(escaping, WritePath));
        Assert.False(FileUtil.FileExist(escaping, ref fullPath));
        FileUtil.deleteDirs(escaping);

        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Equal("unchanged", fullPath);
        Assert.True(Directory.Exists(roots.Data));
        // One warning for each refused call: two Save, one Fremove, two FileExist and one
        // deleteDirs. Adding a call above changes this count.
        Assert.Equal(6, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("outside the writable root")));
    }

    /// <summary>
    /// Dots are harmful only as a whole ".." segment that climbs above the root. "a/../b.txt" ends
    /// up at b.txt inside it, and "..d", "f..txt" and "..h" are ordinary names.
    /// </summary>
    [Theory]
    [InlineData("a/b.txt")]
    [InlineData("a/../b.txt")]
    [InlineData("./c.txt")]
    [InlineData("..d/e.txt")]
    [InlineData("f..txt")]
    [InlineData("g/..h")]
    [InlineData("中文/名字.txt")]
    public void NamesInsideTheWritableRootAreAccepted(string name)
    {
        using var roots = new TempRoots();

        Assert.True(FileUtil.Save("x", name));
        Assert.True(FileUtil.FileExist(name, WritePath));
        Assert.StartsWith(roots.Data, Path.GetFullPath(FileUtil.GetWritePath(name)));
        Assert.True(FileUtil.Fremove(name));
    }
}
