using KeraLua;

namespace LuaBinding.Modules.Pb;

/// <summary>
/// The "pb" module: Protocol Buffers for scripts as they know it from lua-protobuf — <c>load</c>,
/// <c>encode</c>, <c>decode</c>, <c>enum</c>, <c>defaults</c>, <c>clear</c>, <c>type</c>, <c>types</c>,
/// <c>field</c> and <c>fields</c>. Each opened module keeps its own loaded types.
/// </summary>
public sealed class PbModule : ILuaNativeModule
{
    const string Wrapper = """
        local raw = ...
        local type, error, unpack = type, error, table.unpack

        local function expect(value, expected, n, name)
          if type(value) ~= expected then
            error(("bad argument #%d to '%s' (%s expected, got %s)"):format(n, name, expected, type(value)), 3)
          end
        end

        local function rows(list, width)
          local i = 0
          return function()
            i = i + 1
            local row = list[i]
            if row then return unpack(row, 1, width) end
          end
        end

        local M = {}

        function M.load(data)
          expect(data, "string", 1, "load")
          local ok, result = raw.load(data)
          if not ok then return false, result end
          return true, result
        end

        function M.encode(typename, data)
          expect(typename, "string", 1, "encode")
          expect(data, "table", 2, "encode")
          local ok, result = raw.encode(typename, data)
          if not ok then return nil, result end
          return result
        end

        function M.decode(typename, data)
          expect(typename, "string", 1, "decode")
          if data ~= nil then expect(data, "string", 2, "decode") end
          local ok, result = raw.decode(typename, data or "")
          if not ok then return nil, result end
          return result
        end

        function M.enum(typename, value)
          expect(typename, "string", 1, "enum")
          if type(value) ~= "string" and type(value) ~= "number" then
            error(("bad argument #2 to 'enum' (string or number expected, got %s)"):format(type(value)), 2)
          end
          local ok, result = raw.enum(typename, value)
          if not ok then error(result, 2) end
          return result
        end

        function M.defaults(typename)
          expect(typename, "string", 1, "defaults")
          local ok, result = raw.defaults(typename)
          if not ok then error(result, 2) end
          return result
        end

        function M.clear(typename)
          if typename ~= nil then expect(typename, "string", 1, "clear") end
          local ok, err = raw.clear(typename)
          if not ok then error(err, 2) end
        end

        function M.type(typename)
          expect(typename, "string", 1, "type")
          local ok, row = raw.type(typename)
          if not ok then error(row, 2) end
          if row then return unpack(row, 1, 3) end
        end

        function M.types()
          local ok, list = raw.types()
          if not ok then error(list, 2) end
          return rows(list, 3)
        end

        function M.field(typename, field)
          expect(typename, "string", 1, "field")
          if type(field) ~= "string" and math.type(field) ~= "integer" then
            error(("bad argument #2 to 'field' (string or integer expected, got %s)"):format(type(field)), 2)
          end
          local ok, row = raw.field(typename, field)
          if not ok then error(row, 2) end
          if row then return unpack(row, 1, 7) end
        end

        function M.fields(typename)
          expect(typename, "string", 1, "fields")
          local ok, list = raw.fields(typename)
          if not ok then error(list, 2) end
          return rows(list, 7)
        end

        return M
        """;

    static readonly (string Name, LuaFunction Function)[] s_functions =
    [
        ("load", L => RawCall.Run(L, PbFunctions.Load)),
        ("encode", L => RawCall.Run(L, PbFunctions.Encode)),
        ("decode", L => RawCall.Run(L, PbFunctions.Decode)),
        ("enum", L => RawCall.Run(L, PbFunctions.Enum)),
        ("defaults", L => RawCall.Run(L, PbFunctions.Defaults)),
        ("clear", L => RawCall.Run(L, PbFunctions.Clear)),
        ("type", L => RawCall.Run(L, PbFunctions.Type)),
        ("types", L => RawCall.Run(L, PbFunctions.Types)),
        ("field", L => RawCall.Run(L, PbFunctions.Field)),
        ("fields", L => RawCall.Run(L, PbFunctions.Fields)),
    ];

    public string Name => "pb";

    public int Open(Lua state) => WrappedModule.Open(state, Name, Wrapper, PushRawTable);

    static void PushRawTable(Lua state)
    {
        state.NewTable();
        int raw = state.GetTop();
        ManagedUpvalue.Push(state, new PbSchema());
        int schema = state.GetTop();
        foreach (var (name, function) in s_functions)
            WrappedModule.SetClosure(state, raw, name, function, schema);
        state.Pop(1);
    }
}
