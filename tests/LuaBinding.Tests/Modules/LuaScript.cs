using System.Text;
using KeraLua;

namespace LuaBinding.Tests.Modules;

/// <summary>A bare Lua state with native modules in <c>package.preload</c>, for running test chunks.</summary>
sealed class LuaScript : IDisposable
{
    readonly Lua _state = new();
    readonly List<LuaFunction> _loaders = [];

    public LuaScript(params ILuaNativeModule[] modules)
    {
        _state.Encoding = Encoding.UTF8;
        foreach (var module in modules)
        {
            LuaFunction loader = L => module.Open(Lua.FromIntPtr(L));
            _loaders.Add(loader);
            _state.GetGlobal("package");
            _state.GetField(-1, "preload");
            _state.PushCFunction(loader);
            _state.SetField(-2, module.Name);
            _state.Pop(2);
        }
    }

    /// <summary>Runs <paramref name="chunk"/>; a Lua error fails the test.</summary>
    public void Run(string chunk)
    {
        int top = _state.GetTop();
        Call(chunk, 0);
        _state.SetTop(top);
    }

    /// <summary>The string that <paramref name="chunk"/> returns, as raw bytes.</summary>
    public byte[] Bytes(string chunk)
    {
        int top = _state.GetTop();
        Call(chunk, 1);
        Assert.True(_state.Type(-1) == LuaType.String, $"chunk returned {_state.TypeName(-1)}");
        byte[] bytes = _state.ToBuffer(-1, false);
        _state.SetTop(top);
        return bytes;
    }

    /// <summary>The string that <paramref name="chunk"/> returns, read as UTF-8.</summary>
    public string Text(string chunk) => Encoding.UTF8.GetString(Bytes(chunk));

    /// <summary>The message of the error that <paramref name="chunk"/> raises.</summary>
    public string Error(string chunk)
    {
        int top = _state.GetTop();
        Assert.Equal(LuaStatus.OK, _state.LoadString(chunk, "=test"));
        Assert.NotEqual(LuaStatus.OK, _state.PCall(0, 0, 0));
        string message = Encoding.UTF8.GetString(_state.ToBuffer(-1, false));
        _state.SetTop(top);
        return message;
    }

    /// <summary>Sets the global <paramref name="name"/> to a string of <paramref name="bytes"/>.</summary>
    public void SetBytes(string name, byte[] bytes)
    {
        _state.PushBuffer(bytes);
        _state.SetGlobal(name);
    }

    public void SetText(string name, string text) => SetBytes(name, Encoding.UTF8.GetBytes(text));

    void Call(string chunk, int results)
    {
        if (_state.LoadString(chunk, "=test") != LuaStatus.OK || _state.PCall(0, results, 0) != LuaStatus.OK)
            Assert.Fail(Encoding.UTF8.GetString(_state.ToBuffer(-1, false)));
    }

    public void Dispose()
    {
        _state.Close();
        GC.KeepAlive(_loaders);
    }
}
