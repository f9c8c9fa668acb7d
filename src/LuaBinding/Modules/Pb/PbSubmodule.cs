using KeraLua;

namespace LuaBinding.Modules.Pb;

/// <summary>One of the submodules of "pb" ("pb.io", "pb.buffer", ...), which opening "pb" makes.</summary>
sealed class PbSubmodule(string name) : ILuaNativeModule
{
    public string Name { get; } = name;

    public int Open(Lua state) =>
        WrappedModule.Open(state, Name, "local name = ... require('pb') return package.loaded[name]", s => s.PushString(Name));
}
