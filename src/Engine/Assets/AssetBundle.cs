using Engine.Diagnostics;

namespace Engine.Assets;

/// <summary>
/// A loaded bundle: named assets read on demand, each once, by the reader of its kind. Assets may refer
/// to assets of the bundles this one depends on, which must be loaded first.
/// </summary>
public sealed class AssetBundle
{
    readonly World _world;
    readonly Dictionary<string, BundleAssetEntry> _assets;
    readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> _reading = new(StringComparer.Ordinal);
    Dictionary<string, byte[]>? _entries;

    AssetBundle(World world, BundleArchive archive)
    {
        _world = world;
        _entries = archive.Entries;
        _assets = archive.Contents.Assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
        Name = archive.Contents.Name;
        Hash = Hash128.Parse(archive.Contents.Hash);
        Dependencies = archive.Contents.Dependencies;
    }

    /// <summary>The bundle's key, as its table of contents gives it.</summary>
    public string Name { get; }

    public Hash128 Hash { get; }

    /// <summary>The bundles whose assets this one refers to.</summary>
    public IReadOnlyList<string> Dependencies { get; }

    /// <summary>False once the bundle has been unloaded.</summary>
    public bool IsLoaded => _entries is not null;

    public string[] GetAllAssetNames() => [.. _assets.Keys];

    /// <summary>The names of the scenes the bundle holds, which the scene manager loads by name.</summary>
    public string[] GetAllSceneNames() => [.. _assets.Values.Where(a => a.Kind == SceneReader.KindName).Select(a => a.Name)];

    public bool Contains(string name) => _assets.ContainsKey(name);

    /// <summary>Every bundle loaded in the current world.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => [.. World.Current.LoadedBundles.Values];

    /// <summary>Starts loading the bundle file at a file:// location or a path; the request yields the bundle or null.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string location) => new(location);

    /// <summary>Loads a bundle from its bytes at once; null, with an error line, when they are not an intact bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, string source = "memory")
    {
        try
        {
            return Register(BundleArchive.Read(data), source);
        }
        catch (InvalidDataException e)
        {
            LogLoadFailure(source, e.Message);
            return null;
        }
    }

    internal static AssetBundle? Register(BundleArchive archive, string source)
    {
        var world = World.Current;
        if (world.LoadedBundles.ContainsKey(archive.Contents.Name))
        {
            LogLoadFailure(source, $"a bundle named '{archive.Contents.Name}' is already loaded");
            return null;
        }
        var bundle = new AssetBundle(world, archive);
        world.LoadedBundles.Add(bundle.Name, bundle);
        return bundle;
    }

    internal static void LogLoadFailure(string source, string reason) =>
        EngineLog.Error($"[AssetBundle Load] {source}: {reason}");

    /// <summary>The asset named <paramref name="name"/>; null when the bundle has none or it cannot be read (an error line says why).</summary>
    public object? LoadAsset(string name)
    {
        if (!IsLoaded || !_assets.ContainsKey(name))
            return null;
        try
        {
            return Read(name, "");
        }
        catch (AssetLoadException e)
        {
            EngineLog.Error($"[AssetBundle LoadAsset] {e.Message}");
            return null;
        }
    }

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name) as T;

    /// <summary>Loads the asset in a later frame; the request yields it, or null as <see cref="LoadAsset"/> does.</summary>
    public AssetBundleRequest LoadAssetAsync(string name) => new(this, name);

    /// <summary>
    /// Releases the bundle. With <paramref name="unloadAllLoadedObjects"/> the objects read from it go too
    /// (prefabs are destroyed); otherwise they stay for whoever holds them.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded)
            return;
        if (_world.LoadedBundles.TryGetValue(Name, out var registered) && registered == this)
            _world.LoadedBundles.Remove(Name);
        _entries = null;
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _loaded.Values)
            {
                if (asset is GameObject template)
                    EngineObject.DestroyImmediate(template);
            }
        }
        _loaded.Clear();
    }

    /// <summary>An asset named by another one: from this bundle, else from the loaded bundles it depends on; null when none has it.</summary>
    internal object? LoadReference(string name, string path)
    {
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<AssetBundle>([this]);
        while (pending.TryPop(out var bundle))
        {
            if (!visited.Add(bundle.Name))
                continue;
            if (bundle.IsLoaded && bundle._assets.ContainsKey(name))
                return bundle.Read(name, path);
            foreach (var dependency in bundle.Dependencies.Reverse())
            {
                if (_world.LoadedBundles.TryGetValue(dependency, out var loaded))
                    pending.Push(loaded);
            }
        }
        return null;
    }

    object Read(string name, string referencePath)
    {
        if (_loaded.TryGetValue(name, out var cached))
            return cached;
        var asset = _assets[name];
        if (_entries is null)
            throw new AssetLoadException(Name, name, referencePath, "the bundle has been unloaded");
        if (!_reading.Add(name))
            throw new AssetLoadException(Name, name, referencePath, "the asset refers to itself");
        try
        {
            var reader = AssetKinds.Find(asset.Kind) ?? throw new AssetLoadException(Name, name, "", $"unknown asset kind '{asset.Kind}'");
            object result;
            try
            {
                result = reader.Read(new AssetReadContext(this, asset, _entries[name]));
            }
            catch (Exception e) when (e is not (AssetLoadException or OutOfMemoryException))
            {
                throw new AssetLoadException(Name, name, "", $"{e.GetType().Name}: {e.Message}");
            }
            _loaded[name] = result;
            return result;
        }
        finally
        {
            _reading.Remove(name);
        }
    }

    public override string ToString() => Name;
}
