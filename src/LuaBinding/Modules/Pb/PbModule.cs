using KeraLua;

namespace LuaBinding.Modules.Pb;

/// <summary>
/// The "pb" module: Protocol Buffers for scripts as lua-protobuf offers them, with its submodules
/// "pb.io", "pb.buffer", "pb.slice", "pb.conv" and "pb.unsafe". Types, options and hooks belong to a
/// <c>pb.state</c>; each opened module starts with a fresh one. The codec is C# over descriptor sets;
/// states, buffers, slices and argument checks are its Lua half.
/// </summary>
/// <param name="writableRoot">Gives the folder that <c>pb.io</c> file names are relative to; without it they are refused.</param>
public sealed class PbModule(Func<string>? writableRoot = null) : ILuaNativeModule
{
    static readonly string s_wrapper = ModuleSource.Read("pb");

    static readonly (string Name, LuaFunction Function)[] s_functions =
    [
        ("new_state", L => RawCall.Run(L, PbFunctions.NewState)),
        ("new_object", L => RawCall.Run(L, PbFunctions.NewObject)),
        ("load", L => RawCall.Run(L, PbFunctions.Load)),
        ("loadfile", L => RawCall.Run(L, PbFunctions.LoadFile)),
        ("encode", L => RawCall.Run(L, PbFunctions.Encode)),
        ("decode", L => RawCall.Run(L, PbFunctions.Decode)),
        ("enum", L => RawCall.Run(L, PbFunctions.Enum)),
        ("defaults", L => RawCall.Run(L, PbFunctions.Defaults)),
        ("clear", L => RawCall.Run(L, PbFunctions.Clear)),
        ("option", L => RawCall.Run(L, PbFunctions.Option)),
        ("type", L => RawCall.Run(L, PbFunctions.Type)),
        ("types", L => RawCall.Run(L, PbFunctions.Types)),
        ("field", L => RawCall.Run(L, PbFunctions.Field)),
        ("fields", L => RawCall.Run(L, PbFunctions.Fields)),
        ("pack", L => RawCall.Run(L, PbFunctions.Pack)),
        ("unpack", L => RawCall.Run(L, PbFunctions.Unpack)),
        ("packfmt", L => RawCall.Run(L, PbPacking.Pack)),
        ("unpackfmt", L => RawCall.Run(L, PbPacking.Unpack)),
        ("typefmt", L => RawCall.Run(L, PbTypeFormat.Describe)),
        ("read", L => RawCall.Run(L, PbFiles.Read)),
        ("dump", L => RawCall.Run(L, PbFiles.Dump)),
        ("write", L => RawCall.Run(L, PbFiles.Write)),
    ];

    internal Func<string>? WritableRoot { get; } = writableRoot;

    /// <summary>"pb.io", "pb.buffer", "pb.slice", "pb.conv" and "pb.unsafe", to register beside this module.</summary>
    public static IEnumerable<ILuaNativeModule> Submodules { get; } =
        [.. new[] { "io", "buffer", "slice", "conv", "unsafe" }.Select(name => new PbSubmodule("pb." + name))];

    public string Name => "pb";

    public int Open(Lua state) => WrappedModule.Open(state, Name, s_wrapper, PushRawTable);

    void PushRawTable(Lua state)
    {
        state.NewTable();
        int raw = state.GetTop();
        ManagedUpvalue.Push(state, this);
        int self = state.GetTop();
        foreach (var (name, function) in s_functions)
            WrappedModule.SetClosure(state, raw, name, function, self);
        state.Pop(1);
    }
}
