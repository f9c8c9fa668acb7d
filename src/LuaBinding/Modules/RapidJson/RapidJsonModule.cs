using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>
/// The "rapidjson" module: <c>encode</c>, <c>decode</c>, <c>load</c>, <c>dump</c>, <c>null</c>,
/// <c>object</c> and <c>array</c>, as scripts know them from lua-rapidjson.
/// </summary>
/// <param name="writableRoot">Gives the folder that <c>load</c> and <c>dump</c> names are relative to.</param>
public sealed class RapidJsonModule(Func<string> writableRoot) : ILuaNativeModule
{
    const string Wrapper = """
        local raw = ...
        local type, error, setmetatable = type, error, setmetatable
        local encode, decode, load, dump = raw.encode, raw.decode, raw.load, raw.dump
        local object_mt, array_mt = raw.object_mt, raw.array_mt

        local function expect(value, expected, n, name)
          if type(value) ~= expected then
            error(("bad argument #%d to '%s' (%s expected, got %s)"):format(n, name, expected, type(value)), 3)
          end
        end

        local M = { _NAME = "rapidjson", null = raw.null }

        function M.encode(value, option)
          local ok, text = encode(value, option)
          if not ok then error(text, 2) end
          return text
        end

        function M.decode(text)
          expect(text, "string", 1, "decode")
          local ok, value, err = decode(text)
          if not ok then error(value, 2) end
          if value == nil then return nil, err end
          return value
        end

        function M.load(filename)
          expect(filename, "string", 1, "load")
          local ok, value, err = load(filename)
          if not ok then error(value, 2) end
          if value == nil then return nil, err end
          return value
        end

        function M.dump(value, filename, option)
          expect(filename, "string", 2, "dump")
          local ok, done, err = dump(value, filename, option)
          if not ok then error(done, 2) end
          return done, err
        end

        function M.object(t)
          if t == nil then t = {} else expect(t, "table", 1, "object") end
          return setmetatable(t, object_mt)
        end

        function M.array(t)
          if t == nil then t = {} else expect(t, "table", 1, "array") end
          return setmetatable(t, array_mt)
        end

        return M
        """;

    static readonly LuaFunction s_encode = L => RawCall.Run(L, Encode);
    static readonly LuaFunction s_decode = L => RawCall.Run(L, Decode);
    static readonly LuaFunction s_load = L => RawCall.Run(L, Load);
    static readonly LuaFunction s_dump = L => RawCall.Run(L, Dump);

    readonly Func<string> _writableRoot = writableRoot;

    public string Name => "rapidjson";

    public int Open(Lua state) => WrappedModule.Open(state, Name, Wrapper, PushRawTable);

    void PushRawTable(Lua state)
    {
        state.NewTable();
        int raw = state.GetTop();
        ManagedUpvalue.Push(state, this);
        int self = state.GetTop();
        WrappedModule.SetClosure(state, raw, "encode", s_encode, self);
        WrappedModule.SetClosure(state, raw, "decode", s_decode, self);
        WrappedModule.SetClosure(state, raw, "load", s_load, self);
        WrappedModule.SetClosure(state, raw, "dump", s_dump, self);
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

    static int Decode(Lua state) => PushDecoded(state, state.ToBuffer(1, false));

    static int Load(Lua state)
    {
        string name = RawCall.ReadText(state, 1)!;
        string path = RootedFileName.Resolve(Self(state)._writableRoot(), name);
        byte[] json;
        try
        {
            json = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SoftFailure(state, state.GetTop(), $"cannot read '{name}': {Reason(e)}");
        }
        return PushDecoded(state, json);
    }

    static int Dump(Lua state)
    {
        byte[] json = JsonEncoder.Encode(state, 1, JsonEncodeOptions.Read(state, 3));
        string name = RawCall.ReadText(state, 2)!;
        string path = RootedFileName.Resolve(Self(state)._writableRoot(), name);
        string temporary = path + ".tmp";
        try
        {
            // Written beside the target and moved over it, so a failed write leaves the old file whole.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, json);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temporary);
            state.PushBoolean(false);
            RawCall.PushText(state, $"cannot write '{name}': {Reason(e)}");
            return 2;
        }
        state.PushBoolean(true);
        return 1;
    }

    static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write already failed; that failure is the one to report.
        }
    }

    static int PushDecoded(Lua state, byte[] json)
    {
        int top = state.GetTop();
        try
        {
            JsonDecoder.Push(state, json);
            return 1;
        }
        catch (Exception e)
        {
            // Malformed text of any kind is an answer for the script, not an error.
            return SoftFailure(state, top, e.Message);
        }
    }

    static int SoftFailure(Lua state, int top, string message)
    {
        state.SetTop(top);
        state.PushNil();
        RawCall.PushText(state, message);
        return 2;
    }

    static string Reason(Exception e) =>
        e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;

    static RapidJsonModule Self(Lua state) =>
        ManagedUpvalue.Get<RapidJsonModule>(state) ?? throw new ModuleException("the rapidjson module was released");
}
