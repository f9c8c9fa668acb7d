/*
 * Lets a Lua script read and assign a transform's Position through two metatables kept in the
 * registry. Open must run before either push, since both attach metatables by the references it
 * stores. A read goes through s_index, which pushes a new userdata copy of the vector; an
 * assignment goes through s_newIndex, which copies the bytes back into the transform.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using KeraLua;

namespace Bench.Lua;

/// <summary>
/// A transform's position in plain KeraLua, the baseline's form of a vector member: the transform a
/// GC handle userdata whose <c>__index</c> and <c>__newindex</c> know the key <c>Position</c>, the
/// vector a userdata of its own bytes.
/// </summary>
static unsafe class RawVectors
{
    static int s_vectorMeta;
    static int s_transformMeta;
    static GCHandle s_transform;

    /// <summary>
    /// Kept in a static field so the delegate outlives the native pointer Lua holds. A key other
    /// than the upvalue string returns no results, which Lua sees as nil.
    /// </summary>
    static readonly LuaFunction s_index = L =>
    {
        var s = KeraLua.Lua.FromIntPtr(L);
        if (!s.RawEqual(2, KeraLua.Lua.UpValueIndex(1)))
            return 0;
        Push(s, TransformAt(s).Position);
        return 1;
    };

    static readonly LuaFunction s_newIndex = L =>
    {
        var s = KeraLua.Lua.FromIntPtr(L);
        // The metatable's identity is the type test: assigning a number or a plain table changes
        // nothing.
        if (s.RawEqual(2, KeraLua.Lua.UpValueIndex(1)) && s.GetMetaTable(3) && s.RawGetInteger(LuaRegistry.Index, s_vectorMeta) == LuaType.Table && s.RawEqual(-1, -2))
            TransformAt(s).Position = *(Vector3*)s.ToUserData(3);
        return 0;
    };

    public static void Open(KeraLua.Lua s)
    {
        s.NewTable();
        s_vectorMeta = s.Ref(LuaRegistry.Index);
        s.NewTable();
        s.PushString("Position");
        s.PushCClosure(s_index, 1);
        s.SetField(-2, "__index");
        s.PushString("Position");
        s.PushCClosure(s_newIndex, 1);
        s.SetField(-2, "__newindex");
        s_transformMeta = s.Ref(LuaRegistry.Index);
    }

    public static void Push(KeraLua.Lua s, Vector3 value)
    {
        *(Vector3*)s.NewUserData(sizeof(Vector3)) = value;
        s.RawGetInteger(LuaRegistry.Index, s_vectorMeta);
        s.SetMetaTable(-2);
    }

    public static void PushTransform(KeraLua.Lua s, Transform transform)
    {
        s_transform = GCHandle.Alloc(transform);
        Marshal.WriteIntPtr(s.NewUserData(IntPtr.Size), GCHandle.ToIntPtr(s_transform));
        s.RawGetInteger(LuaRegistry.Index, s_transformMeta);
        s.SetMetaTable(-2);
    }

    /// <summary>
    /// Throws if no handle is allocated, so PushTransform must come first.
    /// </summary>
    public static void Close() => s_transform.Free();

    static Transform TransformAt(KeraLua.Lua s) => (Transform)GCHandle.FromIntPtr(Marshal.ReadIntPtr(s.ToUserData(1))).Target!;
}
