/*
 * These tests check how SceneManager swaps scenes inside the static World, both at once and over
 * several frames. The constructor, which xunit runs before each test case, resets that shared
 * world and registers two scenes whose build indices follow their order: "start" is 0 and "boot"
 * is 1. Tests then load by index or name and judge the result by the root objects left in the
 * loaded scenes.
 */
using Engine.SceneManagement;

namespace Engine.Tests.SceneManagement;

public sealed class SceneManagerTests
{
    public SceneManagerTests()
    {
        World.Reset();
        SceneManager.SetBuildScenes(
            new SceneDefinition("start", scene => new GameObject("start object")),
            new SceneDefinition("boot", scene => new GameObject("boot object")));
    }

    static string[] RootNames() =>
        [.. World.Current.LoadedScenes.SelectMany(s => s.GetRootGameObjects()).Select(g => g.Name)];

    [Fact]
    public void LoadingAScenePlacesItsObjectsAndKeepsOnlySurvivingOnes()
    {
        SceneManager.LoadScene(0);
        var surviving = new GameObject("surviving");
        var survivingChild = new GameObject("surviving child");
        survivingChild.Transform.SetParent(surviving.Transform);
        // Marking the child is enough to carry its whole tree over, so the parent "surviving" must
        // turn up among the roots after the load.
        EngineObject.DontDestroyOnLoad(survivingChild);
        var dropped = new GameObject("dropped");

        var scene = SceneManager.LoadScene("boot");

        Assert.Equal(("boot", 1), (scene.Name, scene.BuildIndex));
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.Equal(["boot object", "surviving"], RootNames());
        Assert.True(dropped.IsDestroyed);
        Assert.False(survivingChild.IsDestroyed);
        Assert.Equal(World.SurvivingSceneName, surviving.Scene.Name);
    }

    [Fact]
    public void AsynchronousLoadReportsProgressAndCompletesOnTheMainThread()
    {
        SceneManager.LoadScene(0);
        var operation = SceneManager.LoadSceneAsync("boot");
        Scene? completedWith = null;
        operation.Completed += op => completedWith = ((SceneLoadOperation)op).Scene;

        var progress = new List<float> { operation.Progress };
        while (!operation.IsDone)
        {
            World.Current.Step(0.01f);
            progress.Add(operation.Progress);
        }

        // The load takes two steps: 0 before the first, 0.5 after it, 1 after the second, when the
        // loop ends.
        Assert.Equal([0f, 0.5f, 1f], progress);
        Assert.Equal("boot", completedWith?.Name);
        Assert.Equal(["boot object"], RootNames());
        bool lateHandlerRan = false;
        // Subscribing after completion must run the handler at once, since no further step
        // follows.
        operation.Completed += _ => lateHandlerRan = true;
        Assert.True(lateHandlerRan);
    }

    /// <summary>
    /// With two scenes registered, -1 and 2 lie just outside the valid range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void UnknownBuildIndexIsRefused(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(index));

    [Fact]
    public void UnknownNameIsRefused() => Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("missing"));
}
