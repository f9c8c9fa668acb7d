/*
 * Boots the host on temporary module roots and checks how Lua's require finds, verifies and
 * reports signed modules. A test first writes its modules through SignedRoots, then calls Boot,
 * which adds a valid configuration and starts the game, and then runs a chunk in the resulting Lua
 * environment. The last test starts the game itself, because its damaged configuration must stop
 * the boot.
 */
using Engine.Diagnostics;
using LuaBinding;

namespace Host.Tests.Boot;

[Collection("World")]
public sealed class ModuleLoaderTests : IDisposable
{
    readonly SignedRoots _roots = new();

    public void Dispose() => _roots.Dispose();

    LuaEnv Boot()
    {
        // Packaging writes over any packaged HotConfig, so a test that needs a broken one can't
        // use this helper. Modules for the test are written before the call.
        _roots.Package("HotConfig", SignedRoots.ValidConfig);
        _roots.Main.startGame(null);
        return _roots.Main.luaEnv ?? throw new InvalidOperationException("the boot stopped");
    }

    [Fact]
    public void DownloadedModulesWinExceptTheConfiguration()
    {
        _roots.Package("a.b.c", "return 'packaged'").Download("a.b.c", "return 'downloaded'");
        _roots.Package("only.packaged", "return 'packaged'");
        // This download is correctly signed, so only the lookup order can keep it out: gameID
        // stays "g1" from the packaged ValidConfig.
        _roots.Download("HotConfig", "_h_c_ = {} _t_s_ = {} _GAME_ID = 'downloaded'");
        var env = Boot();

        Assert.Equal("downloaded", env.DoString("return require 'a.b.c'")[0]);
        Assert.Equal("packaged", env.DoString("return require 'only.packaged'")[0]);
        Assert.Equal("g1", AppConst.gameID);
    }

    [Fact]
    public void LoaderReportsThePathItRead()
    {
        _roots.Package("x.y", "return 1");
        string path = "x.y";
        // The loader takes the module name and replaces it, through the ref argument, with the
        // path of the file.
        Assert.NotNull(_roots.Main.loader(ref path));
        Assert.Equal(SignedRoots.PathOf(_roots.Packaged, "x.y").Replace('\\', '/'), path.Replace("//", "/"));
    }

    /// <summary>
    /// A signature takes 128 bytes, so 127 fail the length check, while 200 zero bytes pass it and
    /// fail verification. Null content means that no file is written.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadModules => new()
    {
        { "short", new byte[127], " length less than 128!" },
        { "garbled", new byte[200], " has invalid signature!" },
        { "missing", null, "module 'missing' not found" },
    };

    [Theory]
    [MemberData(nameof(BadModules))]
    public void BadModulesFailWithAClearError(string name, byte[]? content, string expected)
    {
        if (content is not null)
            _roots.WriteRaw(_roots.Packaged, name, content);
        var env = Boot();

        var error = Assert.Throws<LuaScriptException>(() => env.DoString($"return require '{name}'"));
        Assert.Contains(expected, error.Message);
        if (content is not null)
            Assert.Contains(name + ".lu", error.Message);
    }

    [Fact]
    public void ModuleSignedWithAnotherKeyIsRefused()
    {
        using var other = System.Security.Cryptography.RSA.Create(1024);
        // The signature is well formed and fails only because its key doesn't match the public key
        // in HostSettings.
        _roots.WriteRaw(_roots.Writable, "forged", LuaBinding.Loading.ModuleSignature.Sign("return 'evil'"u8, other));
        var env = Boot();

        var error = Assert.Throws<LuaScriptException>(() => env.DoString("return require 'forged'"));
        Assert.Contains("forged.lu has invalid signature!", error.Message);
    }

    [Fact]
    public void ExactlyTheSignatureIsAnEmptyModule()
    {
        // Signing no bytes leaves the signature alone, exactly 128 bytes, the shortest length
        // accepted. The empty chunk returns nothing, for which require gives true.
        _roots.WriteRaw(_roots.Packaged, "empty", LuaBinding.Loading.ModuleSignature.Sign([], _roots.Key));
        var env = Boot();

        Assert.Equal(128, new FileInfo(SignedRoots.PathOf(_roots.Packaged, "empty")).Length);
        Assert.Equal(true, env.DoString("return require 'empty'")[0]);
    }

    [Fact]
    public void TamperedConfigurationStopsTheBootBeforeTheServices()
    {
        _roots.Package("HotConfig", SignedRoots.ValidConfig);
        string path = SignedRoots.PathOf(_roots.Packaged, "HotConfig");
        var bytes = File.ReadAllBytes(path);
        // Flipping one bit keeps the length, so the signature check has to catch it.
        bytes[^1] ^= 1;
        File.WriteAllBytes(path, bytes);
        using var log = new MemoryLogSink();

        _roots.Main.startGame(null);

        Assert.True(log.Contains(LogLevel.Error, "HotConfig.lu has invalid signature!"));
        Assert.False(log.Contains("[GameAnalytics Start]"));
        Assert.False(_roots.Main.isStart);
    }
}
