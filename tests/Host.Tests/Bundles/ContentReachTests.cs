/*
 * Checks that the component types content may name can be reached by each route it uses: the
 * SceneObjectTypes table, a prefab loaded from a bundle, and a Lua script's CS lookup. Each test
 * gets a new instance, whose BundleRoots resets the world and points the file store at temporary
 * folders before the log sink is made. The prefab test builds its bundle from the same table, so a
 * type added there is also loaded and run. Dispose takes down the Lua environment, the sink and
 * the roots, in that order.
 */
using System.Reflection;
using System.Text.Json;
using Core;
using Engine;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.UI;

namespace Host.Tests.Bundles;

/// <summary>
/// The world, the file roots and the managers are static state, so the classes of this collection
/// must not run in parallel.
/// </summary>
[Collection("World")]
public sealed class ContentReachTests : IDisposable
{
    readonly BundleRoots _roots = new();
    readonly MemoryLogSink _log = new();

    public ContentReachTests() => _roots.Manager.platform_str = BundleRoots.Platform;

    public void Dispose()
    {
        // The Lua environment is a singleton that BundleRoots does not reset; left alive, it would
        // carry globals such as name into the next test.
        LuaEnvSingleton.destroyEnv();
        _log.Dispose();
        _roots.Dispose();
    }

    /// <summary>Components the host makes itself; content has no reason to place them (a second touch reporter would report each touch twice).</summary>
    static readonly string[] s_madeByTheHost =
    [
        nameof(XCamera.RayTest),
        nameof(CsStart), nameof(LoadUpdateScene), nameof(LiveReload), nameof(global::HotUpdate.UpdateUI),
        nameof(ExBehaviour), nameof(Pooling.EzResourceManager),
        nameof(global::MoreGame.MoreGameManager), nameof(global::MoreGame.MoreGameGroup), nameof(global::MoreGame.MoreGameView),
    ];

    /// <summary>
    /// Compares open generic definitions, since a manager's base is a closed type such as
    /// PersistentSingleton&lt;X&gt;. The IsGenericType test comes first because
    /// GetGenericTypeDefinition throws on other types.
    /// </summary>
    static bool IsPersistentSingleton(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(PersistentSingleton<>))
                return true;
        }
        return false;
    }

    [Fact]
    public void EveryComponentOfTheHostThatContentMayPlaceIsAllowed()
    {
        _ = _roots.Manager;
        // The managers are persistent singletons made on first use; a scene may hold those that carry settings.
        var placeable = typeof(CsMain).Assembly.GetExportedTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .Where(t => !IsPersistentSingleton(t) && !s_madeByTheHost.Contains(t.Name));
        // Named by hand because the scan covers one assembly and drops persistent singletons.
        Type[] others =
        [
            typeof(Wraper.SoundManager), typeof(Wraper.QualityManager), typeof(Wraper.LocalizationUIManager),
            typeof(AudioSource), typeof(AudioListener), typeof(Animator), typeof(ParticleSystem), typeof(TrailRenderer),
            typeof(LineRenderer), typeof(SpriteRenderer), typeof(TextMesh), typeof(Projector), typeof(VideoPlayer),
            typeof(Engine.Gestures.FingerTap), typeof(Engine.Gestures.FingerSelector), typeof(Platform.BehaviorTree.BehaviorTree),
            typeof(TonemappingColorGrading), typeof(Antialiasing), typeof(Vortex), typeof(SunShafts),
            typeof(VignetteAndChromaticAberration), typeof(CameraMotionBlur),
        ];
        // Compares the type itself, so a name that leads to a different type of the same short
        // name is reported as well as one not found.
        var missing = placeable.Concat(others).Where(t => SceneObjectTypes.Find(t.Name) != t).Select(t => t.FullName).Order();
        Assert.Empty(missing);
    }

    [Fact]
    public void APrefabFromABundleHoldsEveryAllowedComponentAndRunsWithoutAnError()
    {
        _ = _roots.Manager;
        // Transforms are left out because each child gets its own through the "transform" entry
        // below.
        var components = SceneObjectTypes.All.Where(p => !typeof(Transform).IsAssignableFrom(p.Value)).ToList();
        var children = components.Select(p => new Dictionary<string, object>
        {
            ["name"] = p.Key,
            ["transform"] = new Dictionary<string, string> { ["type"] = nameof(RectTransform) },
            ["components"] = new[] { new Dictionary<string, string> { ["type"] = p.Key } },
        });
        string prefab = JsonSerializer.Serialize(new Dictionary<string, object> { ["name"] = "Everything", ["children"] = children });
        // Bundle comes before Manifest, which lists just the bundles added to the group so far.
        _roots.Bundle("ui/everything.ab", [("Everything", "prefab", prefab)]);
        _roots.Manifest("ui");
        string? ready = null;
        _roots.Manager.Initialize(BundleRoots.Platform, "ui_mf", name => ready = name);
        BundleRoots.FramesUntil(() => ready is not null);

        object?[]? loaded = null;
        _roots.Manager.LoadPrefab("ui/everything.ab", ["Everything"], objs => loaded = objs);
        BundleRoots.FramesUntil(() => loaded is not null);
        var copy = GameObject.Instantiate(Assert.IsType<GameObject>(loaded![0]));
        BundleRoots.Frames(3);

        // Children are named after their component's key; a child that was not made yields null
        // through the ?. chain and counts as absent.
        var absent = components.Where(p => copy.Transform.Find(p.Key)?.GameObject.GetComponent(p.Value) is null).Select(p => p.Key);
        Assert.Empty(absent);
        // Picks out the messages so that a failure shows what was logged.
        Assert.Empty(_log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Theory]
    [InlineData("UVAnimation"), InlineData("Rotate"), InlineData("XuanZhuan"), InlineData("TrailHandler"), InlineData("Ghost")]
    [InlineData("SwingBone"), InlineData("BackGroundRoll"), InlineData("AvatarHelper"), InlineData("AudioInterface")]
    [InlineData("AudiosInterface"), InlineData("ScenePos"), InlineData("CameraFollow"), InlineData("SpriteRenderer"), InlineData("TextMesh")]
    public void ScriptsAddAndFindThePropAudioAndMarkerComponents(string name)
    {
        // The type name goes in as a global, so one chunk serves each case and CS is indexed by a
        // run-time string.
        var env = LuaEnvSingleton.Instance;
        env.SetGlobal("name", name);
        var found = env.DoString("""
            local go = CS.GameObject('holder')
            go:AddComponent(CS[name])
            return go:GetComponent(CS[name]) ~= nil
            """);
        Assert.Equal(true, found[0]);
    }
}
