using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>
/// One asset of a bundle: its name, its kind, the archive entry that holds it and, for kinds that take
/// them, import settings such as a texture's "filterMode".
/// </summary>
public sealed record BundleAssetEntry(string Name, string Kind, string Entry, IReadOnlyDictionary<string, string>? Settings = null);

/// <summary>
/// The table of contents of a bundle, stored as the archive entry "bundle.json": the bundle's name
/// (its key, such as "android/ui/main.ab"), its 128-bit content hash, the bundles it depends on and its assets.
/// </summary>
public sealed record BundleContents(string Name, string Hash, string[] Dependencies, BundleAssetEntry[] Assets)
{
    public const string EntryName = "bundle.json";

    static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, s_json);

    /// <exception cref="InvalidDataException">The text is not a table of contents.</exception>
    public static BundleContents FromJson(ReadOnlySpan<byte> json)
    {
        BundleContents? contents;
        try
        {
            contents = JsonSerializer.Deserialize<BundleContents>(json, s_json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{EntryName} is not a valid table of contents: {e.Message}", e);
        }
        if (contents is null || contents.Name.Length == 0)
            throw new InvalidDataException($"{EntryName} names no bundle.");
        if (contents.Assets.Any(a => a is null) || contents.Dependencies.Any(d => string.IsNullOrEmpty(d)))
            throw new InvalidDataException($"{EntryName} has an empty asset or dependency.");
        var duplicate = contents.Assets.GroupBy(a => a.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw new InvalidDataException($"{EntryName} lists the asset '{duplicate.Key}' twice.");
        return contents;
    }
}
