namespace Host.Tests.Boot;

/// <summary>What scripts reach through <c>CS</c>, walked member by member.</summary>
[Collection("World")]
public sealed class ScriptReachTests : IDisposable
{
    readonly SignedRoots _roots = new();

    public void Dispose() => _roots.Dispose();

    [Fact]
    public void EveryMemberOfTheHostsScriptTypesCanBeUsedFromLua()
    {
        var env = LuaEnvSingleton.Instance;
        var exposed = env.DescribeExposedTypes();
        var walker = new ScriptReachWalker(env, exposed);

        var gaps = exposed.Where(e => e.Type.Assembly == typeof(CsMain).Assembly).SelectMany(walker.Walk).ToList();

        Assert.True(gaps.Count == 0, $"{gaps.Count} members cannot be used from Lua:\n{string.Join("\n", gaps)}");
    }
}
