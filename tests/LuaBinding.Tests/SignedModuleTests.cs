using System.Security.Cryptography;
using System.Text;
using LuaBinding.Loading;

namespace LuaBinding.Tests;

public sealed class SignedModuleTests : IDisposable
{
    /// <summary>
    /// A 1024-bit key makes 128-byte signatures, the length the sizes and slices below count on.
    /// </summary>
    static readonly RSA s_key = RSA.Create(1024);
    static readonly RSA s_otherKey = RSA.Create(1024);

    readonly LuaEnv _env = new();
    readonly Dictionary<string, byte[]> _files = [];

    public void Dispose() => _env.Dispose();

    void UseSignedLoader() =>
        _env.AddLoader(SignedModuleLoader.Wrap((ref string path) =>
        {
            // Writing back through the ref path gives the wrapper the file name that its errors
            // quote: `game.main` becomes `/data/game/main.lu`. A name with no entry yields null,
            // which ends as not found.
            path = "/data/" + path.Replace('.', '/') + ".lu";
            return _files.GetValueOrDefault(path);
        }, ModuleSignature.ExportPublicKeyBase64(s_key)));

    [Fact]
    public void ThePublicKeyIsA148ByteBlobIn200CharactersOfBase64ThatReadsBack()
    {
        string text = ModuleSignature.ExportPublicKeyBase64(s_key);
        byte[] blob = Convert.FromBase64String(text);

        Assert.Equal(200, text.Length);
        Assert.Equal(148, blob.Length);
        Assert.Equal([6, 2, 0, 0, 0, 0xA4, 0, 0], blob[..8]);
        Assert.Equal("RSA1"u8.ToArray(), blob[8..12]);
        Assert.Equal([0, 4, 0, 0], blob[12..16]);
        var p = s_key.ExportParameters(false);
        Assert.Equal(p.Modulus!.Reverse(), blob[20..]);
        using var imported = ModuleSignature.ImportPublicKey(text);
        Assert.Equal(p.Modulus, imported.ExportParameters(false).Modulus);
        Assert.Equal(p.Exponent, imported.ExportParameters(false).Exponent);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    public void AMalformedKeyIsRefusedWhenTheLoaderIsMade(string key) =>
        Assert.ThrowsAny<FormatException>(() => SignedModuleLoader.Wrap((ref string _) => null, key));

    [Fact]
    public void ASignedModuleLoadsAndASignatureIsBigEndianPkcs1Sha1()
    {
        byte[] chunk = Encoding.UTF8.GetBytes("return '签名'");
        byte[] file = ModuleSignature.Sign(chunk, s_key);
        _files["/data/game/main.lu"] = file;
        UseSignedLoader();

        Assert.Equal("签名", _env.DoString("return require('game.main')")[0]);
        Assert.True(s_key.VerifyData(chunk, file[..128], HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "short", "/data/short.lu length less than 128!" },
        { "tampered", "/data/tampered.lu has invalid signature!" },
        { "foreign", "/data/foreign.lu has invalid signature!" },
        { "unsigned", "/data/unsigned.lu has invalid signature!" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void ABadFileFailsTheRequireWithExactlyThePathAndTheReason(string module, string expected)
    {
        byte[] signed = ModuleSignature.Sign("return 1"u8, s_key);
        _files["/data/short.lu"] = new byte[127];
        _files["/data/tampered.lu"] = [.. signed[..^1], (byte)'2'];
        _files["/data/foreign.lu"] = ModuleSignature.Sign("return 1"u8, s_otherKey);
        _files["/data/unsigned.lu"] = [.. new byte[128], .. "return 1"u8.ToArray()];
        UseSignedLoader();

        var result = _env.DoString($"return pcall(require, '{module}')");

        Assert.Equal(false, result[0]);
        Assert.Equal(expected, result[1]);
    }

    [Fact]
    public void AFileOfExactlyTheSignatureLengthIsAnEmptyChunkAndAMissingOneIsNotFound()
    {
        _files["/data/empty.lu"] = ModuleSignature.Sign([], s_key);
        UseSignedLoader();

        Assert.Equal(128, _files["/data/empty.lu"].Length);
        Assert.Equal(true, _env.DoString("return require('empty')")[0]);
        var missing = Assert.Throws<LuaScriptException>(() => _env.DoString("require('absent')"));
        Assert.Contains("no file '/data/absent.lu'", missing.Message);
    }
}
