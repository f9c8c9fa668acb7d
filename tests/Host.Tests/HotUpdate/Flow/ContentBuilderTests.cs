/*
 * Runs ContentBuilder from a temporary content folder into a packaged one and looks at the result
 * on disk. Write makes the sources, Build turns each .lua into a signed .lu, and SignedTimes reads
 * the write times that show which modules were written again. The other tests check that a plain
 * file with a bundle's name is copied as it is, and that a module with a byte order mark loads
 * through the signature check.
 */
using System.Security.Cryptography;
using System.Text;
using LuaBinding;
using LuaBinding.Loading;
using Tools.Content;

namespace Host.Tests.HotUpdate.Flow;

// The build reads the bundles it packs with the engine, in a fresh world.
[Collection("World")]
public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// xunit makes an instance for each test case, so each has its own folder, which Dispose
    /// deletes.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("content-build-").FullName;

    string Content => Path.Combine(_folder, "content");

    string Packaged => Path.Combine(_folder, "packaged");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ASecondBuildSignsOnlyTheEditedModuleAndANewKeySignsThemAll()
    {
        Write("a.lua", "return 1");
        Write("town/b.lua", "return 2");
        using var key = RSA.Create(1024);
        new ContentBuilder(Content, Packaged, key).Build();
        var first = SignedTimes();

        // Without the pause, a file written again could get the same time as before on a coarse
        // clock, and the change wouldn't show.
        Thread.Sleep(20);
        Write("town/b.lua", "return 3");
        new ContentBuilder(Content, Packaged, key).Build();
        var second = SignedTimes();
        // An equal write time means the second build left this module alone.
        Assert.Equal(first["a.lu"], second["a.lu"]);
        Assert.NotEqual(first["town/b.lu"], second["town/b.lu"]);

        Thread.Sleep(20);
        // No source changes here; the key alone has to make the builder sign each module again.
        using var otherKey = RSA.Create(1024);
        new ContentBuilder(Content, Packaged, otherKey).Build();
        var third = SignedTimes();
        Assert.All(third, entry => Assert.NotEqual(second[entry.Key], entry.Value));
    }

    /// <summary>
    /// The names look like those of bundles but the content is plain text, so the builder can't go
    /// by the name alone.
    /// </summary>
    [Theory]
    [InlineData("data/table.ab")]
    [InlineData("data/levels_mf")]
    public void APlainFileNamedLikeABundleIsPackagedAsItIs(string relative)
    {
        Write(relative, "plain bytes");
        using var key = RSA.Create(1024);
        new ContentBuilder(Content, Packaged, key).Build();

        Assert.Equal("plain bytes", File.ReadAllText(Path.Combine(Packaged, relative)));
    }

    [Fact]
    public void AModuleSavedWithAByteOrderMarkLoads()
    {
        // The encoder puts the mark in front of the text, where it would otherwise become part of
        // the Lua source.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Content).FullName, "marked.lua"), "return 'marked'", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        using var key = RSA.Create(1024);
        new ContentBuilder(Content, Packaged, key).Build();
        using var env = new LuaEnv();
        // Checks the packaged module with the public half of the key that signed it, so the test
        // covers the signature as well as the mark.
        env.AddLoader(SignedModuleLoader.Wrap((ref string path) => File.ReadAllBytes(Path.Combine(Packaged, path + ".lu")), ModuleSignature.ExportPublicKeyBase64(key)));

        Assert.Equal("marked", env.DoString("return require 'marked'")[0]);
    }

    void Write(string relative, string text)
    {
        string path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Keys use forward slashes on each platform, so that lookups such as "town/b.lu" work on
    /// Windows too.
    /// </summary>
    Dictionary<string, DateTime> SignedTimes() =>
        Directory.EnumerateFiles(Packaged, "*.lu", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Packaged, f).Replace('\\', '/'), File.GetLastWriteTimeUtc);
}
