/*
 * Collects dependencies and assets in memory and packs them into a zip archive whose first entry
 * is the JSON table of contents. Callers add everything first and then call ToArray, which hashes
 * the collected lists through BundleArchive.ContentHash and stores the hash in that table.
 * BundleArchive.Read computes the hash again from the archive, so the order in which dependencies
 * and assets were added is part of the content.
 */
using System.IO.Compression;

namespace Engine.Assets;

/// <summary>
/// Writes a bundle file. The same name, dependencies and assets always give the same bytes and the same
/// content hash, so an unchanged bundle is never downloaded again.
/// </summary>
public sealed class AssetBundleWriter(string name)
{
    /// <summary>
    /// A zip entry otherwise gets the current time, and two packings of the same content would
    /// differ in their bytes.
    /// </summary>
    static readonly DateTimeOffset s_entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    readonly List<string> _dependencies = [];
    readonly List<(BundleAssetEntry Asset, byte[] Bytes)> _assets = [];

    public string Name { get; } = !string.IsNullOrEmpty(name) ? name : throw new ArgumentException("A bundle needs a name.", nameof(name));

    public IReadOnlyList<string> Dependencies => _dependencies;

    public IReadOnlyList<BundleAssetEntry> Assets => [.. _assets.Select(a => a.Asset)];

    public void AddDependency(string bundle)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundle);
        if (!_dependencies.Contains(bundle, StringComparer.Ordinal))
            _dependencies.Add(bundle);
    }

    /// <summary>Adds an asset of <paramref name="kind"/> stored in the archive entry <paramref name="entry"/>.</summary>
    public void AddAsset(string assetName, string kind, string entry, byte[] bytes, IReadOnlyDictionary<string, string>? settings = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentException.ThrowIfNullOrEmpty(entry);
        // BundleArchive finds an asset's bytes by entry name alone, so two assets may not share
        // one and the name of the table of contents is reserved.
        if (entry == BundleContents.EntryName || _assets.Any(a => a.Asset.Entry == entry))
            throw new ArgumentException($"Entry '{entry}' is already taken in bundle '{Name}'.", nameof(entry));
        if (_assets.Any(a => a.Asset.Name == assetName))
            throw new ArgumentException($"Bundle '{Name}' already has an asset named '{assetName}'.", nameof(assetName));
        // Empty settings become null and are left out of the JSON. Others are sorted by ordinal
        // key, so the caller's dictionary order cannot change the file. The byte array is kept by
        // reference and must stay unchanged until packing.
        _assets.Add((new BundleAssetEntry(assetName, kind, entry, settings is { Count: > 0 } ? new SortedDictionary<string, string>(settings.ToDictionary(), StringComparer.Ordinal) : null), bytes));
    }

    public Hash128 ComputeHash() => BundleArchive.ContentHash(Name, _dependencies, _assets);

    public byte[] ToArray()
    {
        var contents = new BundleContents(Name, ComputeHash().ToString(), [.. _dependencies], [.. _assets.Select(a => a.Asset)]);
        using var output = new MemoryStream();
        // This block must end before the output is read, because disposing the archive writes the
        // zip's central directory.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleContents.EntryName, contents.ToJson());
            foreach (var (asset, bytes) in _assets)
                Write(zip, asset.Entry, bytes);
        }
        return output.ToArray();
    }

    static void Write(ZipArchive zip, string entryName, byte[] bytes)
    {
        var entry = zip.CreateEntry(entryName, CompressionLevel.Optimal);
        entry.LastWriteTime = s_entryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
