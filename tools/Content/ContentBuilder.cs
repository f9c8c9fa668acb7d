using System.Security.Cryptography;
using Host;
using LuaBinding.Loading;
using Tools.Content.Bundles;

namespace Tools.Content;

/// <summary>
/// Builds the packaged root from the content folder: every Lua module signed as a ".lu" file at its
/// module path, the bundle folders under the platform folder packed into bundles with their manifests,
/// the other content files copied, and the build's settings with the signing public key (for a
/// development build also the content folder and the key file, which live reload uses). A release
/// build is never a development build.
/// </summary>
sealed class ContentBuilder(string contentFolder, string outputFolder, RSA signingKey, string? signingKeyPath = null, TextWriter? report = null, bool release = false)
{
    public const string LuaExtension = ".lua";
    public const string SignedExtension = ".lu";
    const string SettingsTemplate = "settings.json";

    /// <summary>Extensions of content files that are sources for other steps, not packaged files.</summary>
    static readonly string[] s_sourceExtensions = [".proto"];

    public int Build()
    {
        if (!Directory.Exists(contentFolder))
            throw new DirectoryNotFoundException($"No content folder at {contentFolder}.");
        Directory.CreateDirectory(outputFolder);

        bool sameKey = PackagedPublicKey() == ModuleSignature.ExportPublicKeyBase64(signingKey);
        string platform = AppConst.getSystemType();
        var written = new HashSet<string>(StringComparer.Ordinal);
        var packer = new BundlePacker(Path.Combine(contentFolder, platform), platform, WriteIfChanged, report ?? TextWriter.Null);
        var bundles = packer.Pack();
        foreach (string source in Directory.EnumerateFiles(contentFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(contentFolder, source).Replace('\\', '/');
            if (relative == SettingsTemplate || relative.StartsWith(platform + "/", StringComparison.Ordinal)
                || s_sourceExtensions.Any(e => relative.EndsWith(e, StringComparison.Ordinal)))
                continue;
            if (relative.EndsWith(LuaExtension, StringComparison.Ordinal))
            {
                relative = relative[..^LuaExtension.Length] + SignedExtension;
                if (!sameKey || !IsUpToDate(source, relative))
                    WriteIfChanged(relative, ModuleSignature.Sign(ModuleSignature.WithoutByteOrderMark(File.ReadAllBytes(source)), signingKey));
            }
            else
            {
                WriteIfChanged(relative, File.ReadAllBytes(source));
            }
            written.Add(relative);
        }
        written.UnionWith(bundles);
        foreach (string built in (string[])[SignedExtension, BundleFolder.Extension, BundlePacker.ManifestSuffix])
            RemoveStale(written, "*" + built);
        WriteSettings();
        return written.Count;
    }

    /// <summary>Whether the packaged file was written after its source last changed.</summary>
    bool IsUpToDate(string source, string relative)
    {
        var target = new FileInfo(Path.Combine(outputFolder, relative));
        return target.Exists && target.LastWriteTimeUtc >= File.GetLastWriteTimeUtc(source);
    }

    /// <summary>The public key the packaged modules were signed for, or null before the first build.</summary>
    string? PackagedPublicKey()
    {
        string path = Path.Combine(outputFolder, HostSettings.FileName);
        try
        {
            return File.Exists(path) ? HostSettings.Load(path).SignaturePublicKey : null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    void WriteSettings()
    {
        string template = Path.Combine(contentFolder, SettingsTemplate);
        var settings = File.Exists(template) ? HostSettings.Load(template) : new HostSettings();
        settings = settings with { SignaturePublicKey = ModuleSignature.ExportPublicKeyBase64(signingKey), Development = settings.Development && !release };
        if (settings.Development)
        {
            settings = settings with
            {
                ContentSource = Path.GetFullPath(contentFolder),
                SigningKeyPath = signingKeyPath is null ? "" : Path.GetFullPath(signingKeyPath),
            };
        }
        settings.Save(Path.Combine(outputFolder, HostSettings.FileName));
    }

    /// <summary>Deletes files of <paramref name="pattern"/> this build did not write, so that nothing removed lingers in the package.</summary>
    void RemoveStale(HashSet<string> written, string pattern)
    {
        foreach (string file in Directory.EnumerateFiles(outputFolder, pattern, SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(outputFolder, file).Replace('\\', '/');
            if (!written.Contains(relative))
                File.Delete(file);
        }
    }

    /// <summary>Writes the file unless it already has this content; true when it was written.</summary>
    bool WriteIfChanged(string relative, byte[] content)
    {
        string target = Path.Combine(outputFolder, relative);
        if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(content))
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temporary = target + ".tmp";
        File.WriteAllBytes(temporary, content);
        File.Move(temporary, target, overwrite: true);
        return true;
    }
}
