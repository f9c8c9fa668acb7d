/*
 * Drives CS.ResourceWaper from Lua in a started game. The constructor packages two bundles, their
 * manifests, a config and the entry script, then starts the game, so luaEnv exists before a test
 * runs a chunk. The entry script's global functions append a line to the Lua table calls for each
 * callback. Tests run chunks, step frames until the expected lines appear, and compare them
 * through Calls, which reads the table back into C#.
 */
using Core.Resource;
using Engine;
using Engine.Assets;
using Host.Tests.Boot;

namespace Host.Tests.Bundles;

[Collection("World")]
public sealed class ResourceWaperTests : IDisposable
{
    /// <summary>
    /// Callbacks are globals because the wrapper is given their names as strings. on_scene counts
    /// its arguments with select('#'), which tells no argument from a nil one, and looks for 'Mill'
    /// to show that the scene's objects exist by then.
    /// </summary>
    const string Entry = """
        calls = {}
        function note(text) calls[#calls + 1] = text end
        function on_init(name) note('init ' .. name) end
        function on_made(obj, args, bundle) note(('made %s %s %s'):format(obj and obj.Name or 'nil', args, bundle)) end
        function on_pre(key) note('pre ' .. key) end
        function on_scene(...) note(('scene %d %s'):format(select('#', ...), tostring(CS.GameObject.Find('Mill') ~= nil))) end
        function on_failed(...) note('failed ' .. table.concat({...}, ' ')) end
        """;

    readonly SignedRoots _roots = new();

    public ResourceWaperTests()
    {
        Write(Bundle("android/ui/screen.ab", ("Panel", "prefab", """{"name": "Panel", "children": [{"name": "Label"}]}""")));
        Write(Bundle("android/scene/town.ab", ("town", "scene", """{"roots": [{"name": "Mill"}]}""")));
        Write(Manifest("android/ui_mf", "android/ui/screen.ab"));
        Write(Manifest("android/scene_mf", "android/scene/town.ab"));
        _roots.Package("HotConfig", SignedRoots.ValidConfig);
        _roots.Package(SignedRoots.EntryPath, Entry);
        // Comes last: the files must be in place when the game starts.
        _roots.Main.startGame(null);
    }

    public void Dispose() => _roots.Dispose();

    /// <summary>
    /// Takes the full name including "android/", unlike BundleRoots.Bundle, which adds the platform
    /// itself.
    /// </summary>
    static AssetBundleWriter Bundle(string name, params (string Name, string Kind, string Json)[] assets)
    {
        var writer = new AssetBundleWriter(name);
        foreach (var (asset, kind, json) in assets)
            writer.AddAsset(asset, kind, asset + ".json", System.Text.Encoding.UTF8.GetBytes(json));
        return writer;
    }

    static AssetBundleWriter Manifest(string name, string bundle)
    {
        var manifest = new AssetBundleManifest([new ManifestBundle(bundle, new string('a', 32), [])]);
        return Bundle(name, (AssetBundleManifest.AssetName, "manifest", System.Text.Encoding.UTF8.GetString(manifest.ToJson())));
    }

    void Write(AssetBundleWriter writer) => BundleRoots.WriteFile(_roots.Packaged, writer.Name, writer.ToArray());

    /// <summary>
    /// Gives the chunk's first result, or null when it returns nothing.
    /// </summary>
    object? Run(string chunk) => _roots.Main.luaEnv!.DoString(chunk) is [var first, ..] ? first : null;

    /// <summary>
    /// An empty table joins to an empty string, which Split would turn into one entry; removing
    /// empty entries makes the count 0. Entries are not trimmed, so "failed " keeps its trailing
    /// space.
    /// </summary>
    List<string> Calls() => [.. ((string)Run("return table.concat(calls, '\\n')")!).Split('\n', StringSplitOptions.RemoveEmptyEntries)];

    void FramesUntil(Func<List<string>, bool> done) => BundleRoots.FramesUntil(() => done(Calls()));

    [Fact]
    public void ScriptsLoadInstantiatePreloadAndSwitchScenesByGlobalFunctionName()
    {
        Run("CS.ResourceWaper.init('android', 'ui_mf', 'on_init') CS.ResourceWaper.init('android', 'scene_mf', 'on_init')");
        FramesUntil(c => c.Count == 2);
        // The two manifests load in parallel, so either may be set up first.
        Assert.Equal(["init scene_mf", "init ui_mf"], Calls().Order(StringComparer.Ordinal));

        Run("""
            CS.ResourceWaper.Instantiate('ui/screen.ab', 'Panel', 'on_made', 'first')
            CS.ResourceWaper.Instantiate('ui/screen.ab', 'Missing', 'on_made', 'second')
            CS.ResourceWaper.Instantiate('ui/screen.ab', 'Panel', 'no_such_function', 'third')
            """);
        // Waits on the request table because the third request names no existing function and so
        // adds no line to calls.
        BundleRoots.FramesUntil(() => ResourcesManager.Instance.m_LoadRequests.Count == 0);
        Assert.Equal(["made Panel first ui/screen.ab", "made nil second ui/screen.ab"], Calls()[2..]);
        // The missing asset and the unknown callback each still cost a reference.
        Assert.Equal(3, ResourcesManager.Instance.m_LoadedAssetBundles["android/ui/screen.ab"].m_ReferencedCount);
        // The first and third requests each leave a copy in the scene, so an unknown callback does
        // not stop the instantiation.
        var copies = World.Current.ActiveScene.GetRootGameObjects().Where(g => g.Name == "Panel").ToList();
        Assert.Equal(2, copies.Count);
        Assert.NotSame(copies[0].Transform.GetChild(0), copies[1].Transform.GetChild(0));

        // The bundle is loaded already, so the callback runs inside the call: two init lines, two
        // made lines and this one give 5 before the chunk returns.
        Assert.Equal(5L, Run("CS.ResourceWaper.PreLoadAB('ui/screen.ab', 'on_pre') return #calls"));
        Assert.Equal("pre android/ui/screen.ab", Calls()[^1]);

        // The file is android/scene/town.ab, so the load must get there from a name with a capital
        // letter and no extension.
        Run("CS.ResourceWaper.InstantiateScene('scene/Town', 'town', 'on_scene', function(p) note('progress ' .. p) end)");
        FramesUntil(c => c[^1].StartsWith("scene", StringComparison.Ordinal));
        Assert.Equal("scene 0 true", Calls()[^1]);
        Assert.Contains("progress 1.0", Calls());

        // Three references are held and the preload adds none, so two releases leave one and both
        // return false.
        Assert.Equal(false, Run("return CS.ResourceWaper.UnloadAssetBundle('ui/screen.ab', true)"));
        Assert.Equal(false, Run("return CS.ResourceWaper.UnloadAssetBundle('ui/screen.ab')"));
    }

    /// <summary>
    /// What the failure function receives differs by call: Instantiate passes the script's argument
    /// and the bundle name as given, PreLoadAB the key with its platform, InstantiateScene nothing,
    /// and init the manifest name.
    /// </summary>
    [Theory]
    [InlineData("CS.ResourceWaper.Instantiate('ui/gone.ab', 'Panel', 'on_made', 'first', 'on_failed')", "failed first ui/gone.ab")]
    // Before any init the platform folder is "ios".
    [InlineData("CS.ResourceWaper.PreLoadAB('ui/gone.ab', 'on_pre', 'on_failed')", "failed ios/ui/gone.ab")]
    [InlineData("CS.ResourceWaper.InstantiateScene('scene/gone', 'gone', 'on_scene', nil, 'on_failed')", "failed ")]
    [InlineData("CS.ResourceWaper.init('android', 'role_mf', 'on_init', 'on_failed')", "failed role_mf")]
    public void AScriptIsToldThroughItsFailureFunctionWhenABundleCannotLoad(string chunk, string told)
    {
        Run(chunk);
        FramesUntil(c => c.Count > 0);
        // Further frames give a second or a wrong callback time to show; the comparison allows
        // exactly one line.
        BundleRoots.Frames(3);

        Assert.Equal([told], Calls());
    }
}
