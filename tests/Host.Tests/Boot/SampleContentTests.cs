/*
 * Builds the repository's real content into temporary roots, boots it without a window and plays
 * the first seconds of the town. The constructor prepares the packaged files and the objects the
 * boot expects, and the test then drives the game frame by frame through Frame, reading the result
 * from the scene and the coin label.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Host.Tests.Bundles;
using Host.Tests.Support;
using Tools.Content;

namespace Host.Tests.Boot;

/// <summary>The sample game's own content, built by the content tool and booted headless.</summary>
[Collection("World")]
public sealed class SampleContentTests : IDisposable
{
    readonly SignedRoots _roots = new();

    public SampleContentTests()
    {
        // The builder signs with the key whose public half SignedRoots put into the host settings,
        // otherwise the boot would refuse the modules.
        new ContentBuilder(Repository.Content, _roots.Packaged, _roots.Key).Build();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // A stand-alone object is enough here: the test only checks that the boot removes it.
        new GameObject("StartCanvas");
        Input.BeginFrame(InputSnapshot.Empty, 0);
    }

    public void Dispose() => _roots.Dispose();

    static string Coins() => GameObject.Find("Coins")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The input snapshot has to be set before the step, so that the step sees this frame's mouse.
    /// Each call advances the game by a quarter of a second.
    /// </summary>
    static void Frame(Vector2 at, bool held = false, bool pressed = false)
    {
        Input.BeginFrame(new InputSnapshot
        {
            MousePosition = at,
            HeldButtons = held ? MouseButtons.Left : MouseButtons.None,
            PressedButtons = pressed ? MouseButtons.Left : MouseButtons.None,
        }, 0.25f);
        World.Current.Step(0.25f);
    }

    [Fact]
    public void TheEntryModuleLoadsTheTownAndItsScreenFromBundlesAndTheTownEarnsAndReactsToClicks()
    {
        _roots.Main.startGame(null);

        Assert.True(_roots.Main.isStart);
        Assert.Null(GameObject.Find("StartCanvas"));
        BundleRoots.FramesUntil(() => GameObject.Find("TownCanvas") is not null);
        Assert.Equal("town", Engine.SceneManagement.SceneManager.ActiveScene.Name);
        var roots = Engine.SceneManagement.SceneManager.ActiveScene.GetRootGameObjects();
        // The scene's flat scenery is loaded and gives way to the 3D town the entry module builds.
        Assert.Equal(10, roots.SelectMany(r => r.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)).Count(s => s.Sprite is not null));
        // Without includeInactive the search skips inactive objects, so ten sprites above and none
        // here mean that the scenery is loaded but switched off.
        Assert.Empty(roots.SelectMany(r => r.GetComponentsInChildren<SpriteRenderer>()));
        Assert.Equal(8, roots.Count(r => r.Name.StartsWith("Building_", StringComparison.Ordinal) && r.GetComponent<MeshRenderer>() is not null));
        Assert.Equal(["coin", "hammer", "house", "star"], roots.SelectMany(r => r.GetComponentsInChildren<Image>()).Select(i => i.Sprite?.Name).OfType<string>().Order());
        Assert.Equal("Coins: 0", Coins());

        // Four frames of 0.25 s make the one second in which the town earns a coin.
        for (int i = 0; i < 4; i++)
            Frame(Vector2.Zero);
        Assert.Equal("Coins: 1", Coins());

        var collect = (RectTransform)GameObject.Find("Collect")!.Transform;
        var centre = collect.ScreenRect.Center;
        // A click takes three frames: hover, press, release. It brings ten coins, 1 to 11; the
        // frames add only 0.75 s, less than another coin takes.
        Frame(centre);
        Frame(centre, held: true, pressed: true);
        Frame(centre);
        Assert.Equal("Coins: 11", Coins());
    }
}
