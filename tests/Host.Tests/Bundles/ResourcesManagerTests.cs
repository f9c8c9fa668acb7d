/*
 * Tests how ResourcesManager loads bundles with their dependencies, shares them between requests
 * and lets them go. The constructor writes a small graph in which screen needs icons, icons needs
 * common, and badge needs common directly. Tests that need dependencies call InitializeUi first to
 * load the manifest; the others show what happens without one. Requests are served over frames, so
 * the helpers step the world until callbacks arrive, and the tests then read the manager's own
 * tables, keyed by names such as "android/ui/screen.ab".
 */
using System.Security.Cryptography;
using Engine;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.UI;

namespace Host.Tests.Bundles;

[Collection("World")]
public sealed class ResourcesManagerTests : IDisposable
{
    /// <summary>
    /// Refers to no other asset, so it can load without dependencies.
    /// </summary>
    const string Plain = """{"name": "Other", "components": [{"type": "PoolObject", "poolName": "p"}]}""";
    /// <summary>
    /// Its image takes the sprite "roof" from common.ab, so a non-null sprite shows that the
    /// dependency was loaded in time.
    /// </summary>
    const string Roofed = """{"name": "Panel", "components": [{"type": "PoolObject", "poolName": "p"}, {"type": "Image", "sprite": {"asset": "roof"}}]}""";

    readonly BundleRoots _roots = new();
    readonly MemoryLogSink _log = new();

    public ResourcesManagerTests()
    {
        _roots.Add(CommonBundle());
        _roots.Bundle("ui/icons.ab", [("icon", "text", "\"icon\"")], "ui/common.ab");
        _roots.Bundle("ui/screen.ab", [("Panel", "prefab", Roofed), ("Other", "prefab", Plain)], "ui/icons.ab");
        _roots.Bundle("ui/badge.ab", [("Badge", "prefab", Roofed.Replace("Panel", "Badge"))], "ui/common.ab");
        // Must follow the bundles above, since the manifest lists those already added.
        _roots.Manifest("ui");
        // Set here so that keys start with "android/" also in tests that never call Initialize.
        _roots.Manager.platform_str = BundleRoots.Platform;
    }

    public void Dispose()
    {
        _log.Dispose();
        _roots.Dispose();
    }

    /// <summary>The sprite the prefabs show, and 2 MB that cannot be compressed, so the bundle takes a few frames to load.</summary>
    static AssetBundleWriter CommonBundle()
    {
        var writer = new AssetBundleWriter("android/ui/common.ab");
        writer.AddAsset("note", "text", "note.json", "\"common\""u8.ToArray());
        writer.AddAsset("atlas", "texture", "atlas.png", new Texture2D(1, 1).EncodeToPNG());
        writer.AddAsset("roof", "sprite", "roof.json", """{"texture": "atlas", "rect": [0, 0, 1, 1]}"""u8.ToArray());
        writer.AddAsset("padding", "text", "padding.bin", RandomNumberGenerator.GetBytes(2 << 20));
        return writer;
    }

    /// <summary>
    /// Loads the manifest and leaves its bundle loaded, which is why "android/ui_mf" remains in the
    /// key lists the tests compare at their end.
    /// </summary>
    void InitializeUi()
    {
        string? told = null;
        _roots.Manager.Initialize(BundleRoots.Platform, "ui_mf", name => told = name);
        BundleRoots.FramesUntil(() => told is not null);
        Assert.Equal("ui_mf", told);
    }

    /// <summary>
    /// Results come in the order of the names, with null for an asset the bundle lacks. Each call
    /// adds one reference to the bundle, however many names it asks for.
    /// </summary>
    object?[] Load(string bundle, params string[] names) => LoadTogether((bundle, names))[0];

    /// <summary>Requests each bundle's assets in the same frame and waits until every request is served.</summary>
    object?[][] LoadTogether(params (string Bundle, string[] Names)[] requests)
    {
        var results = new object?[]?[requests.Length];
        for (int i = 0; i < requests.Length; i++)
        {
            // The loop variable is shared by the lambdas, which run after the loop has ended; the
            // copy keeps each result in its own slot.
            int slot = i;
            _roots.Manager.LoadPrefab(requests[i].Bundle, requests[i].Names, objs => results[slot] = objs);
        }
        // No failure callback is passed, so a request that fails leaves its slot null and the wait
        // times out after five seconds.
        BundleRoots.FramesUntil(() => results.All(r => r is not null));
        return results!;
    }

    /// <summary>
    /// References taken by requests; the key needs the platform prefix, and the indexer throws if
    /// the bundle is not loaded.
    /// </summary>
    int Count(string key) => _roots.Manager.m_LoadedAssetBundles[key].m_ReferencedCount;

    /// <summary>
    /// Holds taken by loaded bundles that need this one, kept apart from the request count so that
    /// releasing one kind cannot use up the other.
    /// </summary>
    int Dependents(string key) => _roots.Manager.m_LoadedAssetBundles[key].m_DependentCount;

    [Fact]
    public void DependenciesComeFromTheManifestOfTheBundlesFolderAndAreLoadedFirst()
    {
        InitializeUi();
        var manager = _roots.Manager;

        var result = Load("ui/screen.ab", "Panel", "Missing");

        Assert.Equal("Panel", Assert.IsType<GameObject>(result[0]).Name);
        Assert.Null(result[1]);
        // Common is listed although screen names just icons: dependencies are followed through,
        // and the deepest comes first.
        Assert.Equal(["android/ui/common.ab", "android/ui/icons.ab"], manager.m_Dependencies["android/ui/screen.ab"]);
        // Requests count on the bundle asked for; each loaded bundle holds its dependencies, common twice (icons needs it too).
        Assert.Equal((1, 0, 0), (Count("android/ui/screen.ab"), Count("android/ui/icons.ab"), Count("android/ui/common.ab")));
        Assert.Equal((0, 1, 2), (Dependents("android/ui/screen.ab"), Dependents("android/ui/icons.ab"), Dependents("android/ui/common.ab")));
        // The key is the manifest's name without "_mf", which matches the folder part of the
        // bundle names it covers.
        var manifest = Assert.IsType<AssetBundleManifest>(manager.m_AssetBundleManifest_map["android/ui"]);
        Assert.Equal(manifest.GetAllAssetBundles(), manager.m_AllManifest_map["android/ui"]);
        Assert.Equal(AssetBundle.GetAllLoadedAssetBundles().Single(b => b.Name == "android/ui/icons.ab").Hash, manager.GetAssetBundleHashByName("android/ui/icons.ab"));
        // No manifest for the scene folder was loaded, so there is no hash to report.
        Assert.Equal(Hash128.Zero, manager.GetAssetBundleHashByName("android/scene/town.ab"));
    }

    [Fact]
    public void ABundleNoManifestCoversLoadsWithoutDependenciesOrARecord()
    {
        // InitializeUi is left out on purpose; Other is the prefab that needs nothing from another
        // bundle.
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
        var pending = manager.m_LoadRequests["android/ui/screen.ab"];
        // Waits for a count of exactly 1, so the test also needs the second callback to come in a
        // later frame; if one step served both, the wait would time out.
        BundleRoots.FramesUntil(() => order.Count == 1);
        // Has no callback, yet it counts as a request.
        manager.LoadPrefab("ui/screen.ab", ["Panel"]);
        manager.LoadPrefab("ui/screen.ab", ["Panel"], _ => order.Add("late"));

        // The late requests joined the list that the running task is working through; no second
        // task was started.
        Assert.Same(pending, manager.m_LoadRequests["android/ui/screen.ab"]);
        BundleRoots.FramesUntil(() => !manager.m_LoadRequests.ContainsKey("android/ui/screen.ab"));
        Assert.Equal(["first", "second", "late"], order);
        // Four requests give four references, although the first asked for two assets.
        Assert.Equal(4, Count("android/ui/screen.ab"));
        Assert.False(_log.Contains(LogLevel.Error, "already loaded"));
    }

    /// <summary>
    /// Null means the prefab was built without its sprite; a prefab with no Image throws instead.
    /// </summary>
    static Sprite? SpriteOf(object? prefab) => ((GameObject)prefab!).GetComponent<Image>()!.Sprite;

    [Fact]
    public void ABundleRequestedWhileItsDependencyIsStillLoadingIsServedToo()
    {
        InitializeUi();
        // Common is asked for first and is slow to load, so badge finds its dependency under way
        // and must wait for it, not open it again.
        var loaded = LoadTogether(("ui/common.ab", ["note"]), ("ui/badge.ab", ["Badge"]));

        Assert.Equal("note", AssetBundleName(loaded[0][0]));
        Assert.NotNull(SpriteOf(loaded[1][0]));
        // Common's 1 is its own request; badge's need is counted under dependents.
        Assert.Equal((1, 1), (Count("android/ui/badge.ab"), Count("android/ui/common.ab")));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ADependencyStaysLoadedWhileAnyBundleThatNeedsItIsLoaded()
    {
        InitializeUi();
        var manager = _roots.Manager;
        LoadTogether(("ui/screen.ab", ["Panel"]), ("ui/badge.ab", ["Badge"]));
        // The second request brings screen to two references.
        Load("ui/screen.ab", "Panel");
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);

        // Released once of twice, the bundle stays and so does all it needs; a release of a dependency
        // nobody asked for directly does not take it from the bundles that need it.
        Assert.False(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
        Assert.False(manager.UnloadAssetBundle("ui/icons.ab", isThorough: true));
        // Back to two references after the release above left one, so the next release returns
        // false and the one after it unloads.
        Assert.NotNull(SpriteOf(Load("ui/screen.ab", "Panel")[0]));
        Assert.False(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));

        Assert.True(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
        // Screen took icons with it, while common stays because badge still holds it.
        Assert.Equal(["android/ui/badge.ab", "android/ui/common.ab", "android/ui_mf"], manager.m_LoadedAssetBundles.Keys.Order(StringComparer.Ordinal));
        Assert.NotNull(SpriteOf(Load("ui/badge.ab", "Badge")[0]));
        // Badge was loaded twice, so the first release leaves one reference; the second unloads it
        // together with common, which nothing needs any more.
        Assert.False(manager.UnloadAssetBundle("ui/badge.ab", isThorough: true));
        Assert.True(manager.UnloadAssetBundle("ui/badge.ab", isThorough: true));
        Assert.Equal(["android/ui_mf"], manager.m_LoadedAssetBundles.Keys);
    }

    [Fact]
    public void ABundleReleasedWhileALoadThatNeedsItWaitsStaysForThatLoad()
    {
        InitializeUi();
        var manager = _roots.Manager;
        Load("ui/common.ab", "note");
        object?[]? badge = null;
        string? failed = null;
        manager.LoadPrefab("ui/badge.ab", ["Badge"], objs => badge = objs, key => failed = key);
        // This drops common's one reference to 0, but the waiting badge load needs it, so it is
        // not unloaded.
        Assert.False(manager.UnloadAssetBundle("ui/common.ab", isThorough: true));
        BundleRoots.FramesUntil(() => badge is not null || failed is not null);

        Assert.Null(failed);
        Assert.NotNull(SpriteOf(badge![0]));
        // Common has no request of its own left, so it goes with badge.
        Assert.True(manager.UnloadAssetBundle("ui/badge.ab", isThorough: true));
        Assert.Equal(["android/ui_mf"], manager.m_LoadedAssetBundles.Keys);
    }

    [Fact]
    public void AReleaseThatMatchesNoRequestTakesNoReferenceFromALaterOne()
    {
        InitializeUi();
        var manager = _roots.Manager;
        Load("ui/screen.ab", "Panel");
        // Icons was loaded for screen alone, so this release matches no request.
        Assert.False(manager.UnloadAssetBundle("ui/icons.ab", isThorough: true));
        Load("ui/icons.ab", "icon");

        // Icons stays because its own request holds it. Had the unmatched release taken its count
        // to -1, the later load would have brought it only to 0, and icons would have gone with
        // screen.
        Assert.True(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
        Assert.Equal(1, Count("android/ui/icons.ab"));
        // Common goes too, as icons was the last bundle that needed it.
        Assert.True(manager.UnloadAssetBundle("ui/icons.ab", isThorough: true));
        Assert.Equal(["android/ui_mf"], manager.m_LoadedAssetBundles.Keys);
    }

    [Fact]
    public void ReferenceCountsRiseWithEveryRequestAndFallWithEveryRelease()
    {
        InitializeUi();
        var manager = _roots.Manager;
        var template = (GameObject)Load("ui/screen.ab", "Panel")[0]!;
        object?[]? sceneResult = null;
        // With the last argument true the callback gets an empty array, but the request still
        // takes a reference, the second one here.
        manager.LoadPrefab("ui/screen.ab", "Panel", objs => sceneResult = objs, true);
        BundleRoots.FramesUntil(() => sceneResult is not null);
        Assert.Empty(sceneResult!);
        string? preloaded = null;
        // For a loaded bundle the callback runs within the call, and the count stays at 2.
        manager.PreLoadAssetsBundle("ui/screen.ab", key => preloaded = key);
        Assert.Equal("android/ui/screen.ab", preloaded);
        Assert.Equal(2, Count("android/ui/screen.ab"));

        Assert.False(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
        Assert.Equal(1, Count("android/ui/screen.ab"));
        // While one reference is left, both the dependency record and the dependencies stay.
        Assert.True(manager.m_Dependencies.ContainsKey("android/ui/screen.ab"));
        Assert.NotNull(manager.GetLoadedAssetBundle("android/ui/icons.ab"));

        Assert.True(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
        // A thorough unload destroys the loaded prefab as well.
        Assert.True(template.IsDestroyed);
        Assert.Equal(["android/ui_mf"], manager.m_LoadedAssetBundles.Keys);
        Assert.False(manager.m_Dependencies.ContainsKey("android/ui/screen.ab"));
        // Releasing a bundle that is no longer loaded returns false and does not throw.
        Assert.False(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
    }

    [Fact]
    public void UnloadingWithoutObjectsKeepsWhatWasLoaded()
    {
        var template = (GameObject)Load("ui/screen.ab", "Other")[0]!;
        // The single reference is gone, so the bundle is unloaded and true comes back, but the
        // objects made from it live on.
        Assert.True(_roots.Manager.UnloadAssetBundle("ui/screen.ab", isThorough: false));
        Assert.False(template.IsDestroyed);
        Assert.Equal("Other", ((GameObject)Load("ui/screen.ab", "Other")[0]!).Name);
    }

    [Fact]
    public void ABundleWithAPendingRequestIsNotUnloaded()
    {
        var manager = _roots.Manager;
        Load("ui/screen.ab", "Panel");
        // No frame runs before the release, so this request is still waiting when the unload is
        // tried.
        manager.LoadPrefab("ui/screen.ab", ["Panel"]);
        Assert.False(manager.UnloadAssetBundle("ui/screen.ab", isThorough: true));
        Assert.Contains("android/ui/screen.ab", manager.m_LoadedAssetBundles.Keys);
    }

    [Theory]
    [InlineData("screen", "truncated")]
    [InlineData("screen", "missing")]
    [InlineData("icons", "missing")]
    public void ABundleThatCannotBeLoadedFailsItsRequestsWithAnErrorLine(string bundle, string damage)
    {
        // The manifest is loaded before the file is damaged, so screen's dependencies are known.
        // In the "icons" case screen's own file is intact and its request must fail all the same.
        InitializeUi();
        string path = Path.Combine(_roots.Packaged, $"android/ui/{bundle}.ab");
        if (damage == "missing")
            File.Delete(path);
        else
            File.WriteAllBytes(path, File.ReadAllBytes(path)[..100]);
        var manager = _roots.Manager;
        bool called = false;
        string? failed = null;
        manager.LoadPrefab("ui/screen.ab", ["Panel"], _ => called = true, key => failed = key);
        BundleRoots.FramesUntil(() => failed is not null);
        // Gives a success callback that came after the failure time to show.
        BundleRoots.Frames(3);

        Assert.False(called);
        Assert.Equal("android/ui/screen.ab", failed);
        Assert.True(_log.Contains(LogLevel.Error, "OnLoadAsset--->>>android/ui/screen.ab"));
        Assert.Empty(manager.m_LoadRequests);
        // The files that did load are let go: nothing can use or release them.
        Assert.Equal(["android/ui_mf"], manager.m_LoadedAssetBundles.Keys);
        // Without a failure callback a preload's callback is told either way.
        string? preloaded = null, preloadFailed = null;
        bool toldLoaded = false;
        // Told with the key although the load fails, so this callback alone does not prove that
        // the bundle is loaded.
        manager.PreLoadAssetsBundle("ui/screen.ab", key => preloaded = key);
        manager.PreLoadAssetsBundle("ui/screen.ab", _ => toldLoaded = true, key => preloadFailed = key);
        BundleRoots.FramesUntil(() => preloaded is not null && preloadFailed is not null);
        Assert.Equal(("android/ui/screen.ab", "android/ui/screen.ab", false), (preloaded, preloadFailed, toldLoaded));
        Assert.Null(manager.GetLoadedAssetBundle("android/ui/screen.ab"));
        // Common can be loaded afresh, so the failed loads left nothing behind that blocks it.
        Assert.Equal("note", AssetBundleName(Load("ui/common.ab", "note")[0]));
    }

    [Fact]
    public void ABundleNameLeadingOutsideTheFileRootsLoadsNothing()
    {
        // A valid bundle is placed one level above the packaged root, where
        // packaged/android/../../secret.ab leads. As the file exists and is readable, only the
        // check on the name can keep it from loading.
        BundleRoots.WriteFile(Path.GetDirectoryName(_roots.Packaged)!, "secret.ab", File.ReadAllBytes(Path.Combine(_roots.Packaged, "android/ui/common.ab")));
        string? told = null;
        _roots.Manager.PreLoadAssetsBundle("../../secret.ab", key => told = key);
        BundleRoots.FramesUntil(() => told is not null);

        Assert.Equal("android/../../secret.ab", told);
        Assert.Empty(_roots.Manager.m_LoadedAssetBundles);
        Assert.True(_log.Contains(LogLevel.Error, "refused \"android/../../secret.ab\": the name leads outside the file roots"));
    }

    /// <summary>
    /// Gives the text asset's own name, not that of its bundle; an asset of another type fails the
    /// cast.
    /// </summary>
    static string AssetBundleName(object? asset) => ((TextAsset)asset!).Name;

    [Fact]
    public void AManifestOfAnotherNameIsKeptUnderTheEmptyKeyAndAWritableCopyWins()
    {
        // Lists the same bundles as "ui_mf" would; only the name differs, and with it the key the
        // manifest is stored under.
        _roots.Manifest("ui", name: "extra_mf");
        string? told = null;
        _roots.Manager.Initialize(BundleRoots.Platform, "extra_mf", name => told = name);
        BundleRoots.FramesUntil(() => told is not null);
        Assert.Equal("extra_mf", told);
        Assert.Contains("", _roots.Manager.m_AssetBundleManifest_map.Keys);

        var replacement = new AssetBundleWriter("android/ui/common.ab");
        replacement.AddAsset("note", "text", "note.txt", "downloaded"u8.ToArray());
        // Common has not been loaded yet, so the load below has to choose between the two files;
        // the text shows which one was read.
        BundleRoots.WriteFile(_roots.Writable, "android/ui/common.ab", replacement.ToArray());
        Assert.Equal("downloaded", ((TextAsset)Load("ui/common.ab", "note")[0]!).Text);
    }

    [Fact]
    public void UnloadingAllReleasesOneReferenceOfEveryManifestAndBundleAndLogsEach()
    {
        InitializeUi();
        var template = (GameObject)Load("ui/screen.ab", "Panel")[0]!;
        Load("ui/common.ab", "note");
        // The second load gives common two references, so that one release each leaves it loaded
        // while screen goes.
        Load("ui/common.ab", "note");

        _roots.Manager.UnloadAllAssetBundle(isThorough: false);

        // The log texts are compared as they stand, full-width punctuation included, so a change
        // to the manager's messages breaks these lines.
        Assert.True(_log.Contains(LogLevel.Info, "is ok111：：：：：：；False"));
        Assert.True(_log.Contains(LogLevel.Info, "xiezai ziyuan  33333：：：：：：；android/ui"));
        Assert.True(_log.Contains(LogLevel.Info, "xiezai ziyuan  4444444444：：：：：：；android/ui"));
        Assert.True(_log.Contains(LogLevel.Info, "xiezai ziyuan  55555555：：：：：：；android/ui/screen.ab"));
        // Screen goes with its last reference and takes icons, which only it needed; common keeps one of
        // its two references. Icons needs screen gone first, so its own release unloads nothing.
        Assert.True(_log.Contains(LogLevel.Info, "is ok：：：：：：；android/ui/common.ab  False"));
        Assert.True(_log.Contains(LogLevel.Info, "is ok：：：：：：；android/ui/icons.ab  False"));
        Assert.True(_log.Contains(LogLevel.Info, "is ok：：：：：：；android/ui/screen.ab  True"));
        Assert.Equal(["android/ui/common.ab"], _roots.Manager.m_LoadedAssetBundles.Keys);
        // Destroyed even though isThorough is false, unlike a single UnloadAssetBundle with false,
        // which keeps the objects.
        Assert.True(template.IsDestroyed);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheTaskServesTheRest()
    {
        var manager = _roots.Manager;
        bool second = false;
        // Both requests wait in the same task, so an exception that escaped the first callback
        // would keep the second from being served.
        manager.LoadPrefab("ui/screen.ab", ["Panel"], _ => throw new InvalidOperationException("boom"));
        manager.LoadPrefab("ui/screen.ab", ["Panel"], _ => second = true);
        BundleRoots.FramesUntil(() => second);
        // The second callback may run before the task has removed its entry from m_LoadRequests,
        // so one more frame passes before the table is checked.
        BundleRoots.Frames(1);
        Assert.True(_log.Contains(LogLevel.Error, "boom"));
        Assert.Empty(manager.m_LoadRequests);
    }
}
