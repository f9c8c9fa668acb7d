namespace LuaBinding.Modules;

/// <summary>The Lua half of a native module, embedded beside the C# half.</summary>
static class ModuleSource
{
    public static string Read(string moduleName)
    {
        using var stream = typeof(ModuleSource).Assembly.GetManifestResourceStream($"LuaBinding.{moduleName}.lua")
            ?? throw new InvalidOperationException($"the Lua source of module '{moduleName}' is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
