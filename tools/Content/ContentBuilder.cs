using System.Security.Cryptography;
using Host;
using LuaBinding.Loading;

namespace Tools.Content;

/// <summary>
/// Builds the packaged root from the content folder: every Lua module signed as a ".lu" file at its
/// module path, the other content files copied, and the build's settings with the signing public key
/// (for a development build also the content folder and the key file, which live reload uses).
/// </summary>
sealed class ContentBuilder(string contentFolder, string outputFolder, RSA signingKey, string? signingKeyPath = null)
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
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (string source in Directory.EnumerateFiles(contentFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(contentFolder, source).Replace('\\', '/');
            if (relative == SettingsTemplate || s_sourceExtensions.Any(e => relative.EndsWith(e, StringComparison.Ordinal)))
                continue;
            if (relative.EndsWith(LuaExtension, StringComparison.Ordinal))
            {
                relative = relative[..^LuaExtension.Length] + SignedExtension;
                if (!sameKey || !IsUpToDate(source, relative))
                    WriteIfChanged(relative, ModuleSignature.Sign(File.ReadAllBytes(source), signingKey));
            }
            else
            {
                WriteIfChanged(relative, File.ReadAllBytes(source));
            }
            written.Add(relative);
        }
        RemoveStaleModules(written);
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
        settings = settings with { SignaturePublicKey = ModuleSignature.ExportPublicKeyBase64(signingKey) };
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

    /// <summary>Deletes signed modules whose source is gone, so a removed module cannot linger in the package.</summary>
    void RemoveStaleModules(HashSet<string> written)
    {
        foreach (string file in Directory.EnumerateFiles(outputFolder, "*" + SignedExtension, SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(outputFolder, file).Replace('\\', '/');
            if (!written.Contains(relative))
                File.Delete(file);
        }
    }

    void WriteIfChanged(string relative, byte[] content)
    {
        string target = Path.Combine(outputFolder, relative);
        if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(content))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temporary = target + ".tmp";
        File.WriteAllBytes(temporary, content);
        File.Move(temporary, target, overwrite: true);
    }
}
