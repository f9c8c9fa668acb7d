using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Host;
using HotUpdate;
using LuaBinding.Loading;

namespace Tools.Content;

/// <summary>
/// Publishes the packaged root as a content version: every content file under its path plus its MD5,
/// the version list under "info/vjbin" plus the list's digest, and the version record "v3/m_v_d",
/// all in the tree a static web server serves as "&lt;dir&gt;/android_res/". The shipped package gets the
/// same record and list when it has none yet, or when asked to. When the package's settings hold a
/// public key, the list is signed beside it with <paramref name="signingKey"/>, which must be its pair.
/// </summary>
sealed class ContentPublisher(string packagedFolder, string siteFolder, string gameDirectory, RSA? signingKey = null)
{
    /// <summary>Packaged files that are not content: the build's settings, the update screen's fonts
    /// (needed before any update runs) and the version records themselves.</summary>
    static readonly string[] s_notContent = [HostSettings.FileName, "fonts/", UpdateMgr.VersionRecordName, UpdateMgr.VersionListName];

    public string ResourceFolder => Path.Combine(siteFolder, gameDirectory, AppConst.getSystemType() + "_res");

    /// <summary>
    /// The published files outside the folders a new package discards whole. A new package removes
    /// such a file only while the player's version list names it, so one that a later version drops
    /// stays in the player's data folder, where the module loader still finds it.
    /// </summary>
    public IReadOnlyList<string> OutsideDiscardedFolders { get; private set; } = [];

    /// <summary>
    /// Publishes and returns the version number: <paramref name="version"/> when given, else the newer of
    /// the published and the shipped version when its list is unchanged, else that version + 1 (1 for the
    /// first), so that a player on the shipped version updates from a new site too.
    /// </summary>
    public int Publish(int? version, string minimumVersion, bool ship)
    {
        if (!Directory.Exists(packagedFolder))
            throw new DirectoryNotFoundException($"No packaged root at {packagedFolder}; run the build first.");
        if (minimumVersion.Contains('|', StringComparison.Ordinal))
            throw new ArgumentException("the minimum version cannot contain '|'");
        var settings = Settings();
        string gameWord = settings.GameWord;
        if (gameWord.Length == 0 || gameWord.Contains('|', StringComparison.Ordinal) || !Ascii.IsValid(gameWord))
            throw new InvalidDataException($"The build's settings ({SettingsPath}) need an ASCII \"gameWord\" without '|'.");
        var signer = Signer(settings.SignaturePublicKey);

        var list = new VersionList();
        foreach (string file in Directory.EnumerateFiles(packagedFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(packagedFolder, file).Replace('\\', '/');
            if (s_notContent.Any(n => n.EndsWith('/') ? relative.StartsWith(n, StringComparison.Ordinal) : relative == n))
                continue;
            if (!Ascii.IsValid(relative))
                throw new InvalidDataException($"Content file names must be ASCII, as the version list is byte text: {relative}");
            byte[] content = File.ReadAllBytes(file);
            string md5 = Md5(content);
            list.version_list.Add(new VersionItem { n = relative, m = md5, s = content.Length });
            WriteIfMissing(Path.Combine(ResourceFolder, relative + md5), content);
        }

        OutsideDiscardedFolders = [.. list.version_list.Select(i => i.n).Where(n => !DownloadedContent.Folders.Any(f => n.StartsWith(f + "/", StringComparison.Ordinal)))];

        string listText = ByteText.Encode(list.ToJson());
        string listDigest = Md5(Encoding.ASCII.GetBytes(listText));
        int number = version ?? NextVersion(listDigest);
        string record = ByteText.Encode(string.Join('|', minimumVersion, number.ToString(CultureInfo.InvariantCulture), listDigest, gameWord));

        WriteIfMissing(Path.Combine(ResourceFolder, UpdateMgr.VersionListName + listDigest), Encoding.ASCII.GetBytes(listText));
        if (signer is not null)
            WriteAtomically(Path.Combine(ResourceFolder, UpdateMgr.VersionListName + listDigest + VersionListSignature.Suffix),
                Encoding.ASCII.GetBytes(VersionListSignature.Sign(listText, signer)));
        WriteAtomically(Path.Combine(ResourceFolder, UpdateMgr.VersionRecordName), Encoding.ASCII.GetBytes(record));
        if (ship || !File.Exists(Path.Combine(packagedFolder, UpdateMgr.VersionRecordName)))
        {
            WriteAtomically(Path.Combine(packagedFolder, UpdateMgr.VersionListName), Encoding.ASCII.GetBytes(listText));
            WriteAtomically(Path.Combine(packagedFolder, UpdateMgr.VersionRecordName), Encoding.ASCII.GetBytes(record));
        }
        return number;
    }

    string SettingsPath => Path.Combine(packagedFolder, HostSettings.FileName);

    HostSettings Settings() => File.Exists(SettingsPath) ? HostSettings.Load(SettingsPath) : new HostSettings();

    // The key that signs the list: none for a package that checks no signatures, else the pair of the package's public key.
    RSA? Signer(string publicKey)
    {
        if (publicKey.Length == 0)
            return null;
        if (signingKey is null)
            throw new InvalidDataException($"The package's settings ({SettingsPath}) hold a public key, so the version list must be signed: give the folder of its signing key (--keys).");
        if (ModuleSignature.ExportPublicKeyBase64(signingKey) != publicKey)
            throw new InvalidDataException($"The signing key is not the pair of the public key in the package's settings ({SettingsPath}).");
        return signingKey;
    }

    int NextVersion(string listDigest)
    {
        var published = ReadRecord(Path.Combine(ResourceFolder, UpdateMgr.VersionRecordName));
        var shipped = ReadRecord(Path.Combine(packagedFolder, UpdateMgr.VersionRecordName));
        var newest = shipped is { } s && (published is not { } p || s.Version > p.Version) ? shipped : published;
        return newest is not { } n ? 1 : n.Digest == listDigest ? n.Version : n.Version + 1;
    }

    static (int Version, string Digest)? ReadRecord(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var fields = ByteText.Decode(File.ReadAllText(path)).Split('|');
            return fields.Length == 4 && int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)
                ? (number, fields[2])
                : null;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new InvalidDataException($"The version record {path} is not byte text: {e.Message}", e);
        }
    }

    static string Md5(byte[] content) => Convert.ToHexStringLower(MD5.HashData(content));

    // A file named by its digest never changes once written.
    static void WriteIfMissing(string path, byte[] content)
    {
        if (!File.Exists(path))
            WriteAtomically(path, content);
    }

    static void WriteAtomically(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, content);
        File.Move(temporary, path, overwrite: true);
    }
}
