/*
 * Loads a scene from an in-memory asset bundle by name and checks both outcomes, a finished scene
 * and a failed one. The constructor loads a start scene whose single object marks the old state,
 * and a test then registers the town bundle and starts an asynchronous load, which advances as the
 * world is stepped. Settings changed here are static, so Dispose puts them back for the tests that
 * follow.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.SceneManagement;

namespace Engine.Tests.Assets;

public sealed class BundleSceneTests : IDisposable
{
    readonly MemoryLogSink _log = new();

    /// <summary>
    /// Holder has to be registered before the town loads, because the scene JSON names it as a
    /// component type.
    /// </summary>
    public BundleSceneTests()
    {
        World.Reset();
        SceneObjectTypes.Register<Holder>();
        SceneManager.SetBuildScenes(new SceneDefinition("start", _ => new GameObject("start object")));
        SceneManager.LoadScene(0);
    }

    public void Dispose()
    {
        SceneManager.ObjectsPerFrame = 50;
        RenderSettings.AmbientLight = new Color(0.35f, 0.35f, 0.4f);
        _log.Dispose();
    }

    /// <summary>
    /// Five objects in two roots. Holder's items are paths from a root, one to a descendant of Town
    /// and one into the other root, so they need the whole tree.
    /// </summary>
    const string Town = """
        {"ambientLight": [0.5, 0.25, 0.125], "roots": [
          {"name": "Camera", "tag": "MainCamera", "components": [{"type": "Camera", "orthographic": true}]},
          {"name": "Town", "components": [{"type": "Holder", "items": [{"object": "Town/Houses/House"}, {"object": "Camera"}]}],
           "children": [{"name": "Houses", "children": [{"name": "House"}, {"name": "Well"}]}]}
        ]}
        """;

    static AssetBundle TownBundle(string json = Town)
    {
        var writer = new AssetBundleWriter("android/scene/town.ab");
        return TestBundles.Load(writer.Json("town", "scene", json));
    }

    [Fact]
    public void ASceneOfALoadedBundleLoadsByNameWithProgressEveryFrame()
    {
        Assert.Equal(["town"], TownBundle().GetAllSceneNames());
        SceneManager.ObjectsPerFrame = 2;
        var operation = SceneManager.LoadSceneAsync("town");
        var progress = new List<float>();
        while (!operation.IsDone)
        {
            World.Current.Step(1 / 30f);
            progress.Add(operation.Progress);
            Assert.True(operation.IsDone || GameObject.Find("start object") is not null, "the old scene stays until the new one is complete");
        }

        // With two of five objects made per frame, progress is 0.9 × 2/5 = 0.36, then 0.9 × 4/5 =
        // 0.72, and 1 once the last object is in.
        Assert.Equal([0.36f, 0.72f, 1f], progress.Select(p => MathF.Round(p, 2)));
        Assert.Equal("town", operation.Scene!.Name);
        Assert.Same(operation.Scene, SceneManager.ActiveScene);
        Assert.Null(GameObject.Find("start object"));
        Assert.Equal(["Camera", "Town"], operation.Scene.GetRootGameObjects().Select(g => g.Name));
        var holder = GameObject.Find("Town")!.GetComponent<Holder>()!;
        Assert.Equal(1, holder.Awakened);
        Assert.Equal([GameObject.Find("House")!, GameObject.Find("Camera")!], holder.Items);
        Assert.NotNull(Camera.Main);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f), RenderSettings.AmbientLight);
    }

    [Fact]
    public void ASceneThatFailsWhileBeingMadeLeavesTheLoadedSceneAndNoObjects()
    {
        // The negative field of view breaks the first root's component, so the load fails after it
        // has begun to make objects.
        TownBundle(Town.Replace("\"orthographic\": true", "\"fieldOfView\": -5"));
        var operation = TestBundles.Wait(SceneManager.LoadSceneAsync("town"));

        Assert.Null(operation.Scene);
        Assert.NotNull(GameObject.Find("start object"));
        Assert.True(_log.Contains(LogLevel.Error, "bundle 'android/scene/town.ab', asset 'town', at 'Camera.components[0].fieldOfView'"));
        // A leftover of the half-made tree would show up here as a main camera.
        Assert.Null(Camera.Main);
        Assert.Equal(new Color(0.35f, 0.35f, 0.4f), RenderSettings.AmbientLight);
    }
}
