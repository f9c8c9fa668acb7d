using Host;
using LuaBinding;

namespace Services;

/// <summary>Finds a Lua function by its path in the global table: "name", or "table.inner.name" for nested tables.</summary>
static class LuaGlobalPath
{
    /// <summary>The function at <paramref name="path"/>; null when the path names no function or there is no environment.</summary>
    public static LuaFunctionRef? Resolve(string? path)
    {
        if (string.IsNullOrEmpty(path) || LuaEnvSingleton.instance is not { IsDisposed: false } env)
            return null;
        string[] parts = path.Split('.');
        object? value = env.GetGlobal(parts[0]);
        for (int i = 1; i < parts.Length && value is LuaTableRef table; i++)
        {
            using (table)
                value = table[parts[i]];
        }
        if (value is LuaFunctionRef function)
            return function;
        (value as IDisposable)?.Dispose();
        return null;
    }
}
