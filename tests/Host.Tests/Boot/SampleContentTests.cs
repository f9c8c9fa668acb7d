using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Host.Tests.Support;

namespace Host.Tests.Boot;

/// <summary>The sample game's own content, signed and booted headless.</summary>
[Collection("World")]
public sealed class SampleContentTests : IDisposable
{
    readonly SignedRoots _roots = new();

    public SampleContentTests()
    {
        foreach (string file in Directory.EnumerateFiles(Repository.Content, "*.lua", SearchOption.AllDirectories))
        {
            string module = Path.GetRelativePath(Repository.Content, file)[..^".lua".Length].Replace('\\', '/').Replace('/', '.');
            _roots.Package(module, File.ReadAllText(file));
        }
        new GameObject("EventSystem").AddComponent<EventSystem>();
        new GameObject("StartCanvas");
        Input.BeginFrame(InputSnapshot.Empty, 0);
    }

    public void Dispose() => _roots.Dispose();

    static string Coins() => GameObject.Find("Coins")!.GetComponent<Text>()!.Value;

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
    public void TheEntryModuleBuildsTheTownAndItEarnsAndReactsToClicks()
    {
        _roots.Main.startGame(null);

        Assert.True(_roots.Main.isStart);
        Assert.Null(GameObject.Find("StartCanvas"));
        Assert.NotNull(GameObject.Find("TownCanvas"));
        Assert.Equal("Coins: 0", Coins());

        for (int i = 0; i < 4; i++)
            Frame(Vector2.Zero);
        Assert.Equal("Coins: 1", Coins());

        var collect = (RectTransform)GameObject.Find("Collect")!.Transform;
        var centre = collect.ScreenRect.Center;
        Frame(centre);
        Frame(centre, held: true, pressed: true);
        Frame(centre);
        Assert.Equal("Coins: 11", Coins());
    }
}
