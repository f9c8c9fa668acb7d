/*
 * Checks how readDescriptor looks up a file in the protos folder of the writable and packaged
 * roots. The constructor points the static FileUtil directories at fresh roots for each test,
 * which is why the class belongs to the World collection.
 */
using Host.Tests.Boot;
using XSocket;

namespace Host.Tests.XSocket;

[Collection("World")]
public sealed class ProtoWaperTests : IDisposable
{
    readonly SignedRoots roots = new();

    public ProtoWaperTests()
    {
        Core.Resource.FileUtil.SetReadOnlyDirectory(roots.Packaged + "/");
        Core.Resource.FileUtil.SetWriteDirectory(roots.Writable + "/");
        Directory.CreateDirectory(Path.Combine(roots.Packaged, "protos"));
        File.WriteAllBytes(Path.Combine(roots.Packaged, "protos", "town.pb"), [1, 2]);
        // Lies just above protos, so "../secret.pb" names an existing file and a null result means
        // the name was refused.
        File.WriteAllBytes(Path.Combine(roots.Packaged, "secret.pb"), [9]);
    }

    public void Dispose() => roots.Dispose();

    [Fact]
    public void TheWritableCopyWinsOverThePackagedOne()
    {
        Assert.Equal([1, 2], ProtoWaper.readDescriptor("town.pb"));
        Directory.CreateDirectory(Path.Combine(roots.Writable, "protos"));
        File.WriteAllBytes(Path.Combine(roots.Writable, "protos", "town.pb"), [3]);

        // The name was already read once, so this also shows that the earlier packaged content is
        // not reused.
        Assert.Equal([3], ProtoWaper.readDescriptor("town.pb"));
    }

    [Theory]
    [InlineData("../secret.pb")]
    [InlineData("..\\secret.pb")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("missing.pb")]
    public void NamesOutsideTheFolderAndMissingFilesGiveNil(string name)
    {
        Assert.Null(ProtoWaper.readDescriptor(name));
    }
}
