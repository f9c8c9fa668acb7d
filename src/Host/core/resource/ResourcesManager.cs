using System.Collections;
using Engine;
using Engine.Assets;
using Engine.Diagnostics;
using Host;

namespace Core.Resource;

/// <summary>
/// Loads bundles from the file store with their dependencies from the folder manifests, serves requests
/// for named assets (requests for a bundle already being served join its task, in arrival order), counts
/// references and unloads bundles. All work runs in tasks on the main thread.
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
    public string platform_str = "ios";

    protected override void Awake()
    {
        base.Awake();
        ContentTypes.Register();
    }

    /// <summary>Loads the manifest of the folder that <paramref name="manifestName"/> describes; <paramref name="initOK"/> gets the manifest name.</summary>
    public void Initialize(string platform, string manifestName, Action<string>? initOK)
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
        }, false);
    }

    /// <summary>Makes a bundle and its dependencies resident without loading assets; <paramref name="action"/> gets the bundle key.</summary>
    public void PreLoadAssetsBundle(string abName, Action<string>? action)
    {
        string key = GetRealAssetPath(abName);
        if (GetLoadedAssetBundle(key) is not null)
        {
            action?.Invoke(key);
            return;
        }
        StartCoroutine(OnLoadAssetBundle(key, manifestKind: false, action));
    }

    public void LoadPrefab(string abName, string assetName, Action<object?[]>? func, bool isScene) =>
        LoadAsset<GameObject>(abName, [assetName], func, isScene);

    public void LoadPrefab(string abName, string[] assetNames, Action<object?[]>? func) =>
        LoadAsset<GameObject>(abName, assetNames, func, false);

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

    /// <summary>Releases a bundle and its dependencies; true when the bundle itself was unloaded.</summary>
    public bool UnloadAssetBundle(string abName, bool isThorough, bool isRealPath = false)
    {
        string key = isRealPath ? abName : GetRealAssetPath(abName);
        bool unloaded = UnloadAssetBundleInternal(key, isThorough);
        UnloadDependencies(key, isThorough);
        return unloaded;
    }

    public void UnloadDependencies(string abName, bool isThorough)
    {
        if (!m_Dependencies.TryGetValue(abName, out var dependencies))
            return;
        foreach (string dependency in dependencies)
            UnloadAssetBundleInternal(dependency, isThorough);
        m_Dependencies.Remove(abName);
    }

    /// <summary>Drops one reference; the bundle is unloaded when none is left and no request for it is pending.</summary>
    public bool UnloadAssetBundleInternal(string abName, bool isThorough)
    {
        var info = GetLoadedAssetBundle(abName);
        if (info is null)
            return false;
        if (--info.m_ReferencedCount > 0)
            return false;
        if (m_LoadRequests.ContainsKey(abName))
            return false;
        info.m_AssetBundle.Unload(isThorough);
        m_LoadedAssetBundles.Remove(abName);
        return true;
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
            var info = GetLoadedAssetBundle(abName);
            if (info is null)
            {
                yield return StartCoroutine(OnLoadAssetBundle(abName, manifestKind, null));
                info = GetLoadedAssetBundle(abName);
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
    /// Loads a bundle after its dependencies (none for a manifest), then tells <paramref name="action"/> the key.
    /// Keys come from scripts and downloaded manifests, so one that leads outside the file roots loads nothing.
    /// </summary>
    IEnumerator OnLoadAssetBundle(string abName, bool manifestKind, Action<string>? action)
    {
        string location = FileUtil.GetWWWFixPath(abName);
        if (!manifestKind)
        {
            foreach (string dependency in GetAllDependenciesByName(abName))
            {
                if (m_LoadedAssetBundles.TryGetValue(dependency, out var loaded))
                    loaded.m_ReferencedCount++;
                else if (!m_LoadRequests.ContainsKey(dependency))
                    yield return StartCoroutine(OnLoadAssetBundle(dependency, manifestKind, null));
            }
        }
        if (WritableRootGuard.IsInside(FileUtil.readOnlyDirectory, abName))
        {
            var load = AssetBundle.LoadFromFileAsync(location);
            yield return load;
            if (load.AssetBundle is { } bundle)
                m_LoadedAssetBundles.TryAdd(abName, new AssetBundleInfo(bundle));
        }
        else
        {
            XDebug.LogError($"[ResourcesManager OnLoadAssetBundle] refused \"{abName}\": the name leads outside the file roots");
        }
        if (action is not null)
            Call(abName, () => action(abName));
    }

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
