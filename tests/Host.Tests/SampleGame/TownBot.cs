using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Host.Tests.Boot;
using Host.Tests.Bundles;
using Host.Tests.Support;
using Tools.Content;

namespace Host.Tests.SampleGame;

/// <summary>
/// The sample game booted headless from its own signed content, played through simulated touches
/// with a fixed frame time. The game's state is read back through its Lua modules.
/// </summary>
sealed class TownBot : IDisposable
{
    public const float FrameSeconds = 0.25f;

    readonly SignedRoots _roots;

    /// <param name="gameServerPort">Where the game looks for its server; a closed port plays offline.</param>
    /// <param name="content">The content folder to sign; the sample's own by default.</param>
    public TownBot(int gameServerPort, SignedRoots? roots = null, string? content = null)
    {
        _roots = roots ?? new SignedRoots();
        content ??= Repository.Content;
        new ContentBuilder(content, _roots.Packaged, _roots.Key).Build();
        string config = File.ReadAllText(Path.Combine(content, "HotConfig.lua"));
        _roots.Package("HotConfig", config + $"\n_GAME_SERVER = {{ host = \"127.0.0.1\", port = {gameServerPort} }}\n");
    }

    public SignedRoots Roots => _roots;

    public string SavePath => Path.Combine(_roots.Writable, Core.Resource.ScriptSaves.FolderName, "town_save.json");

    /// <summary>Boots the host and plays until the town and its interface are up.</summary>
    public void Start()
    {
        // Other tests leave the screen at sizes of their own; the game is laid out for the window's.
        Screen.UpdateSize(Screen.DefaultWidth, Screen.DefaultHeight);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        new GameObject("StartCanvas");
        Input.BeginFrame(InputSnapshot.Empty, 0);
        _roots.Main.startGame(null);
        BundleRoots.FramesUntil(() => GameObject.Find("BuildButton") is not null);
        Frames(2);
    }

    /// <summary>Ends the session as the app does when it stops: the game hears of a pause.</summary>
    public void Stop()
    {
        World.Current.SendApplicationPause(true);
        LuaEnvSingleton.destroyEnv();
        World.Reset();
    }

    public void Dispose()
    {
        LuaEnvSingleton.destroyEnv();
        World.Reset();
        _roots.Dispose();
    }

    public object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk, "=bot");

    public string LuaText(string expression) => (string)Lua("return tostring(" + expression + ")")[0]!;

    public long LuaInteger(string expression) => (long)Lua("return " + expression)[0]!;

    public string Treasury => LuaText("require('town.game').state.treasury");

    public long PlayMs => LuaInteger("require('town.game').state.play_ms");

    /// <summary>One frame with the pointer at a point, held down, and pressed in this frame.</summary>
    public void Frame(Vector2? pointer = null, bool held = false, bool pressed = false, float seconds = FrameSeconds)
    {
        Input.BeginFrame(new InputSnapshot
        {
            MousePosition = pointer ?? Vector2.Zero,
            HeldButtons = held ? MouseButtons.Left : MouseButtons.None,
            PressedButtons = pressed ? MouseButtons.Left : MouseButtons.None,
        }, seconds);
        World.Current.Step(seconds);
    }

    public void Frames(int count, float seconds = FrameSeconds)
    {
        for (int i = 0; i < count; i++)
            Frame(seconds: seconds);
    }

    public static GameObject Find(string path)
    {
        string[] names = path.Split('/');
        var go = GameObject.Find(names[0]) ?? throw new Xunit.Sdk.XunitException($"no object {names[0]} on screen");
        foreach (string name in names.Skip(1))
            go = go.Transform.Find(name)?.GameObject ?? throw new Xunit.Sdk.XunitException($"no {name} in {go.Name}");
        return go;
    }

    public static bool Shown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };
}
