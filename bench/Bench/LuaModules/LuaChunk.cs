using System.Text;
using KeraLua;
using LuaBinding;

namespace Bench.LuaModules;

/// <summary>A Lua state with native modules in <c>package.preload</c> and one compiled chunk to call repeatedly.</summary>
sealed class LuaChunk : IDisposable
{
    readonly KeraLua.Lua _state = new();
    readonly List<LuaFunction> _loaders = [];
    int _chunk;

    public LuaChunk(params ILuaNativeModule[] modules)
    {
        _state.Encoding = Encoding.UTF8;
        foreach (var module in modules)
        {
            LuaFunction loader = L => module.Open(KeraLua.Lua.FromIntPtr(L));
            _loaders.Add(loader);
            _state.GetGlobal("package");
            _state.GetField(-1, "preload");
            _state.PushCFunction(loader);
            _state.SetField(-2, module.Name);
            _state.Pop(2);
        }
    }

    /// <summary>The state itself, for baselines that build or read Lua values straight through KeraLua.</summary>
    public KeraLua.Lua State => _state;

    public void SetBytes(string name, byte[] bytes)
    {
        _state.PushBuffer(bytes);
        _state.SetGlobal(name);
    }

    public void Run(string chunk)
    {
        if (_state.DoString(chunk))
            throw new InvalidOperationException(_state.ToString(-1));
    }

    /// <summary>Fails unless the globals <paramref name="left"/> and <paramref name="right"/> hold equal Lua values, metatables included.</summary>
    public void RequireSame(string left, string right)
    {
        Run($$"""
            local function same(a, b)
              if type(a) ~= type(b) or math.type(a) ~= math.type(b) then return false end
              if type(a) ~= 'table' then return a == b end
              if getmetatable(a) ~= getmetatable(b) then return false end
              for k, v in pairs(a) do if not same(v, b[k]) then return false end end
              for k in pairs(b) do if a[k] == nil then return false end end
              return true
            end
            assert(same({{left}}, {{right}}), '{{left}} and {{right}} differ')
            """);
    }

    /// <summary>Compiles the chunk that <see cref="Invoke"/> calls.</summary>
    public void Compile(string chunk)
    {
        if (_state.LoadString(chunk, "=bench") != LuaStatus.OK)
            throw new InvalidOperationException(_state.ToString(-1));
        _chunk = _state.Ref(LuaRegistry.Index);
    }

    public void Invoke()
    {
        _state.RawGetInteger(LuaRegistry.Index, _chunk);
        if (_state.PCall(0, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(_state.ToString(-1));
    }

    public void Dispose()
    {
        _state.Close();
        GC.KeepAlive(_loaders);
    }
}
