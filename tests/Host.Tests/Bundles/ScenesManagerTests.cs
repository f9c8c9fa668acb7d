/*
 * Checks scene switching through ScenesManager against bundles built for the test. The constructor
 * writes a town bundle that depends on a shared one, enters a boot scene and initializes
 * ResourcesManager; the tests then start switches and run frames until a callback or the busy flag
 * shows the end. The managers and the World are shared state, so the class joins the World
 * collection, whose classes xUnit does not run in parallel with each other.
 */
using Core.Resource;
using Engine;
using Engine.Diagnostics;
using Engine.SceneManagement;

namespace Host.Tests.Bundles;

[Collection("World")]
public sealed class ScenesManagerTests : IDisposable
{
    /// <summary>
    /// Six objects in all, a count the progress test relies on. Mill's image names the roof sprite,
    /// which is packed in the shared bundle, so it resolves only if that dependency is loaded too.
    /// </summary>
    const string Town = """
        {"roots": [
          {"name": "Ground", "children": [{"name": "Road"}, {"name": "Square"}, {"name": "Park"}]},
          {"name": "Houses", "children": [{"name": "Mill", "components": [{"type": "Image", "sprite": {"asset": "roof"}}]}]}
        ]}
        """;

    readonly BundleRoots _roots = new();
    readonly MemoryLogSink _log = new();

    public ScenesManagerTests()
    {
        _roots.Add(SharedBundle());
        _roots.Bundle("scene/town.ab", [("town", "scene", Town)], "scene/shared.ab");
        _roots.Manifest("scene");
        SceneManager.SetBuildScenes(new SceneDefinition("boot", _ => new GameObject("boot object")));
        SceneManager.LoadScene(0);
        string? told = null;
        // Initialize answers through a callback, so frames run until it has given a name; the
        // tests need the manifest known before their first switch.
        ResourcesManager.Instance.Initialize(BundleRoots.Platform, "scene_mf", name => told = name);
        BundleRoots.FramesUntil(() => told is not null);
    }

    public void Dispose()
    {
        // Static, and lowered to 2 by one test, so it is put back for the tests that follow.
        SceneManager.ObjectsPerFrame = 50;
        _log.Dispose();
        _roots.Dispose();
    }

    static Engine.Assets.AssetBundleWriter SharedBundle()
    {
        var writer = new Engine.Assets.AssetBundleWriter("android/scene/shared.ab");
        var texture = new Texture2D(1, 1);
        writer.AddAsset("atlas", "texture", "atlas.png", texture.EncodeToPNG());
        writer.AddAsset("roof", "sprite", "roof.json", """{"texture": "atlas", "rect": [0, 0, 1, 1]}"""u8.ToArray());
        return writer;
    }

    [Fact]
    public void ASceneSwitchReportsProgressEveryFrameAndRefusesASecondSwitchMeanwhile()
    {
        // Two objects a frame spread Town's six over three frames: 2/6, 4/6 and 6/6 of 0.9 give
        // 0.3, 0.6 and 0.9, and the finished switch adds 1.
        SceneManager.ObjectsPerFrame = 2;
        var manager = ScenesManager.Instance;
        var progress = new List<double>();
        object?[]? loadedWith = null;
        object?[] parameters = ["a", 1];
        manager.CreateScene("Scene/Town", "town", p => loadedWith = p, progress.Add, parameters);
        manager.CreateScene("scene/town", "town", _ => Assert.Fail("a second switch must be dropped"), null, null);
        Assert.True(_log.Contains(LogLevel.Warning, "正在加载其他场景!"));

        int frames = 0;
        // The cap of 500 frames turns a switch that never ends into a failure instead of a hang.
        while (loadedWith is null)
        {
            Assert.True(++frames < 500);
            World.Current.Step(1 / 30f);
            Thread.Sleep(2);
        }

        Assert.Same(parameters, loadedWith);
        Assert.False(manager.isLoadingScene);
        Assert.Equal("town", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("boot object"));
        Assert.NotNull(GameObject.Find("Mill")!.GetComponent<Engine.UI.Image>()!.Sprite);
        Assert.Equal([0.3, 0.6, 0.9, 1], progress.Select(p => Math.Round(p, 2)));
        Assert.Equal(1, ResourcesManager.Instance.m_LoadedAssetBundles["android/scene/town.ab"].m_ReferencedCount);
        Assert.Contains("android/scene/shared.ab", ResourcesManager.Instance.m_LoadedAssetBundles.Keys);
    }

    [Fact]
    public void ASwitchStartedFromTheLoadedCallbackIsAccepted()
    {
        var manager = ScenesManager.Instance;
        int loads = 0;
        manager.CreateScene("scene/town", "town", _ =>
        {
            // If the manager still counted as busy during its callback, this inner switch would be
            // dropped and loads would stay at 1.
            if (++loads == 1)
                manager.CreateScene("scene/town", "town", _ => loads++, null, null);
        }, null, null);
        BundleRoots.FramesUntil(() => loads == 2);
        Assert.False(_log.Contains(LogLevel.Warning, "正在加载其他场景!"));
    }

    [Theory]
    [InlineData("scene/absent", "town", "the bundle android/scene/absent.ab of scene town could not be loaded")]
    [InlineData("scene/town", "village", "scene village: No scene named 'village'")]
    public void ASwitchThatCannotFinishIsAnErrorLineAndFreesTheManager(string bundle, string scene, string error)
    {
        var manager = ScenesManager.Instance;
        bool called = false;
        manager.CreateScene(bundle, scene, _ => called = true, null, null);
        BundleRoots.FramesUntil(() => !manager.isLoadingScene);

        Assert.False(called);
        Assert.True(_log.Contains(LogLevel.Error, error));
        Assert.Equal("boot", SceneManager.ActiveScene.Name);
        // A good switch after the failed one proves the manager was really released, not just that
        // its flag reads false.
        bool loaded = false;
        manager.CreateScene("scene/town", "town", _ => loaded = true, null, null);
        BundleRoots.FramesUntil(() => loaded);
    }
}
