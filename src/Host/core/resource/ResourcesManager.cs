using System.Collections;
using Engine;
using Engine.Assets;
using Engine.Diagnostics;
using Host;

namespace Core.Resource;

/// <summary>
/// Loads bundles from the file store with their dependencies from the folder manifests, serves requests
/// for named assets (requests for a bundle already being served join its task, in arrival order), counts
/// references and unloads bundles. Each file is loaded once however many tasks need it at the same
/// time, a loaded bundle keeps its dependencies loaded until it is unloaded itself, and every request
/// ends in its callback or its failure callback. All work runs in tasks on the main thread.
/// </summary>
public sealed class ResourcesManager : PersistentSingleton<ResourcesManager>
{
    public const string ManifestAssetName = AssetBundleManifest.AssetName;

    /// <summary>One pending request for assets of a bundle.</summary>
    public sealed class LoadAssetRequest
    {
        public string[] assetNames = [];
        public Action<object?[]>? sharpFunc;
        public bool isScene;

        /// <summary>Told the bundle key when the bundle cannot be made resident, in which case <see cref="sharpFunc"/> is never called.</summary>
        public Action<string>? failFunc;
    }

    public readonly OrderedDictionary<string, AssetBundleManifest?> m_AssetBundleManifest_map = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, string[]> m_AllManifest_map = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<LoadAssetRequest>> m_LoadRequests = new(StringComparer.Ordinal);

    /// <summary>Bundle key → the file load in flight, which every task needing that bundle waits for.</summary>
    public readonly Dictionary<string, AssetBundleCreateRequest> m_LoadingBundles = new(StringComparer.Ordinal);

    /// <summary>Bundle key → how many loads waiting for their files need it; it is not unloaded under them.</summary>
    readonly Dictionary<string, int> _wanted = new(StringComparer.Ordinal);
    public string platform_str = "ios";

    /// <summary>
    /// Loads the manifest of the folder that <paramref name="manifestName"/> describes; <paramref name="initOK"/>
    /// gets the manifest name, or <paramref name="onFailed"/> when the manifest bundle cannot be loaded.
    /// </summary>
    public void Initialize(string platform, string manifestName, Action<string>? initOK, Action<string>? onFailed = null)
    {
        platform_str = platform;
        LoadAsset<AssetBundleManifest>(manifestName, [ManifestAssetName], objs =>
        {
            if (objs.Length > 0)
            {
                string key = manifestName switch
                {
                    "scene_mf" => platform + "/scene",
                    "ui_mf" => platform + "/ui",
                    "role_mf" => platform + "/role",
                    _ => "",
                };
                var manifest = objs[0] as AssetBundleManifest;
                m_AssetBundleManifest_map[key] = manifest;
                m_AllManifest_map[key] = manifest?.GetAllAssetBundles() ?? [];
            }
            initOK?.Invoke(manifestName);
        }, false, onFailed is null ? null : _ => onFailed(manifestName));
    }

    /// <summary>
    /// Makes a bundle and its dependencies resident without loading assets; <paramref name="action"/> gets the
    /// bundle key, also when the bundle could not be loaded unless <paramref name="onFailed"/> is given for that.
    /// </summary>
    public void PreLoadAssetsBundle(string abName, Action<string>? action, Action<string>? onFailed = null)
    {
        string key = GetRealAssetPath(abName);
        if (GetResidentAssetBundle(key) is not null)
        {
            action?.Invoke(key);
            return;
        }
        StartCoroutine(OnLoadAssetBundle(key, manifestKind: false, loaded =>
        {
            if (loaded || onFailed is null)
                action?.Invoke(key);
            else
                onFailed(key);
        }));
    }

    public void LoadPrefab(string abName, string assetName, Action<object?[]>? func, bool isScene) =>
        LoadAsset<GameObject>(abName, [assetName], func, isScene);

    public void LoadPrefab(string abName, string[] assetNames, Action<object?[]>? func, Action<string>? onFailed = null) =>
        LoadAsset<GameObject>(abName, assetNames, func, false, onFailed);

    public void LoadPrefab(string abName, string[] assetNames) =>
        LoadAsset<GameObject>(abName, assetNames, null, false);

    /// <summary>
    /// Queues a request for assets of a bundle. <typeparamref name="T"/> is the kind: a manifest loads its
    /// bundle without dependencies, anything else with them.
    /// </summary>
    public void LoadAsset<T>(string abName, string[] assetNames, Action<object?[]>? action, bool isScene, Action<string>? onFailed = null) where T : class
    {
        string key = GetRealAssetPath(abName);
        var request = new LoadAssetRequest { assetNames = assetNames, sharpFunc = action, isScene = isScene, failFunc = onFailed };
        if (m_LoadRequests.TryGetValue(key, out var pending))
        {
            pending.Add(request);
            return;
        }
        m_LoadRequests[key] = [request];
        StartCoroutine(OnLoadAsset(key, typeof(T) == typeof(AssetBundleManifest)));
    }

    public string GetRealAssetPath(string abName) => platform_str + "/" + abName;

    /// <summary>The full dependency list of a bundle from the first manifest whose key begins its key; recorded for its release.</summary>
    public string[] GetAllDependenciesByName(string abName)
    {
        foreach (var (manifestKey, manifest) in m_AssetBundleManifest_map)
        {
            if (!abName.StartsWith(manifestKey, StringComparison.Ordinal))
                continue;
            var dependencies = manifest?.GetAllDependencies(abName) ?? [];
            m_Dependencies[abName] = dependencies;
            return dependencies;
        }
        return [];
    }

    public Hash128 GetAssetBundleHashByName(string abName)
    {
        foreach (var (manifestKey, manifest) in m_AssetBundleManifest_map)
        {
            if (abName.StartsWith(manifestKey, StringComparison.Ordinal))
                return manifest?.GetAssetBundleHash(abName) ?? Hash128.Zero;
        }
        return Hash128.Zero;
    }

    /// <summary>The loaded bundle, or null when it or one of its recorded dependencies is not loaded.</summary>
    public AssetBundleInfo? GetLoadedAssetBundle(string abName)
    {
        if (!m_LoadedAssetBundles.TryGetValue(abName, out var info))
            return null;
        if (m_Dependencies.TryGetValue(abName, out var dependencies) && dependencies.Any(d => !m_LoadedAssetBundles.ContainsKey(d)))
            return null;
        return info;
    }

    /// <summary>
    /// Releases one reference of a bundle; true when that unloaded it. An unloaded bundle lets go of its
    /// dependencies, and each that no request and no other loaded bundle needs is unloaded with it.
    /// </summary>
    public bool UnloadAssetBundle(string abName, bool isThorough, bool isRealPath = false) =>
        UnloadAssetBundleInternal(isRealPath ? abName : GetRealAssetPath(abName), isThorough);

    /// <summary>
    /// Drops one reference, if the bundle has one (a release that matches no request takes none from a later
    /// request); the bundle is unloaded when none is left, no request for it is pending and no loaded bundle needs it.
    /// </summary>
    public bool UnloadAssetBundleInternal(string abName, bool isThorough)
    {
        var info = GetLoadedAssetBundle(abName);
        if (info is null)
            return false;
        if (info.m_ReferencedCount > 0)
            info.m_ReferencedCount--;
        return UnloadIfUnused(abName, info, isThorough);
    }

    bool UnloadIfUnused(string abName, AssetBundleInfo info, bool isThorough)
    {
        if (info.m_ReferencedCount > 0 || info.m_DependentCount > 0 || m_LoadRequests.ContainsKey(abName) || _wanted.ContainsKey(abName))
            return false;
        info.m_AssetBundle.Unload(isThorough);
        m_LoadedAssetBundles.Remove(abName);
        UnloadDependencies(abName, info, isThorough);
        return true;
    }

    /// <summary>Lets go of the dependencies an unloaded bundle held and deletes its dependency record.</summary>
    void UnloadDependencies(string abName, AssetBundleInfo info, bool isThorough)
    {
        m_Dependencies.Remove(abName);
        foreach (string dependency in info.m_HeldDependencies ?? [])
        {
            if (m_LoadedAssetBundles.TryGetValue(dependency, out var held) && --held.m_DependentCount <= 0)
                UnloadIfUnused(dependency, held, isThorough);
        }
    }

    /// <summary>Releases one reference of every manifest and bundle, always thoroughly (the flag is kept for callers).</summary>
    public void UnloadAllAssetBundle(bool isThorough)
    {
        foreach (string manifest in (string[])["scene_mf", "ui_mf", "role_mf"])
            EngineLog.Info("is ok111：：：：：：；" + UnloadAssetBundle(manifest, true));
        foreach (string key in m_AssetBundleManifest_map.Keys.ToArray())
        {
            EngineLog.Info("xiezai ziyuan  33333：：：：：：；" + key);
            EngineLog.Info("is ok：：：：：：；" + UnloadAssetBundle(key, true, true));
        }
        foreach (string key in m_AllManifest_map.Keys.ToArray())
        {
            EngineLog.Info("xiezai ziyuan  4444444444：：：：：：；" + key);
            EngineLog.Info("is ok：：：：：：；" + UnloadAssetBundle(key, true, true));
        }
        var loaded = new List<string>();
        foreach (string key in m_LoadedAssetBundles.Keys)
        {
            EngineLog.Info("xiezai ziyuan  55555555：：：：：：；" + key);
            loaded.Add(key);
        }
        foreach (string key in loaded)
            EngineLog.Info("is ok：：：：：：；" + key + "  " + UnloadAssetBundle(key, true, true));
    }

    /// <summary>Serves every request queued for the bundle, including those added while it runs.</summary>
    IEnumerator OnLoadAsset(string abName, bool manifestKind)
    {
        try
        {
            var info = GetResidentAssetBundle(abName);
            if (info is null)
            {
                yield return StartCoroutine(OnLoadAssetBundle(abName, manifestKind, null));
                info = GetResidentAssetBundle(abName);
                if (info is null)
                {
                    EngineLog.Error("OnLoadAsset--->>>" + abName);
                    if (m_LoadRequests.Remove(abName, out var dropped))
                        NotifyFailure(dropped, abName);
                    yield break;
                }
            }
            if (!m_LoadRequests.TryGetValue(abName, out var requests))
                yield break;
            for (int i = 0; i < requests.Count; i++)
            {
                var request = requests[i];
                var result = new List<object?>();
                if (!request.isScene)
                {
                    foreach (string assetName in request.assetNames)
                    {
                        var load = info.m_AssetBundle.LoadAssetAsync(assetName);
                        yield return load;
                        result.Add(load.Asset);
                    }
                }
                if (request.sharpFunc is { } callback)
                {
                    request.sharpFunc = null;
                    Call(abName, () => callback([.. result]));
                }
                info.m_ReferencedCount++;
            }
        }
        finally
        {
            m_LoadRequests.Remove(abName);
        }
    }

    /// <summary>
    /// Makes a bundle resident: its file and those of its dependencies (none for a manifest) are loaded,
    /// each joining a load of that file already in flight, then the bundle and each dependency take
    /// their own dependencies. When a file cannot be loaded, those that did are let go again.
    /// <paramref name="done"/> is told whether the bundle became resident.
    /// </summary>
    IEnumerator OnLoadAssetBundle(string abName, bool manifestKind, Action<bool>? done)
    {
        string[] bundles = [.. manifestKind ? [] : GetAllDependenciesByName(abName), abName];
        var loads = bundles.Where(b => !m_LoadedAssetBundles.ContainsKey(b)).Select(LoadFile).OfType<AssetBundleCreateRequest>().ToList();
        Want(bundles, 1);
        try
        {
            foreach (var load in loads)
                yield return load;
        }
        finally
        {
            Want(bundles, -1);
        }
        bool resident = bundles.All(m_LoadedAssetBundles.ContainsKey);
        foreach (string bundle in bundles)
        {
            if (resident)
                HoldDependencies(bundle, manifestKind);
            else
                DropUnheld(bundle);
        }
        if (done is not null)
            Call(abName, () => done(resident));
    }

    /// <summary>
    /// Starts loading a bundle file, or gives the load of it already in flight; null when the key leads
    /// outside the file roots (keys come from scripts and downloaded manifests).
    /// </summary>
    AssetBundleCreateRequest? LoadFile(string abName)
    {
        if (m_LoadingBundles.TryGetValue(abName, out var loading))
            return loading;
        if (!WritableRootGuard.IsInside(FileUtil.readOnlyDirectory, abName))
        {
            XDebug.LogError($"[ResourcesManager OnLoadAssetBundle] refused \"{abName}\": the name leads outside the file roots");
            return null;
        }
        var load = AssetBundle.LoadFromFileAsync(FileUtil.GetWWWFixPath(abName));
        m_LoadingBundles[abName] = load;
        load.Completed += _ =>
        {
            m_LoadingBundles.Remove(abName);
            if (load.AssetBundle is { } bundle)
                m_LoadedAssetBundles.TryAdd(abName, new AssetBundleInfo(bundle));
        };
        return load;
    }

    /// <summary>Counts a load waiting for its files as needing each of <paramref name="bundles"/>, or no longer.</summary>
    void Want(string[] bundles, int change)
    {
        foreach (string bundle in bundles)
        {
            int wanted = _wanted.GetValueOrDefault(bundle) + change;
            if (wanted > 0)
                _wanted[bundle] = wanted;
            else
                _wanted.Remove(bundle);
        }
    }

    /// <summary>
    /// Unloads a file that loaded for a bundle that did not become resident, unless another load still
    /// needs it. A file that holds no dependencies has served no request and no bundle holds it, so
    /// nothing else would ever release it.
    /// </summary>
    void DropUnheld(string abName)
    {
        if (m_LoadedAssetBundles.TryGetValue(abName, out var info) && info.m_HeldDependencies is null && !_wanted.ContainsKey(abName))
        {
            info.m_AssetBundle.Unload(true);
            m_LoadedAssetBundles.Remove(abName);
            m_Dependencies.Remove(abName);
        }
    }

    /// <summary>Once per loaded bundle: counts it as a dependent of each of its loaded dependencies.</summary>
    void HoldDependencies(string abName, bool manifestKind)
    {
        var info = m_LoadedAssetBundles[abName];
        if (info.m_HeldDependencies is not null)
            return;
        string[] held = manifestKind ? [] : [.. GetAllDependenciesByName(abName).Where(m_LoadedAssetBundles.ContainsKey)];
        foreach (string dependency in held)
            m_LoadedAssetBundles[dependency].m_DependentCount++;
        info.m_HeldDependencies = held;
    }

    /// <summary>The loaded bundle once it holds its dependencies, or null.</summary>
    AssetBundleInfo? GetResidentAssetBundle(string abName) => GetLoadedAssetBundle(abName) is { m_HeldDependencies: not null } info ? info : null;

    void NotifyFailure(List<LoadAssetRequest> requests, string abName)
    {
        foreach (var request in requests)
        {
            if (request.failFunc is { } failed)
                Call(abName, () => failed(abName));
        }
    }

    /// <summary>Runs a caller's callback; a failing one is logged so that the task goes on serving the others.</summary>
    static void Call(string abName, Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            XDebug.LogError($"[ResourcesManager OnLoadAsset] a callback for {abName} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
