using System.Runtime.InteropServices;
using KeraLua;

namespace Bench.Lua;

/// <summary>
/// Host objects in plain KeraLua, the baseline's form of what the binding does: a userdata holding
/// a GC handle, one per object, kept in a weak-valued cache table so that pushing an object again
/// gives the same userdata.
/// </summary>
static class RawObjects
{
    const string Metatable = "bench.raw_object";
    static readonly Dictionary<object, int> s_slots = new(ReferenceEqualityComparer.Instance);
    static readonly List<GCHandle> s_handles = [];
    static int s_cache;

    /// <summary>Makes the metatable, whose <c>__index</c> table holds <c>Next</c>, and the cache.</summary>
    public static void Open(KeraLua.Lua s, LuaFunction next)
    {
        s.NewMetaTable(Metatable);
        s.NewTable();
        s.PushCFunction(next);
        s.SetField(-2, "Next");
        s.SetField(-2, "__index");
        s.Pop(1);
        s.NewTable();
        s.NewTable();
        s.PushString("v");
        s.SetField(-2, "__mode");
        s.SetMetaTable(-2);
        s_cache = s.Ref(LuaRegistry.Index);
    }

    public static void Push(KeraLua.Lua s, object value)
    {
        if (s_slots.TryGetValue(value, out int slot))
        {
            s.RawGetInteger(LuaRegistry.Index, s_cache);
            if (s.RawGetInteger(-1, slot) == LuaType.UserData)
            {
                s.Replace(-2);
                return;
            }
            s.Pop(2);
        }
        var handle = GCHandle.Alloc(value);
        s_handles.Add(handle);
        slot = s_handles.Count;
        Marshal.WriteIntPtr(s.NewUserData(IntPtr.Size), GCHandle.ToIntPtr(handle));
        s.GetMetaTable(Metatable);
        s.SetMetaTable(-2);
        s.RawGetInteger(LuaRegistry.Index, s_cache);
        s.PushCopy(-2);
        s.RawSetInteger(-2, slot);
        s.Pop(1);
        s_slots[value] = slot;
    }

    public static T Get<T>(KeraLua.Lua s, int index) where T : class =>
        (T)GCHandle.FromIntPtr(Marshal.ReadIntPtr(s.CheckUserData(index, Metatable))).Target!;

    public static void Close()
    {
        foreach (var handle in s_handles)
            handle.Free();
        s_handles.Clear();
        s_slots.Clear();
    }
}
