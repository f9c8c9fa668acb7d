/*
 * Boots the host in a test world, then lets a Lua script ask for a restart or a quit and checks
 * what remains. The constructor packages a config and an entry script, loads the boot scene at
 * build index 1 and steps one frame, so a test starts with a live environment. Each test keeps
 * that first environment and compares it with what `_roots.Main` holds afterwards. The restart
 * tests step the world before comparing; the quit test checks its results without a step.
 */
using Engine;
using Engine.SceneManagement;
using Host.Tests.Boot;
using Services;

namespace Host.Tests.Services;

/// <summary>Restart and quit as scripts ask for them through the utility bridge.</summary>
[Collection("World")]
public sealed class RestartAndQuitTests : IDisposable
{
    readonly SignedRoots _roots = new();

    public RestartAndQuitTests()
    {
        _roots.Package("HotConfig", SignedRoots.ValidConfig.Replace("i_id = \"--\"", "i_id = \"iron-app-key\""));
        _roots.Package(SignedRoots.EntryPath, "function update_lua() frames = (frames or 0) + 1 end");
        SceneManager.SetBuildScenes(
            new SceneDefinition("loader", _ => { }),
            new SceneDefinition("boot", _ => new GameObject(nameof(CsStart)).AddComponent<CsStart>()));
        SceneManager.LoadScene(1);
        World.Current.Step(0.1f);
        XIronWaper.initXAd("");
    }

    public void Dispose() => _roots.Dispose();

    static string[] PersistentHolders() => [.. World.Current.LoadedScenes.SelectMany(s => s.GetRootGameObjects())
        .Where(r => !r.IsDestroyed && r.Name.StartsWith(Core.PersistentSingleton<CsMain>.HolderPrefix, StringComparison.Ordinal))
        .Select(r => r.Name)];

    [Fact]
    public void RestartBootsAgainWithAFreshEnvironmentAndNoSecondSingletons()
    {
        var first = _roots.Main.luaEnv!;
        var holders = PersistentHolders();
        var doomed = new GameObject("Doomed");
        EngineObject.DontDestroyOnLoad(doomed);
        first.DoString("marker = 1");

        // Names are separated by `|`. `Doomed` must go although it was marked to survive scene
        // loads, and the name that matches no object must not stop the restart.
        first.DoString("CS.UtilsWaper.restartApp('Doomed|NoSuchObject')");
        Assert.False(XIronManager.Instance.isInitedAds);
        World.Current.Step(3, 0.1f);

        var second = _roots.Main.luaEnv!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDisposed);
        Assert.True(doomed.IsDestroyed);
        Assert.True(_roots.Main.isStart);
        Assert.Null(second.DoString("return marker")[0]);
        // Globals start empty in the new environment, so a positive `frames` shows that the entry
        // script was loaded again and its `update_lua` has run there.
        Assert.True(second.DoString("return frames")[0] is long frames && frames > 0);
        // `Assert.Subset` takes the superset first: holders from before the restart must still be
        // present, and the next check rules out two with one name.
        Assert.Subset(PersistentHolders().ToHashSet(), holders.ToHashSet());
        Assert.Equal(PersistentHolders().Length, PersistentHolders().Distinct().Count());
    }

    [Fact]
    public void RestartWithNoNamesStillRestarts()
    {
        var first = _roots.Main.luaEnv!;
        first.DoString("CS.UtilsWaper.restartApp('')");
        World.Current.Step(2, 0.1f);

        Assert.NotSame(first, _roots.Main.luaEnv);
        Assert.True(_roots.Main.isStart);
    }

    [Fact]
    public void QuitClearsTheManagersAndDropsTheEnvironment()
    {
        var env = _roots.Main.luaEnv!;
        env.DoString("CS.UtilsWaper.QuitApplication()");

        Assert.True(Application.IsQuitRequested);
        Assert.True(env.IsDisposed);
        Assert.Null(_roots.Main.luaEnv);
        Assert.False(_roots.Main.isStart);
        Assert.False(XIronManager.Instance.isInitedAds);
    }
}
