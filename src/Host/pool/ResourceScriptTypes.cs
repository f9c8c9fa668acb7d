using LuaBinding;

namespace Pooling;

/// <summary>The resource and pool types scripts reach through <c>CS</c>.</summary>
public static class ResourceScriptTypes
{
    public static void ExposeTo(LuaEnv env)
    {
        env.Expose(typeof(ResourceWaper), "ResourceWaper");
        env.Expose<RecyleInterface>("RecyleInterface");
        env.Expose<EzResourceManager>("EzResourceManager");
        env.Expose<PoolInflationType>("PoolInflationType");
    }
}
