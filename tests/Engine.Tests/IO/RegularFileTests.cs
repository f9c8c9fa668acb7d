/*
 * Checks that RegularFile reads and writes ordinary files only, and that AtomicFile replaces a
 * link instead of writing through it. The constructor fills a temporary folder with a plain file,
 * a folder, a pipe and two links, and the tests work on these by name. xUnit builds a new instance
 * for each test and disposes it afterwards, so no test sees another's changes. The setup needs a
 * Unix-like system, for mkfifo and /dev/zero.
 */
using System.Diagnostics;
using Engine.IO;

namespace Engine.Tests.IO;

public sealed class RegularFileTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly string _outside;

    public RegularFileTests()
    {
        _outside = _folder.File("outside");
        File.WriteAllText(_outside, "the other file");
        Directory.CreateDirectory(_folder.File("folder"));
        // Waits for mkfifo to exit, so that the pipe is there before a test asks for it.
        Process.Start("mkfifo", _folder.File("pipe"))!.WaitForExit();
        File.CreateSymbolicLink(_folder.File("to-outside"), _outside);
        File.CreateSymbolicLink(_folder.File("to-zero"), "/dev/zero");
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("to-outside", "is a symbolic link")]
    [InlineData("to-zero", "is a symbolic link")]
    [InlineData("/dev/zero", "is a device, pipe or socket")]
    [InlineData("pipe", "is a device, pipe or socket")]
    [InlineData("folder", "is a folder")]
    [InlineData("outside", "is longer than 4 bytes")]
    public void ReadsRefuseLinksDevicesPipesFoldersAndFilesOverTheLimit(string name, string reason)
    {
        string path = Path.IsPathRooted(name) ? name : _folder.File(name);

        var refused = Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllBytes(path, maxBytes: 4));

        Assert.Contains(reason, refused.Message);
        // Refusal judges the kind of file and not its length, so it gives null for the file that
        // is only too long.
        Assert.Equal(reason.StartsWith("is longer") ? null : refused.Message, RegularFile.Refusal(path));
    }

    [Fact]
    public void ARegularFileWithinTheLimitReadsWholeAndAMissingOneIsNotFound()
    {
        // The text is 14 bytes long, so a file of exactly the limit is still read.
        Assert.Equal("the other file", RegularFile.ReadAllText(_outside, maxBytes: 14));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(_folder.File("none"), 10));
        Assert.Null(RegularFile.Refusal(_folder.File("none")));
    }

    [Fact]
    public void WholeFileWritesReplaceALinkAndAppendsAndWritesInPlaceRefuseOne()
    {
        string written = _folder.File("written"), appended = _folder.File("appended"), inPlace = _folder.File("in-place");
        // The link at the .tmp name catches a write that goes through a side file: following it
        // would change the outside file.
        foreach (string link in new[] { written, appended, inPlace, written + ".tmp" })
            File.CreateSymbolicLink(link, _outside);

        AtomicFile.WriteAllBytes(written, "new"u8);
        Assert.Throws<IOException>(() => RegularFile.AppendAllText(appended, "line\n"));
        Assert.Throws<IOException>(() => RegularFile.OpenForWriting(inPlace));

        Assert.Equal("the other file", File.ReadAllText(_outside));
        Assert.Equal("new", File.ReadAllText(written));
        // LinkTarget is null for anything but a link, so the link itself was replaced.
        Assert.Null(new FileInfo(written).LinkTarget);
        Assert.Equal(_outside, new FileInfo(appended).LinkTarget);
    }

    [Fact]
    public void AppendsCreateAMissingFileAndAddToARegularOne()
    {
        string log = _folder.File("log");

        RegularFile.AppendAllText(log, "one\n");
        RegularFile.AppendAllText(log, "two\n");

        Assert.Equal("one\ntwo\n", File.ReadAllText(log));
    }
}
