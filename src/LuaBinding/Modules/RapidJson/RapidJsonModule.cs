using Engine.IO;
using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>
/// The "rapidjson" module as scripts know it from lua-rapidjson: <c>encode</c>, <c>decode</c>, <c>load</c>,
/// <c>dump</c>, <c>null</c>, <c>object</c>, <c>array</c>, <c>Document</c>, <c>SchemaDocument</c> and
/// <c>SchemaValidator</c>. The codec is C#; the argument checks and the classes are its Lua half.
/// </summary>
/// <param name="writableRoot">Gives the folder that <c>load</c> and <c>dump</c> names are relative to.</param>
public sealed class RapidJsonModule(Func<string> writableRoot) : ILuaNativeModule
{
    static readonly string s_wrapper = ModuleSource.Read("rapidjson");

    static readonly LuaFunction s_encode = L => RawCall.Run(L, Encode);
    static readonly LuaFunction s_decode = L => RawCall.Run(L, Decode);
    static readonly LuaFunction s_read = L => RawCall.Run(L, Read);
    static readonly LuaFunction s_dump = L => RawCall.Run(L, Dump);
    static readonly LuaFunction s_match = L => RawCall.Run(L, Match);

    readonly Func<string> _writableRoot = writableRoot;

    public string Name => "rapidjson";

    public int Open(Lua state) => WrappedModule.Open(state, Name, s_wrapper, PushRawTable);

    void PushRawTable(Lua state)
    {
        state.NewTable();
        int raw = state.GetTop();
        ManagedUpvalue.Push(state, this);
        int self = state.GetTop();
        WrappedModule.SetClosure(state, raw, "encode", s_encode, self);
        WrappedModule.SetClosure(state, raw, "decode", s_decode, self);
        WrappedModule.SetClosure(state, raw, "read", s_read, self);
        WrappedModule.SetClosure(state, raw, "dump", s_dump, self);
        WrappedModule.SetClosure(state, raw, "match", s_match, self);
        JsonDocumentFunctions.Register(state, raw, self);
        state.Pop(1);

        state.PushLightUserData(IntPtr.Zero);
        state.SetField(raw, "null");
        PushJsonTypeMetatable(state, JsonDecoder.ObjectMetatable, "object");
        state.SetField(raw, "object_mt");
        PushJsonTypeMetatable(state, JsonDecoder.ArrayMetatable, "array");
        state.SetField(raw, "array_mt");
    }

    static void PushJsonTypeMetatable(Lua state, string registryName, string jsonType)
    {
        state.NewMetaTable(registryName);
        state.PushString(jsonType);
        state.SetField(-2, "__jsontype");
    }

    static int Encode(Lua state)
    {
        state.PushBuffer(JsonEncoder.Encode(state, 1, JsonEncodeOptions.Read(state, 2)));
        return 1;
    }

    /// <summary>Whether the string at 2 matches the schema pattern at 1.</summary>
    static int Match(Lua state)
    {
        state.PushBoolean(JsonSchemaPattern.Matches(RawCall.ReadText(state, 1) ?? "", RawCall.ReadText(state, 2) ?? ""));
        return 1;
    }

    /// <summary>The text of a file under the root without a UTF-8 byte-order mark, or nil when it cannot be opened.</summary>
    static int Read(Lua state)
    {
        string name = RawCall.ReadText(state, 1)!;
        string path = RootedFileName.Resolve(Self(state)._writableRoot(), name);
        try
        {
            byte[] bytes = RegularFile.ReadAllBytes(path, RootedFileName.MaxReadBytes);
            state.PushBuffer(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            state.PushNil();
        }
        return 1;
    }

    static int Dump(Lua state) =>
        Save(state, RawCall.ReadText(state, 2)!, JsonEncoder.Encode(state, 1, JsonEncodeOptions.Read(state, 3)));

    /// <summary>Writes <paramref name="text"/> to file <paramref name="name"/> under the root: pushes true, or false and a message.</summary>
    internal static int Save(Lua state, string name, byte[] text)
    {
        string path = RootedFileName.Resolve(Self(state)._writableRoot(), name);
        try
        {
            AtomicFile.WriteAllBytes(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            state.PushBoolean(false);
            RawCall.PushText(state, $"error while open file: {name}");
            return 2;
        }
        state.PushBoolean(true);
        return 1;
    }

    static int Decode(Lua state)
    {
        int top = state.GetTop();
        try
        {
            JsonDecoder.Push(state, state.ToBuffer(1, false));
            return 1;
        }
        catch (JsonParseException e)
        {
            // Malformed text is an answer for the script, not an error.
            state.SetTop(top);
            state.PushNil();
            RawCall.PushText(state, e.Message);
            return 2;
        }
    }

    static RapidJsonModule Self(Lua state) =>
        ManagedUpvalue.Get<RapidJsonModule>(state) ?? throw new ModuleException("the rapidjson module was released");
}
