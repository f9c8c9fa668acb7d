using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>One bundle as a manifest lists it: its name, content hash and direct dependencies.</summary>
public sealed record ManifestBundle(string Name, string Hash, string[] Dependencies);

/// <summary>
/// The bundles of one folder: every bundle, its dependencies and its hash. A manifest bundle holds it as
/// the asset "AssetBundleManifest".
/// </summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    readonly Dictionary<string, ManifestBundle> _bundles;
    readonly string[] _order;

    public AssetBundleManifest(IEnumerable<ManifestBundle> bundles)
    {
        var list = bundles.ToList();
        _order = [.. list.Select(b => b.Name)];
        _bundles = new Dictionary<string, ManifestBundle>(StringComparer.Ordinal);
        foreach (var bundle in list)
        {
            Hash128.Parse(bundle.Hash);
            if (!_bundles.TryAdd(bundle.Name, bundle))
                throw new FormatException($"The manifest lists bundle '{bundle.Name}' twice.");
        }
    }

    public string[] GetAllAssetBundles() => [.. _order];

    public string[] GetDirectDependencies(string bundle) => _bundles.TryGetValue(bundle, out var b) ? [.. b.Dependencies] : [];

    /// <summary>Every bundle <paramref name="bundle"/> needs, directly or through others, each before the bundles that need it.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var result = new List<string>();
        var visited = new HashSet<string>(StringComparer.Ordinal) { bundle };
        Visit(bundle);
        return [.. result];

        void Visit(string name)
        {
            foreach (var dependency in GetDirectDependencies(name))
            {
                if (!visited.Add(dependency))
                    continue;
                Visit(dependency);
                result.Add(dependency);
            }
        }
    }

    /// <summary>The bundle's content hash; all zero for a bundle the manifest does not list.</summary>
    public Hash128 GetAssetBundleHash(string bundle) => _bundles.TryGetValue(bundle, out var b) ? Hash128.Parse(b.Hash) : Hash128.Zero;

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(new ManifestFile([.. _order.Select(n => _bundles[n])]), s_json);

    /// <exception cref="FormatException">The text is not a manifest.</exception>
    public static AssetBundleManifest FromJson(ReadOnlySpan<byte> json)
    {
        try
        {
            var file = JsonSerializer.Deserialize<ManifestFile>(json, s_json) ?? throw new FormatException("The manifest is empty.");
            return new AssetBundleManifest(file.Bundles);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Not a valid manifest: {e.Message}", e);
        }
    }

    sealed record ManifestFile(ManifestBundle[] Bundles);
}
