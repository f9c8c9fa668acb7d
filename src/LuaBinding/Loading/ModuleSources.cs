/*
 * Keeps the host's loaders and built-in modules in lists and lets Lua reach them by number. LuaEnv
 * adds an entry, gets its index as an id and hands that id to a Lua factory; Lua later passes it
 * back to find_module or open_builtin. Both report the outcome in their first result and turn .NET
 * exceptions into a false and message pair, so none unwinds through Lua's native frames.
 */
using KeraLua;

namespace LuaBinding.Loading;

/// <summary>
/// The host's module loaders (entries of <c>package.searchers</c>) and built-in C# modules
/// (entries of <c>package.preload</c>), behind two raw functions that never raise.
/// </summary>
sealed class ModuleSources
{
    readonly LuaEnv _env;
    readonly List<ModuleLoader> _loaders = [];
    readonly List<ILuaNativeModule> _builtins = [];
    /// <summary>
    /// Lua holds only native pointers to these delegates; the fields keep them from being garbage
    /// collected while Lua can still call them.
    /// </summary>
    readonly LuaFunction _findModule, _openBuiltin;

    public ModuleSources(LuaEnv env)
    {
        _env = env;
        _findModule = FindModule;
        _openBuiltin = OpenBuiltin;
    }

    public IEnumerable<(string Name, LuaFunction Function)> RawFunctions => [("find_module", _findModule), ("open_builtin", _openBuiltin)];

    /// <summary>
    /// The id is a list index, so entries must never be removed or reordered.
    /// </summary>
    public int AddLoader(ModuleLoader loader)
    {
        _loaders.Add(loader);
        return _loaders.Count - 1;
    }

    public int AddBuiltin(ILuaNativeModule module)
    {
        _builtins.Add(module);
        return _builtins.Count - 1;
    }

    // find_module(loaderId, name) -> true, chunk, path | nil, "no file ..." | false, message
    int FindModule(IntPtr state)
    {
        // The caller may be a coroutine, and arguments and results live on the stack of the
        // calling state.
        Lua s = _env.StateFor(state);
        // The question marks show up in the message when the failure comes before the name is
        // read, as with an id out of range.
        string name = "?", path = "?";
        try
        {
            var loader = _loaders[(int)s.ToInteger(1)];
            name = s.Type(2) == LuaType.String ? s.ToString(2, false) ?? "" : "";
            path = name;
            byte[]? chunk;
            try
            {
                chunk = loader(ref path);
            }
            catch (ModuleLoadException e)
            {
                // Caught apart from other exceptions so that the message goes out without the
                // prefix added below.
                return Fail(s, e.Message);
            }
            if (chunk is null)
            {
                s.PushNil();
                s.PushString($"no file '{path}'");
                return 2;
            }
            if (s.LoadBuffer(chunk, "@" + path, "bt") != LuaStatus.OK)
            {
                // Lua left its error text on the stack; it may stay there, since only the top two
                // values are returned.
                string error = s.ToString(-1, false) ?? "";
                return Fail(s, $"error loading module '{name}' from file '{path}':\n\t{error}");
            }
            s.PushBoolean(true);
            // Moves true below the loaded chunk, giving the order true, chunk, path.
            s.Insert(-2);
            s.PushString(path);
            return 3;
        }
        catch (Exception e)
        {
            return Fail(s, $"error loading module '{name}' from file '{path}':\n\t{e.Message}");
        }
    }

    // open_builtin(moduleId) -> true, module | false, message
    int OpenBuiltin(IntPtr state)
    {
        Lua s = _env.StateFor(state);
        int top = s.GetTop();
        string name = "?";
        try
        {
            var module = _builtins[(int)s.ToInteger(1)];
            name = module.Name;
            // Pushed before Open so that the module's value lands above it: starting from a top of
            // 1, a correct module leaves 3.
            s.PushBoolean(true);
            module.Open(s);
            if (s.GetTop() != top + 2)
                return Fail(s, $"built-in module '{name}' did not push one value");
            return 2;
        }
        catch (Exception e)
        {
            // Drops whatever the module had pushed before it threw.
            s.SetTop(top);
            return Fail(s, $"error loading built-in module '{name}': {e.Message}");
        }
    }

    static int Fail(Lua s, string message)
    {
        s.PushBoolean(false);
        s.PushString(message);
        return 2;
    }
}
