/*
 * Boots an update screen against a port where nothing listens, presses the button of the alert
 * that follows, and checks that the boot scene comes back without leftovers. The constructor signs
 * the packages and registers the scenes. The test then loads the boot scene, steps the world until
 * the alert is ready and compares the canvas before and after.
 */
using Engine;
using Engine.SceneManagement;
using Host.Tests.HotUpdate;
using HotUpdate;

namespace Host.Tests.Boot;

[Collection("World")]
public sealed class BootSceneReloadTests : IDisposable
{
    readonly SignedRoots _roots = new();

    public BootSceneReloadTests()
    {
        // A content server that is not there: every attempt fails at once and the alert comes up.
        string server = "127.0.0.1:" + Loopback.FreePort();
        _roots.Package("HotConfig", SignedRoots.ValidConfig.Replace("cdn.test", server).Replace("mvd.test", server));
        _roots.Package(SignedRoots.EntryPath, "");
        // The test loads by CsMain.BootSceneIndex, so "boot" has to sit at that position; here it
        // is index 1.
        SceneManager.SetBuildScenes(new SceneDefinition("loader", _ => { }), new SceneDefinition("boot", _ => BuildBootScene()));
    }

    public void Dispose() => _roots.Dispose();

    static void BuildBootScene()
    {
        var canvas = new GameObject("StartCanvas");
        var screen = UpdateUITests.Screen();
        screen.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var starter = new GameObject(nameof(CsStart)).AddComponent<CsStart>();
        starter.startCanvas = canvas;
        starter.updateGO = screen.GameObject;
    }

    static GameObject[] Roots(string name) =>
        [.. World.Current.LoadedScenes.SelectMany(s => s.GetRootGameObjects()).Where(go => go.Name == name && !go.IsDestroyed)];

    [Fact]
    public void TheAlertButtonReloadsTheBootSceneWithExactlyOneStartCanvasAndUpdateScreen()
    {
        SceneManager.LoadScene(CsMain.BootSceneIndex);
        var firstCanvas = Roots("StartCanvas").Single();
        var first = firstCanvas.GetComponentInChildren<UpdateUI>(includeInactive: true)!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // An active alert is not enough: invoking a button that has no listener yet would do
        // nothing, and the reload would never start.
        bool Alerting() => first.alertGO!.ActiveInHierarchy && first.alert_button!.OnClick.ListenerCount > 0;
        while (!Alerting() && clock.Elapsed < TimeSpan.FromSeconds(10))
            World.Current.Step(0.02f);
        Assert.True(Alerting());

        first.alert_button!.OnClick.Invoke();
        World.Current.Step(3, 0.02f);

        var canvas = Assert.Single(Roots("StartCanvas"));
        Assert.NotSame(firstCanvas, canvas);
        Assert.True(first.IsDestroyed);
        // The screen is a child of the canvas, so Roots would miss it; this searches whole
        // hierarchies, hidden objects included.
        Assert.Single(World.Current.LoadedScenes.SelectMany(s => s.GetRootGameObjects()).SelectMany(go => go.GetComponentsInChildren<UpdateUI>(includeInactive: true)));
    }
}
