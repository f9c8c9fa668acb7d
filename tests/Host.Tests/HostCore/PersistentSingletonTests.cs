/*
 * Follows a PersistentSingleton through its life: made on first use, adopted from a scene, kept
 * over scene loads and made anew once destroyed. Manager counts its own Start and Update calls,
 * which shows which copy really ran. The constructor resets the world and sets two scenes, an
 * empty one at index 0 and "boot", which brings its own Manager copy. The tests load these and
 * compare Manager.Instance before and after.
 */
using Core;
using Engine;
using Engine.Diagnostics;
using Engine.SceneManagement;

namespace Host.Tests.HostCore;

[Collection("World")]
public sealed class PersistentSingletonTests
{
    /// <summary>
    /// The counters belong to the instance, so a duplicate that was destroyed in time keeps both at
    /// zero.
    /// </summary>
    public sealed class Manager : PersistentSingleton<Manager>
    {
        public int Starts;
        public int Frames;

        protected override void Start() => Starts++;
        protected override void Update() => Frames++;
    }

    public PersistentSingletonTests()
    {
        World.Reset();
        SceneManager.SetBuildScenes(
            new SceneDefinition("start", _ => { }),
            new SceneDefinition("boot", _ => new GameObject("boot copy").AddComponent<Manager>()));
    }

    /// <summary>
    /// Looks through the root objects of the loaded scenes, the surviving one included; a child
    /// object isn't counted.
    /// </summary>
    static GameObject[] ObjectsNamed(string name) =>
        [.. World.Current.LoadedScenes.SelectMany(s => s.GetRootGameObjects()).Where(g => g.Name == name)];

    [Fact]
    public void FirstUseCreatesOneSurvivingHolderAndLaterUsesReturnIt()
    {
        var first = Manager.Instance;
        var second = Manager.Instance;

        Assert.Same(first, second);
        // The holder's name is a fixed prefix followed by the name of the type.
        Assert.Single(ObjectsNamed("_sm_dont_Manager"));
        Assert.Equal(World.SurvivingSceneName, first.GameObject.Scene.Name);
        SceneManager.LoadScene(0);
        Assert.Same(first, Manager.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void ASceneCopyBecomesTheInstanceWhenNoneExists()
    {
        SceneManager.LoadScene("boot");
        var copy = ObjectsNamed("boot copy").Single().GetComponent<Manager>();
        Assert.Same(copy, Manager.Instance);
        Assert.Empty(ObjectsNamed("_sm_dont_Manager"));
    }

    [Fact]
    public void ReloadingASceneWithACopyDestroysTheCopyWhichNeverRuns()
    {
        SceneManager.LoadScene("boot");
        var first = Manager.Instance;
        // Gives the first instance its Start and its first Update.
        World.Current.Step(0.02f);

        SceneManager.LoadScene("boot");
        // The first instance survived the reload under the same name, so two objects match here
        // and the old one has to be left out. The copy is taken before the step, as it is gone
        // afterwards.
        var copy = ObjectsNamed("boot copy").Single(g => g != first.GameObject).GetComponent<Manager>()!;
        Assert.Same(first, Manager.Instance);
        World.Current.Step(0.02f);

        Assert.True(copy.IsDestroyed);
        Assert.Equal((0, 0), (copy.Starts, copy.Frames));
        Assert.Same(first, Manager.Instance);
        // Two steps: Start ran once and Update twice, so the reload didn't start the survivor
        // again.
        Assert.Equal((1, 2), (first.Starts, first.Frames));
    }

    [Fact]
    public void AfterTheInstanceIsDestroyedTheNextUseCreatesANewOne()
    {
        var first = Manager.Instance;
        // Destroys at once and not at the end of a frame, so the next use of Instance already
        // meets a destroyed object.
        EngineObject.DestroyImmediate(first.GameObject);

        var second = Manager.Instance;

        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Single(ObjectsNamed("_sm_dont_Manager"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BaseClearInfoWritesOnlyAHostLogLine(bool canLog)
    {
        using var log = new MemoryLogSink();
        bool saved = AppConst.isCanLog;
        // The switch is static, so the finally block restores it for the other tests.
        AppConst.isCanLog = canLog;
        try
        {
            Manager.Instance.clearInfo();
        }
        finally
        {
            AppConst.isCanLog = saved;
        }
        Assert.Equal(canLog ? ["PersistentSingleton virtual clearInfo: _sm_dont_Manager"] : [], log.Entries.Select(e => e.Message));
    }
}
