using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>
/// The raw functions behind <c>rapidjson.Document</c>: each takes the document's tree (a userdata from
/// <c>tree()</c>) first and, where a pointer is involved, its reference tokens as a Lua array of strings.
/// </summary>
static class JsonDocumentFunctions
{
    static readonly LuaFunction s_tree = L => RawCall.Run(L, NewTree);
    static readonly LuaFunction s_parse = L => RawCall.Run(L, Parse);
    static readonly LuaFunction s_get = L => RawCall.Run(L, Get);
    static readonly LuaFunction s_set = L => RawCall.Run(L, Set);
    static readonly LuaFunction s_text = L => RawCall.Run(L, Text);
    static readonly LuaFunction s_save = L => RawCall.Run(L, Save);
    static readonly LuaFunction s_userdata = L => RawCall.Run(L, NewUserdata);

    /// <summary>Sets the functions into the raw table at <paramref name="raw"/>, closed over the module at <paramref name="self"/>.</summary>
    public static void Register(Lua state, int raw, int self)
    {
        WrappedModule.SetClosure(state, raw, "tree", s_tree, self);
        WrappedModule.SetClosure(state, raw, "tree_parse", s_parse, self);
        WrappedModule.SetClosure(state, raw, "tree_get", s_get, self);
        WrappedModule.SetClosure(state, raw, "tree_set", s_set, self);
        WrappedModule.SetClosure(state, raw, "tree_text", s_text, self);
        WrappedModule.SetClosure(state, raw, "tree_save", s_save, self);
        WrappedModule.SetClosure(state, raw, "userdata", s_userdata, self);
    }

    static int NewTree(Lua state)
    {
        ManagedUpvalue.Push(state, new JsonTree());
        return 1;
    }

    /// <summary>A plain full userdata carrying the metatable at 1, for the module's objects.</summary>
    static int NewUserdata(Lua state)
    {
        state.NewUserData(0);
        state.PushCopy(1);
        state.SetMetaTable(-2);
        return 1;
    }

    /// <summary>Replaces the tree by the text at 2; on failure leaves it and returns rapidjson's message.</summary>
    static int Parse(Lua state)
    {
        var tree = Tree(state);
        try
        {
            tree.Root.Assign(JsonTreeBuilder.Read(state.ToBuffer(2, false)));
            return 0;
        }
        catch (JsonParseException e)
        {
            RawCall.PushText(state, $"{JsonParseException.Text(e.Error)} (at Offset {e.Offset})");
            return 1;
        }
    }

    /// <summary>
    /// The value at the tokens at 2 as Lua values, or nothing when the tree has none there. When 3 is
    /// true, a table follows that maps each object of the value to the list of its names in document order.
    /// </summary>
    static int Get(Lua state)
    {
        var node = Tree(state).Find(Tokens(state, 2));
        if (node is null)
            return 0;
        if (!state.ToBoolean(3))
        {
            JsonTreeOutput.Push(state, node);
            return 1;
        }
        state.NewTable();
        int order = state.GetTop();
        JsonTreeOutput.Push(state, node, order);
        state.Insert(order);
        return 2;
    }

    /// <summary>Puts a copy of the Lua value at 3 at the tokens at 2, making the path.</summary>
    static int Set(Lua state)
    {
        var tree = Tree(state);
        var tokens = Tokens(state, 2);
        var value = JsonTreeBuilder.Read(JsonEncoder.Encode(state, 3, JsonEncodeOptions.ForTree));
        tree.Create(tokens).Assign(value);
        return 0;
    }

    /// <summary>The tree's text, pretty when 2 is true.</summary>
    static int Text(Lua state)
    {
        state.PushBuffer(JsonTreeOutput.Text(Tree(state).Root, state.ToBoolean(2)));
        return 1;
    }

    /// <summary>Writes the tree's text to the file named at 2 (pretty when 3 is true): true, or false and a message.</summary>
    static int Save(Lua state) =>
        RapidJsonModule.Save(state, RawCall.ReadText(state, 2)!, JsonTreeOutput.Text(Tree(state).Root, state.ToBoolean(3)));

    static JsonTree Tree(Lua state) =>
        ManagedUpvalue.Get<JsonTree>(state, 1) ?? throw new ModuleException("the document was released");

    static List<byte[]> Tokens(Lua state, int index)
    {
        long count = (long)state.RawLen(index);
        var tokens = new List<byte[]>((int)Math.Min(count, 64));
        for (long i = 1; i <= count; i++)
        {
            state.RawGetInteger(index, i);
            tokens.Add(state.ToBuffer(-1, false));
            state.Pop(1);
        }
        return tokens;
    }
}
