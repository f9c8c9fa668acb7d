/*
 * Checks two simpler singletons. Singleton is a component made on demand, whose Instance moves to
 * the newest copy and which dies with its scene; for SingletonClass only the identity of repeated
 * reads is tested. SceneThing and Plain are empty because a generic base keeps separate statics
 * for each type argument.
 */
using Core;
using Engine;
using Engine.SceneManagement;

namespace Host.Tests.HostCore;

[Collection("World")]
public sealed class SingletonTests
{
    public sealed class SceneThing : Singleton<SceneThing>;

    public sealed class Plain : SingletonClass<Plain>;

    public SingletonTests() => World.Reset();

    [Fact]
    public void SingletonIsCreatedWithTheDefaultNameAndTheNewestCopyWins()
    {
        var created = SceneThing.Instance;
        Assert.Equal(GameObject.DefaultName, created.Name);
        Assert.Same(created, SceneThing.Instance);

        // Adding the component is enough to move Instance, with no step between. The older copy
        // stays alive, so two exist from here on.
        var newer = new GameObject("newer").AddComponent<SceneThing>();
        Assert.Same(newer, SceneThing.Instance);
        Assert.False(created.IsDestroyed);
    }

    [Fact]
    public void SingletonDoesNotSurviveASceneLoad()
    {
        SceneManager.SetBuildScenes(new SceneDefinition("empty", _ => { }));
        var first = SceneThing.Instance;
        SceneManager.LoadScene(0);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, SceneThing.Instance);
    }

    [Fact]
    public void SingletonClassMakesOneInstance() => Assert.Same(Plain.Instance, Plain.Instance);
}
