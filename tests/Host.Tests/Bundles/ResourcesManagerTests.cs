/*
 * Checks the bundle manager directly: dependencies, request queues, reference counts, unloading
 * and failures. The constructor writes three bundles that depend on each other and one manifest.
 * Loading is asynchronous, so the helpers start a request and step frames until its callback has
 * run. A test that calls InitializeUi first gets dependency handling; the others work without a
 * manifest.
 */
using Engine;
using Engine.Assets;
using Engine.Diagnostics;

namespace Host.Tests.Bundles;

[Collection("World")]
public sealed class ResourcesManagerTests : IDisposable
{
    const string Prefab = """{"name": "Panel", "components": [{"type": "PoolObject", "poolName": "p"}]}""";

    readonly BundleRoots _roots = new();
    readonly MemoryLogSink _log = new();

    /// <summary>
    /// Screen needs icons and icons needs common. The manifest is written after the bundles because
    /// it lists only those added so far. Setting the platform here lets tests load bundles without
    /// calling Initialize.
    /// </summary>
    public ResourcesManagerTests()
    {
        _roots.Bundle("ui/common.ab", [("note", "text", "\"common\"")]);
        _roots.Bundle("ui/icons.ab", [("icon", "text", "\"icon\"")], "ui/common.ab");
        _roots.Bundle("ui/screen.ab", [("Panel", "prefab", Prefab), ("Other", "prefab", Prefab.Replace("Panel", "Other"))], "ui/icons.ab");
        _roots.Manifest("ui");
        _roots.Manager.platform_str = BundleRoots.Platform;
    }

    public void Dispose()
    {
        _log.Dispose();
        _roots.Dispose();
    }

    /// <summary>
    /// Loads the manifest for the ui folder and returns only after the manager has called back with
    /// its name.
    /// </summary>
    void InitializeUi()
    {
        string? told = null;
        _roots.Manager.Initialize(BundleRoots.Platform, "ui_mf", name => told = name);
        BundleRoots.FramesUntil(() => told is not null);
        Assert.Equal("ui_mf", told);
    }

    /// <summary>
    /// The result has one entry for each requested name, with null for an asset that isn't found.
    /// It works only for requests whose callback runs; otherwise the wait fails after five seconds.
    /// </summary>
    object?[] Load(string bundle, params string[] names)
    {
        object?[]? result = null;
        _roots.Manager.LoadPrefab(bundle, names, objs => result = objs);
        BundleRoots.FramesUntil(() => result is not null);
        return result!;
    }

    /// <summary>
    /// Takes the full key with the platform, such as "android/ui/screen.ab", whereas load calls
    /// take the name below it.
    /// </summary>
    int Count(string key) => _roots.Manager.m_LoadedAssetBundles[key].m_ReferencedCount;

    [Fact]
    public void DependenciesComeFromTheManifestOfTheBundlesFolderAndAreLoadedFirst()
    {
        InitializeUi();
        var manager = _roots.Manager;

        var result = Load("ui/screen.ab", "Panel", "Missing");

        Assert.Equal("Panel", Assert.IsType<GameObject>(result[0]).Name);
        Assert.Null(result[1]);
        // Only icons is a direct dependency of screen; common is found through it and stands
        // first, as it must be loaded before icons.
        Assert.Equal(["android/ui/common.ab", "android/ui/icons.ab"], manager.m_Dependencies["android/ui/screen.ab"]);
        // A new dependency starts at 0; common is counted once, by the load of icons, which needs it too.
        Assert.Equal((1, 0, 1), (Count("android/ui/screen.ab"), Count("android/ui/icons.ab"), Count("android/ui/common.ab")));
        // The key is the folder of the bundles, not the manifest's own name ui_mf.
        var manifest = Assert.IsType<AssetBundleManifest>(manager.m_AssetBundleManifest_map["android/ui"]);
        Assert.Equal(manifest.GetAllAssetBundles(), manager.m_AllManifest_map["android/ui"]);
        Assert.Equal(AssetBundle.GetAllLoadedAssetBundles().Single(b => b.Name == "android/ui/icons.ab").Hash, manager.GetAssetBundleHashByName("android/ui/icons.ab"));
        // No manifest was loaded for the scene folder, so the answer is the zero hash and not an
        // error.
        Assert.Equal(Hash128.Zero, manager.GetAssetBundleHashByName("android/scene/town.ab"));
    }

    [Fact]
    public void ABundleNoManifestCoversLoadsWithoutDependenciesOrARecord()
    {
        // InitializeUi is left out on purpose. The screen bundle was written with a dependency on
        // icons, but the manager learns of dependencies from manifests only, so nothing else is
        // loaded.
        var result = Load("ui/screen.ab", "Other");

        Assert.Equal("Other", Assert.IsType<GameObject>(result[0]).Name);
        Assert.Empty(_roots.Manager.m_Dependencies);
        Assert.Equal(["android/ui/screen.ab"], _roots.Manager.m_LoadedAssetBundles.Keys);
    }

    [Fact]
    public void RequestsForOneBundleAreServedByOneTaskInArrivalOrderIncludingLateOnes()
    {
        InitializeUi();
        var manager = _roots.Manager;
        var order = new List<string>();
        manager.LoadPrefab("ui/screen.ab", ["Panel", "Other"], _ => order.Add("first"));
        manager.LoadPrefab("ui/screen.ab", "Other", _ => order.Add("second"), false);
        // Keeps the queue object itself, so that the later check can tell whether late requests
        // joined it or started a new one.
        var pending = manager.m_LoadRequests["android/ui/screen.ab"];
        // The condition is exactly one, so it also demands that the first two callbacks run in
        // different frames; served in one frame, the count would jump to 2 and the wait would time
        // out.
        BundleRoots.FramesUntil(() => order.Count == 1);
        // A request without a callback still takes a reference, which is why the count below is 4
        // with only three names in the list.
        manager.LoadPrefab("ui/screen.ab", ["Panel"]);
        manager.LoadPrefab("ui/screen.ab", ["Panel"], _ => order.Add("late"));

        Assert.Same(pending, manager.m_LoadRequests["android/ui/screen.ab"]);
        BundleRoots.FramesUntil(() => !manager.m_LoadRequests.ContainsKey("android/ui/screen.ab"));
        Assert.Equal(["first", "second", "late"], order);
        Assert.Equal(4, Count("android/ui/screen.ab"));
        Assert.False(_log.Contains(LogLevel.Error, "already loaded"));
    }

    [Fact]
    public void ReferenceCountsRiseWithEveryRequestAndFallWithEveryRelease()
    {
        InitializeUi();
        var manager = _roots.Manager;
        var template = (GameObject)Load("ui/screen.ab", "Panel")[0]!;
        object?[]? sceneResult = null;
        manager.LoadPrefab("ui/screen.ab", "Panel", objs => sceneResult = objs, true);
        BundleRoots.FramesUntil(() => sceneResult is not null);
        // A request with the scene flag gets an empty array, although it asked for Panel.
        Assert.Empty(sceneResult!);
        string? preloaded = null;
        // For a loaded bundle the callback runs during the call, so no frames are stepped before
        // the check.
        manager.PreLoadAssetsBundle("ui/screen.ab", key => preloaded = key);
        Assert.Equal("android/ui/screen.ab", preloaded);
        // The load, the scene load and the preload together leave the count at 2, not 3.
        Assert.Equal(2, Count("android/ui/screen.ab"));

        // One reference is left, so the bundle stays and the result is false. Its dependencies are
        // released already at this first call: the record is dropped and icons and common are
        // gone.
        Assert.False(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
        Assert.Equal(1, Count("android/ui/screen.ab"));
        Assert.False(manager.m_Dependencies.ContainsKey("android/ui/screen.ab"));
        Assert.DoesNotContain("android/ui/common.ab", manager.m_LoadedAssetBundles.Keys);
        Assert.Null(manager.GetLoadedAssetBundle("android/ui/icons.ab"));
        // Screen still counts as loaded without icons because its dependency record was removed
        // with them.
        Assert.NotNull(manager.GetLoadedAssetBundle("android/ui/screen.ab"));

        // This release takes the last reference, so the bundle goes, and the thorough mode
        // destroys the objects loaded from it. A further call finds nothing to unload and returns
        // false.
        Assert.True(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
        Assert.True(template.IsDestroyed);
        Assert.DoesNotContain("android/ui/screen.ab", manager.m_LoadedAssetBundles.Keys);
        Assert.False(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
    }

    [Fact]
    public void UnloadingWithoutObjectsKeepsWhatWasLoaded()
    {
        var template = (GameObject)Load("ui/screen.ab", "Panel")[0]!;
        // Without the thorough mode the bundle goes but its objects live on, and the same bundle
        // can then be loaded again.
        Assert.True(_roots.Manager.UnloadAssetBundle("ui/screen.ab", isThorough: false));
        Assert.False(template.IsDestroyed);
        Assert.Equal("Panel", ((GameObject)Load("ui/screen.ab", "Panel")[0]!).Name);
    }

    [Fact]
    public void ABundleWithAPendingRequestIsNotUnloaded()
    {
        var manager = _roots.Manager;
        Load("ui/screen.ab", "Panel");
        // No frame runs after this request, so it is still waiting when the unload is tried and
        // has to prevent it.
        manager.LoadPrefab("ui/screen.ab", ["Panel"]);
        Assert.False(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
        Assert.Contains("android/ui/screen.ab", manager.m_LoadedAssetBundles.Keys);
    }

    /// <summary>
    /// One case cuts the bundle file to its first 100 bytes, the other deletes it. Both must end
    /// the same way for the caller.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("missing")]
    public void ABundleThatCannotBeLoadedDropsItsRequestsWithAnErrorLine(string damage)
    {
        string path = Path.Combine(_roots.Packaged, "android/ui/screen.ab");
        if (damage == "missing")
            File.Delete(path);
        else
            File.WriteAllBytes(path, File.ReadAllBytes(path)[..100]);
        var manager = _roots.Manager;
        bool called = false;
        manager.LoadPrefab("ui/screen.ab", ["Panel"], _ => called = true);
        // The callback never runs for a failed bundle, so the wait watches for the queue to
        // disappear. The frames after it give a wrongly delayed callback time to show up.
        BundleRoots.FramesUntil(() => !manager.m_LoadRequests.ContainsKey("android/ui/screen.ab"));
        BundleRoots.Frames(3);

        Assert.False(called);
        Assert.True(_log.Contains(LogLevel.Error, "OnLoadAsset--->>>android/ui/screen.ab"));
        string? preloaded = null;
        // Unlike a load, a preload calls back even when the bundle fails, so its callback doesn't
        // prove that the bundle is there.
        manager.PreLoadAssetsBundle("ui/screen.ab", key => preloaded = key);
        BundleRoots.FramesUntil(() => preloaded is not null);
        Assert.DoesNotContain("android/ui/screen.ab", manager.m_LoadedAssetBundles.Keys);
        // One broken bundle must not stop the manager from loading others.
        Assert.Equal("note", AssetBundleName(Load("ui/common.ab", "note")[0]));
    }

    [Fact]
    public void ABundleNameLeadingOutsideTheFileRootsLoadsNothing()
    {
        // The file lies one level above the packaged root, just where
        // packaged/android/../../secret.ab leads. It is a copy of a good bundle, so only the check
        // of the name can keep it from loading.
        BundleRoots.WriteFile(Path.GetDirectoryName(_roots.Packaged)!, "secret.ab", File.ReadAllBytes(Path.Combine(_roots.Packaged, "android/ui/common.ab")));
        string? told = null;
        _roots.Manager.PreLoadAssetsBundle("../../secret.ab", key => told = key);
        BundleRoots.FramesUntil(() => told is not null);

        Assert.Equal("android/../../secret.ab", told);
        Assert.Empty(_roots.Manager.m_LoadedAssetBundles);
        Assert.True(_log.Contains(LogLevel.Error, "refused \"android/../../secret.ab\": the name leads outside the file roots"));
    }

    static string AssetBundleName(object? asset) => ((TextAsset)asset!).Name;

    [Fact]
    public void AManifestOfAnotherNameIsKeptUnderTheEmptyKeyAndAWritableCopyWins()
    {
        _roots.Manifest("ui", name: "extra_mf");
        string? told = null;
        _roots.Manager.Initialize(BundleRoots.Platform, "extra_mf", name => told = name);
        BundleRoots.FramesUntil(() => told is not null);
        Assert.Equal("extra_mf", told);
        Assert.Contains("", _roots.Manager.m_AssetBundleManifest_map.Keys);

        // The writable root gets a bundle of the same name whose note says "downloaded" where the
        // packaged one says "common", so the text shows which file was read.
        var replacement = new AssetBundleWriter("android/ui/common.ab");
        replacement.AddAsset("note", "text", "note.txt", "downloaded"u8.ToArray());
        BundleRoots.WriteFile(_roots.Writable, "android/ui/common.ab", replacement.ToArray());
        Assert.Equal("downloaded", ((TextAsset)Load("ui/common.ab", "note")[0]!).Text);
    }

    [Fact]
    public void UnloadingAllReleasesOneReferenceOfEveryManifestAndBundleAndLogsEach()
    {
        InitializeUi();
        var template = (GameObject)Load("ui/screen.ab", "Panel")[0]!;
        // These two loads add to the reference that icons already holds on common, which gives the
        // 3 that the trace below starts from.
        Load("ui/common.ab", "note");
        Load("ui/common.ab", "note");

        _roots.Manager.UnloadAllAssetBundle(isThorough: false);

        // The log lines are compared letter by letter, full-width punctuation included, so a
        // change to the manager's wording has to be made here too.
        Assert.True(_log.Contains(LogLevel.Info, "is ok111：：：：：：；False"));
        Assert.True(_log.Contains(LogLevel.Info, "xiezai ziyuan  33333：：：：：：；android/ui"));
        Assert.True(_log.Contains(LogLevel.Info, "xiezai ziyuan  4444444444：：：：：：；android/ui"));
        Assert.True(_log.Contains(LogLevel.Info, "xiezai ziyuan  55555555：：：：：：；android/ui/screen.ab"));
        // In load order: common (3 references) loses one; icons (0) goes and takes one more from common;
        // screen no longer counts as loaded without icons and stays, but still releases common's last one.
        Assert.True(_log.Contains(LogLevel.Info, "is ok：：：：：：；android/ui/common.ab  False"));
        Assert.True(_log.Contains(LogLevel.Info, "is ok：：：：：：；android/ui/icons.ab  True"));
        Assert.True(_log.Contains(LogLevel.Info, "is ok：：：：：：；android/ui/screen.ab  False"));
        Assert.Equal(["android/ui/screen.ab"], _roots.Manager.m_LoadedAssetBundles.Keys);
        // The call wasn't thorough, so the object loaded from screen survives.
        Assert.False(template.IsDestroyed);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheTaskServesTheRest()
    {
        var manager = _roots.Manager;
        bool second = false;
        // Both requests are queued before a frame runs, so one task serves them, and the exception
        // from the first must not end it.
        manager.LoadPrefab("ui/screen.ab", ["Panel"], _ => throw new InvalidOperationException("boom"));
        manager.LoadPrefab("ui/screen.ab", ["Panel"], _ => second = true);
        BundleRoots.FramesUntil(() => second);
        // The second callback runs before the task has removed its queue, so one more frame is
        // needed before the queue can be checked for being empty.
        BundleRoots.Frames(1);
        Assert.True(_log.Contains(LogLevel.Error, "boom"));
        Assert.Empty(manager.m_LoadRequests);
    }
}
