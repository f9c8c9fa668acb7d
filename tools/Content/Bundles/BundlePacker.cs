/*
 * Packs in stages that must stay in this order: Pack finds the bundle folders, sorts them so
 * dependencies come first, builds every archive in memory, has BundleValidator load them all, and
 * then hands the bytes to the writeIfChanged callback. A bad source, cycle or unreadable asset
 * therefore stops the run before any bundle is written. The manifests come last because they list
 * the hashes of the packed bundles.
 */
using System.Diagnostics;
using Engine.Assets;

namespace Tools.Content.Bundles;

/// <summary>
/// Packs the bundle folders of the content into ".ab" files and writes the manifest bundles "scene_mf",
/// "ui_mf" and "role_mf" of the three folders of that name. Every asset is read once with the engine's
/// readers first, so a bad prefab fails the build with the message the game would log.
/// </summary>
sealed class BundlePacker(string platformFolder, string platform, Func<string, byte[], bool> writeIfChanged, TextWriter report)
{
    /// <summary>
    /// Manifest keys such as "android/ui_mf" have no extension, so ContentBuilder finds stale
    /// manifests by this ending.
    /// </summary>
    public const string ManifestSuffix = "_mf";
    /// <summary>
    /// A bundle in any other group is still packed, but no manifest lists it.
    /// </summary>
    public static readonly string[] ManifestGroups = ["scene", "ui", "role"];

    static readonly TimeSpan s_quietTime = TimeSpan.FromSeconds(2);

    /// <summary>Packs every bundle; returns the paths written, relative to the packaged root.</summary>
    /// <exception cref="InvalidDataException">A source is not valid, or a dependency names no bundle or makes a cycle.</exception>
    public List<string> Pack()
    {
        // A missing platform folder gives an empty list; the manifests are then still written,
        // listing no bundles.
        var folders = BundleFolder.FindAll(platformFolder, platform);
        var order = DependencyOrder(folders);
        var clock = Stopwatch.StartNew();
        var lastReport = TimeSpan.Zero;
        var packed = new List<PackedBundle>();
        foreach (var folder in order)
        {
            var writer = Write(folder);
            packed.Add(new PackedBundle(folder, writer.Assets.Count, writer.ToArray(), writer.ComputeHash()));
            // With bundles finished at 2.1, 2.9 and 3.2 seconds, the first and last print a line;
            // the second comes only 0.8 seconds after a report.
            if (clock.Elapsed > s_quietTime && clock.Elapsed - lastReport > TimeSpan.FromSeconds(1))
            {
                lastReport = clock.Elapsed;
                report.WriteLine($"packing bundles: {packed.Count} of {order.Count}");
            }
        }
        // The list keeps dependency order, which the validator needs to load a bundle after those
        // it refers to.
        BundleValidator.Check(packed.Select(p => (p.Folder.Key, p.Bytes)));

        var written = new List<string>();
        foreach (var bundle in packed)
        {
            bool changed = writeIfChanged(bundle.Folder.Key, bundle.Bytes);
            report.WriteLine($"{(changed ? "packed" : "unchanged")} {bundle.Folder.Key}: {Count(bundle.AssetCount, "asset")}, hash {bundle.Hash}");
            // Unchanged bundles are returned too, since ContentBuilder deletes packaged bundles
            // and manifests that are missing from this list.
            written.Add(bundle.Folder.Key);
        }
        foreach (string group in ManifestGroups)
        {
            string key = $"{platform}/{group}{ManifestSuffix}";
            var manifest = new AssetBundleManifest(packed
                .Where(p => p.Folder.Group == group)
                .Select(p => new ManifestBundle(p.Folder.Key, p.Hash.ToString(), [.. p.Folder.Dependencies])));
            var writer = new AssetBundleWriter(key);
            writer.AddAsset(AssetBundleManifest.AssetName, "manifest", "AssetBundleManifest.json", manifest.ToJson());
            if (writeIfChanged(key, writer.ToArray()))
                report.WriteLine($"packed {key}: {Count(manifest.GetAllAssetBundles().Length, "bundle")}");
            written.Add(key);
        }
        return written;
    }

    /// <summary>A bundle as packed: its folder, how many assets it holds, its file's bytes and its content hash.</summary>
    sealed record PackedBundle(BundleFolder Folder, int AssetCount, byte[] Bytes, Hash128 Hash);

    static string Count(int n, string noun) => n == 1 ? $"1 {noun}" : $"{n} {noun}s";

    static AssetBundleWriter Write(BundleFolder folder)
    {
        var writer = new AssetBundleWriter(folder.Key);
        foreach (string dependency in folder.Dependencies)
            writer.AddDependency(dependency);
        foreach (var (relative, fullPath) in folder.SourceFiles())
        {
            // This test must come before SourceKinds.Of, where ".atlas.json" would match ".json"
            // and become a text asset. An atlas adds one asset per sprite instead, named by the
            // sprite.
            if (relative.EndsWith(SourceKinds.Atlas, StringComparison.OrdinalIgnoreCase))
            {
                var atlas = AtlasSource.Read(fullPath);
                foreach (var (name, sprite) in atlas.Sprites.OrderBy(s => s.Key, StringComparer.Ordinal))
                    writer.AddAsset(name, "sprite", $"{relative}/{name}.json", atlas.SpriteEntry(sprite));
                continue;
            }
            // "icons/coin.png" gives kind "texture" and name "icons/coin", which is also the key
            // of its import settings.
            var (kind, assetName) = SourceKinds.Of(relative)
                ?? throw new InvalidDataException($"{fullPath}: no asset kind is made from a file of this name");
            try
            {
                writer.AddAsset(assetName, kind, relative, File.ReadAllBytes(fullPath), folder.AssetSettings.GetValueOrDefault(assetName));
            }
            catch (ArgumentException e)
            {
                // Rethrown to name the source file, as the exception type Pack documents.
                throw new InvalidDataException($"{fullPath}: {e.Message}", e);
            }
        }
        // Runs after all assets are added, so a misspelt name in the settings fails the build
        // instead of being ignored.
        foreach (string named in folder.AssetSettings.Keys.Where(n => !writer.Assets.Any(a => a.Name == n)))
            throw new InvalidDataException($"{Path.Combine(folder.Path, BundleFolder.SettingsFile)}: settings for '{named}', which is no asset of the bundle");
        return writer;
    }

    /// <summary>The folders with every bundle after the bundles it depends on.</summary>
    static List<BundleFolder> DependencyOrder(List<BundleFolder> folders)
    {
        var byKey = folders.ToDictionary(f => f.Key, StringComparer.Ordinal);
        var order = new List<BundleFolder>();
        // No entry means not visited, false means still on the current chain, true means already
        // placed in the order.
        var state = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var folder in folders)
            Visit(folder, []);
        return order;

        // Depth-first: a folder is added only after all its dependencies. If ui/a and ui/b need
        // each other, Visit reaches ui/a again while its state is false and reports
        // "android/ui/a.ab -> android/ui/b.ab -> android/ui/a.ab".
        void Visit(BundleFolder folder, List<string> chain)
        {
            if (state.TryGetValue(folder.Key, out bool done))
            {
                if (!done)
                    throw new InvalidDataException($"bundles depend on each other in a cycle: {string.Join(" -> ", chain.Append(folder.Key))}");
                return;
            }
            state[folder.Key] = false;
            foreach (string dependency in folder.Dependencies)
            {
                var target = byKey.GetValueOrDefault(dependency)
                    ?? throw new InvalidDataException($"{Path.Combine(folder.Path, BundleFolder.SettingsFile)}: no bundle folder for the dependency {dependency}");
                // Each call gets its own copy of the chain, so sibling dependencies do not appear
                // in each other's cycle message.
                Visit(target, [.. chain, folder.Key]);
            }
            state[folder.Key] = true;
            order.Add(folder);
        }
    }
}
