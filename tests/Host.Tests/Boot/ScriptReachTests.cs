/*
 * Checks the set of types that Lua can see, using the shared Lua environment's own description of
 * them. One test compares that list with the bridge classes expected by name; the other hands each
 * entry to ScriptReachWalker and collects the members that fail. The shared environment is static
 * state, so the class belongs to the "World" collection, whose tests xUnit does not run in
 * parallel with each other.
 */
namespace Host.Tests.Boot;

/// <summary>What scripts reach through <c>CS</c>, walked member by member.</summary>
[Collection("World")]
public sealed class ScriptReachTests : IDisposable
{
    readonly SignedRoots _roots = new();

    public void Dispose() => _roots.Dispose();

    /// <summary>The host and its platform stand-ins, whose methods are called too; of the engine's types the walk takes fields and properties.</summary>
    static readonly System.Reflection.Assembly[] s_hostAssemblies = [typeof(CsMain).Assembly, typeof(Platform.BehaviorTree.BehaviorTree).Assembly];

    static readonly string[] s_bridges =
    [
        "UtilsWaper", "UIUtilsWaper", "BitWaper", "FileWarper", "Random", "XSocketWaper", "XHttpWaper", "ComputeStringInt",
        "ComputeStringFloat", "RecyleInterface", "ResourceWaper", "EventListenerWaper", "ScrollSnap", "ScrollWaper",
        "InfinitScrollWaper", "HoleMask", "GrayScreen", "ImageNum", "SpriteNum", "FadeWaper", "FlyItemInterface", "ParabolaObj",
        "PolyganImage", "ScreenWaper", "IndicatorAngle", "SpineWheel", "SpriteMap", "LanguageInterface", "LanguageSpriteMapInterface",
        "LanguageTextMeshInterface", "LocalizationUIManagerWraper", "MapInfo", "MapInfo2D", "MapGridType2D", "PathManager",
        "MinimapWaper", "MapMailData", "FreshState", "CameraController", "CameraWaper", "CameraViewCheck", "InputWaper",
        "LeanTapWaper", "RaycastWaper", "SelectableInterface", "BloomEffect", "MoblieBloom", "SimpleBloom", "StandardEffectsWraper",
        "QualityManager", "AnimationInterface", "EffectInterface", "EnableBrokenInterface", "AutoRotate", "ParallaxOffset",
        "RendererHandle", "SoundManager", "AudioWaper", "AudiosWaper", "XIronWaper", "XVideoAdWaper", "XMoreGameWaper", "XAFWaper",
        "XTDWaper", "XGoogleGameWaper", "XLeaderboardWaper", "XPushWaper", "AIInterface", "CommonAction", "CommonCondition",
    ];

    [Fact]
    public void EveryBridgeClassIsExposedAsAHostType()
    {
        // Filtering by assembly means an engine type with the same name does not count as the
        // bridge.
        var hostTypes = LuaEnvSingleton.Instance.DescribeExposedTypes()
            .Where(e => e.Type.Assembly == typeof(CsMain).Assembly).Select(e => e.Name).ToHashSet();

        // Except leaves the bridge names that are missing, so a failure prints exactly those.
        Assert.Equal([], s_bridges.Except(hostTypes));
    }

    [Fact]
    public void EveryMemberOfTheScriptTypesCanBeUsedFromLua()
    {
        var env = LuaEnvSingleton.Instance;
        var exposed = env.DescribeExposedTypes();
        var walker = new ScriptReachWalker(env, exposed);

        // Walk is lazy: ToList is what runs the scripts. Types outside the two host assemblies get
        // calls: false, so their methods are not invoked.
        var gaps = exposed.SelectMany(e => walker.Walk(e, calls: s_hostAssemblies.Contains(e.Type.Assembly))).ToList();

        // The gaps are gathered first and reported together, so one run shows the whole list.
        Assert.True(gaps.Count == 0, $"{gaps.Count} members cannot be used from Lua:\n{string.Join("\n", gaps)}");
    }
}
