using LuaBinding;

namespace Services;

/// <summary>A Lua function taking one string, the placement id, and returning nothing.</summary>
public sealed class XIronCallback(LuaFunctionRef function) : IDisposable
{
    public void Invoke(string placementId) => function.Invoke(placementId);

    public void Dispose() => function.Dispose();
}
