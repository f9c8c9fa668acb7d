using KeraLua;

namespace LuaBinding;

/// <summary>
/// A Lua table the host keeps. Reads and writes are raw: metatables are not consulted, so
/// nothing a script put on the table runs or fails inside the host.
/// </summary>
public sealed class LuaTableRef : LuaRef
{
    internal LuaTableRef(LuaEnv env, int reference)
        : base(env, reference)
    {
    }

    /// <summary>The value under a text key; null when absent.</summary>
    public object? this[string key]
    {
        get => Get(new TextKey(key));
        set => Set(new TextKey(key), value);
    }

    /// <summary>The value under an integer key; null when absent.</summary>
    public object? this[long key]
    {
        get => Get(new IntegerKey(key));
        set => Set(new IntegerKey(key), value);
    }

    /// <summary>A key pushed without a closure, so that a read or write allocates nothing of its own.</summary>
    interface IKey
    {
        void Push(Lua s);
    }

    readonly struct TextKey(string key) : IKey
    {
        public void Push(Lua s) => s.PushString(key);
    }

    readonly struct IntegerKey(long key) : IKey
    {
        public void Push(Lua s) => s.PushInteger(key);
    }

    /// <summary>The border of the table's sequence part (Lua's <c>#</c> without <c>__len</c>).</summary>
    public long Length
    {
        get
        {
            if (!IsLive)
                return 0;
            Lua s = Env.State;
            Push(s, Env);
            long length = s.RawLen(-1);
            s.Pop(1);
            return length;
        }
    }

    /// <summary>A snapshot of the table's entries (raw traversal, in Lua's order).</summary>
    public IReadOnlyList<KeyValuePair<object, object?>> GetEntries()
    {
        if (!IsLive)
            return [];
        Lua s = Env.State;
        int top = s.GetTop();
        var entries = new List<KeyValuePair<object, object?>>();
        s.CheckStack(4);
        Push(s, Env);
        s.PushNil();
        while (s.Next(top + 1))
        {
            if (Env.Marshal.ToObject(s, -2) is { } key)
                entries.Add(new(key, Env.Marshal.ToObject(s, -1)));
            s.Pop(1);
        }
        s.SetTop(top);
        return entries;
    }

    /// <summary>The function under a text key; null when absent or not a function.</summary>
    public LuaFunctionRef? GetFunction(string key) => this[key] as LuaFunctionRef;

    object? Get<TKey>(TKey key) where TKey : struct, IKey
    {
        if (!IsLive)
            return null;
        Lua s = Env.State;
        Push(s, Env);
        key.Push(s);
        s.RawGet(-2);
        object? value = Env.Marshal.ToObject(s, -1);
        s.Pop(2);
        return value;
    }

    void Set<TKey>(TKey key, object? value) where TKey : struct, IKey
    {
        if (!IsLive)
            return;
        Lua s = Env.State;
        int top = s.GetTop();
        try
        {
            Push(s, Env);
            key.Push(s);
            Env.Marshal.Push(s, value);
            s.RawSet(-3);
        }
        finally
        {
            s.SetTop(top);
        }
    }
}
