using KeraLua;

namespace LuaBinding.Exposure;

/// <summary>
/// The overloads one set of overloads resolved to lately, by the shape of the arguments: the Lua
/// type of each (integers apart from floats, class proxies apart from other userdata) and the
/// class of each host object. Scoring depends
/// on nothing else, so arguments of a remembered shape resolve to the remembered overload.
/// </summary>
sealed class ResolutionCache
{
    const int Entries = 4, MaxArguments = 8;
    const byte HostObject = 16, Integer = 17, ClassProxy = 18;

    readonly Entry?[] _entries = new Entry?[Entries];
    readonly Type?[] _scratchTypes = new Type?[MaxArguments];
    int _next;

    sealed record Entry(byte[] Kinds, Type?[] HostTypes, Overload Overload);

    /// <summary>The overload arguments of this shape resolved to before, or null.</summary>
    public Overload? Find(LuaMarshal marshal, Lua s, int first, int count)
    {
        if (count > MaxArguments)
            return null;
        Span<byte> kinds = stackalloc byte[count];
        Shape(marshal, s, first, kinds, _scratchTypes);
        foreach (var entry in _entries)
        {
            if (entry is not null && kinds.SequenceEqual(entry.Kinds) && SameTypes(entry.HostTypes))
                return entry.Overload;
        }
        return null;
    }

    public void Remember(LuaMarshal marshal, Lua s, int first, int count, Overload overload)
    {
        if (count > MaxArguments)
            return;
        var kinds = new byte[count];
        var types = new Type?[count];
        Shape(marshal, s, first, kinds, types);
        _entries[_next] = new Entry(kinds, types, overload);
        _next = (_next + 1) % Entries;
    }

    bool SameTypes(Type?[] types)
    {
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i] != _scratchTypes[i])
                return false;
        }
        return true;
    }

    static void Shape(LuaMarshal marshal, Lua s, int first, Span<byte> kinds, Type?[] types)
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            int index = first + i;
            LuaType t = s.Type(index);
            types[i] = null;
            if (t == LuaType.Number && s.IsInteger(index))
                kinds[i] = Integer;
            else if (t == LuaType.UserData && marshal.Objects.TryGet(s, index, out object? o) && o is not null)
            {
                kinds[i] = HostObject;
                types[i] = o.GetType();
            }
            else if (t == LuaType.UserData && marshal.IsClassProxy(s, index))
                kinds[i] = ClassProxy;
            else
                kinds[i] = (byte)(t + 1);
        }
    }
}
