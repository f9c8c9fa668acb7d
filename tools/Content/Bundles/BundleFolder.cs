using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tools.Content.Bundles;

/// <summary>
/// The source folder of one bundle, "&lt;platform&gt;/&lt;group&gt;/&lt;name&gt;/" under the content folder, packed into
/// "&lt;platform&gt;/&lt;group&gt;/&lt;name&gt;.ab". An optional "bundle.json" in it names the bundles it depends on by
/// their "&lt;group&gt;/&lt;name&gt;" and gives assets import settings:
/// <c>{"dependencies": ["scene/shared"], "assets": {"town": {"filterMode": "Point"}}}</c>.
/// </summary>
sealed class BundleFolder
{
    public const string SettingsFile = "bundle.json";
    public const string Extension = ".ab";

    static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    BundleFolder(string path, string platform, string group, string name, Settings settings)
    {
        AssetSettings = settings.Assets ?? [];
        string[] dependencies = settings.Dependencies ?? [];
        Path = path;
        Group = group;
        Key = $"{platform}/{group}/{name}{Extension}";
        Dependencies = [.. dependencies.Select(d => $"{platform}/{d}{Extension}")];
    }

    public string Path { get; }

    public string Group { get; }

    /// <summary>The bundle's key and its path in the packaged root, such as "android/ui/main.ab".</summary>
    public string Key { get; }

    public IReadOnlyList<string> Dependencies { get; }

    /// <summary>Import settings by asset name.</summary>
    public IReadOnlyDictionary<string, Dictionary<string, string>> AssetSettings { get; }

    /// <summary>Every bundle folder under <paramref name="platformFolder"/>, in name order.</summary>
    /// <exception cref="InvalidDataException">A file lies outside the bundle folders, where nothing would pack it.</exception>
    public static List<BundleFolder> FindAll(string platformFolder, string platform)
    {
        var folders = new List<BundleFolder>();
        if (!Directory.Exists(platformFolder))
            return folders;
        RequireNoFiles(platformFolder, platform);
        foreach (string groupPath in Directory.EnumerateDirectories(platformFolder).Order(StringComparer.Ordinal))
        {
            RequireNoFiles(groupPath, platform);
            foreach (string bundlePath in Directory.EnumerateDirectories(groupPath).Order(StringComparer.Ordinal))
                folders.Add(Read(bundlePath, platform, System.IO.Path.GetFileName(groupPath), System.IO.Path.GetFileName(bundlePath)));
        }
        return folders;
    }

    static void RequireNoFiles(string folder, string platform)
    {
        if (Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal).FirstOrDefault() is { } file)
            throw new InvalidDataException($"{file}: a file under {platform}/ is packed only inside a bundle folder {platform}/<group>/<bundle>/");
    }

    static BundleFolder Read(string path, string platform, string group, string name)
    {
        string settings = System.IO.Path.Combine(path, SettingsFile);
        var values = new Settings(null, null);
        if (File.Exists(settings))
        {
            try
            {
                // From a stream, which skips a byte-order mark.
                using var file = File.OpenRead(settings);
                values = JsonSerializer.Deserialize<Settings>(file, s_json) ?? values;
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{settings} is not valid: {e.Message}", e);
            }
        }
        return new BundleFolder(path, platform, group, name, values);
    }

    /// <summary>The folder's source files by path relative to it, in name order, without its settings file.</summary>
    public IEnumerable<(string Relative, string FullPath)> SourceFiles() =>
        Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: System.IO.Path.GetRelativePath(Path, f).Replace('\\', '/'), FullPath: f))
            .Where(f => f.Relative != SettingsFile)
            .OrderBy(f => f.Relative, StringComparer.Ordinal);

    sealed record Settings(string[]? Dependencies, Dictionary<string, Dictionary<string, string>>? Assets);
}
