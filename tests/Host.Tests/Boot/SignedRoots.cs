/*
 * Gives a boot test its own folders, signing key and configured host. The constructor sets the
 * process-wide engine options, host settings and world; tests then add modules through Package,
 * Download or WriteRaw and start the game through Main. Because that state is static, an instance
 * must be disposed before the next one is made.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using LuaBinding.Loading;

namespace Host.Tests.Boot;

/// <summary>
/// A packaged root and a writable root in a temporary folder, with modules signed by a throw-away key,
/// and the engine, the settings and the host configured to use them.
/// </summary>
sealed class SignedRoots : IDisposable
{
    public const string EntryPath = "c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23";

    public const string ValidConfig = """
        _h_c_ = { h = "cdn.test", h_m = "mvd.test", d = "town", u = "https://store.test/app" }
        _t_s_ = { f_id = "--", i_id = "--", a_to = "token", h_id = "help", isDebug = false }
        _GAME_ID = "g1"
        _GAME_CHANNEL = "desktop"
        """;

    /// <summary>
    /// The random name keeps the folders of different instances apart.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "townhost-boot-" + Guid.NewGuid().ToString("N"));

    public SignedRoots(string deviceId = "test-device", IReadOnlyList<string>? allowList = null)
    {
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Writable);
        World.Reset();
        Application.Configure(new ApplicationOptions { PackagedDataPath = Packaged, PersistentDataPath = Writable, DeviceIdentifier = deviceId });
        // Key is set by its initializer, which runs before this body, so its public half can be
        // exported here. Modules signed with Key therefore pass the host's check.
        HostSettings.Current = new HostSettings
        {
            SignaturePublicKey = ModuleSignature.ExportPublicKeyBase64(Key),
            DeviceAllowList = allowList ?? [],
            AnalyticsAppId = "0123456789ABCDEF0123456789ABCDEF",
            ApplicationIdentifier = "com.tallowmere.brasscanyon",
        };
        AppConst.isCanLog = true;
    }

    /// <summary>
    /// A 1024-bit key makes signatures of 128 bytes, the length the loader tests count on.
    /// </summary>
    public RSA Key { get; } = RSA.Create(1024);

    public string Packaged => Path.Combine(_root, "packaged");

    public string Writable => Path.Combine(_root, "data");

    public CsMain Main => CsMain.Instance;

    /// <summary>Writes module <paramref name="name"/> signed into the packaged root.</summary>
    public SignedRoots Package(string name, string source) => Write(Packaged, name, ModuleSignature.Sign(Encoding.UTF8.GetBytes(source), Key));

    /// <summary>Writes module <paramref name="name"/> signed into the writable root.</summary>
    public SignedRoots Download(string name, string source) => Write(Writable, name, ModuleSignature.Sign(Encoding.UTF8.GetBytes(source), Key));

    /// <summary>
    /// Adds no signature: the content is written as given, so a caller can store damaged or wrongly
    /// signed files.
    /// </summary>
    public SignedRoots WriteRaw(string root, string name, byte[] content) => Write(root, name, content);

    /// <summary>
    /// Dots become folders: "a.b.c" gives a/b/c.lu under the root. EntryPath already has a slash
    /// and no dots, so it only gains the extension.
    /// </summary>
    public static string PathOf(string root, string name) => Path.Combine(root, name.Replace('.', '/') + ".lu");

    /// <summary>
    /// Replaces a file that is already there and returns the instance, so that calls can be
    /// chained.
    /// </summary>
    SignedRoots Write(string root, string name, byte[] content)
    {
        string path = PathOf(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return this;
    }

    public void Dispose()
    {
        // The Lua environment and the world outlive this object unless they are dropped here. The
        // folder is deleted last, after both have been shut down.
        LuaEnvSingleton.destroyEnv();
        World.Reset();
        Key.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
