using System.Runtime.InteropServices;
using KeraLua;

namespace LuaBinding.Modules;

/// <summary>
/// Ties a managed object to a Lua full userdata so that raw functions can reach it through their first
/// upvalue. The handle lives as long as Lua keeps the userdata; its <c>__gc</c> releases it.
/// </summary>
static class ManagedUpvalue
{
    const string MetatableName = "LuaBinding.ManagedUpvalue";

    static readonly LuaFunction s_collect = Collect;

    /// <summary>Pushes a userdata that holds <paramref name="target"/>.</summary>
    public static void Push(Lua state, object target)
    {
        IntPtr block = state.NewUserData(IntPtr.Size);
        Marshal.WriteIntPtr(block, GCHandle.ToIntPtr(GCHandle.Alloc(target)));
        if (state.NewMetaTable(MetatableName))
        {
            state.PushCFunction(s_collect);
            state.SetField(-2, "__gc");
            state.PushBoolean(false);
            state.SetField(-2, "__metatable");
        }
        state.SetMetaTable(-2);
    }

    /// <summary>The object held by the first upvalue of the running function, or null once it was released.</summary>
    public static T? Get<T>(Lua state) where T : class => Get<T>(state, Lua.UpValueIndex(1));

    /// <summary>The object held by the userdata at <paramref name="index"/>, or null when there is none.</summary>
    public static T? Get<T>(Lua state, int index) where T : class
    {
        IntPtr block = state.TestUserData(index, MetatableName);
        if (block == IntPtr.Zero)
            return null;
        IntPtr handle = Marshal.ReadIntPtr(block);
        return handle == IntPtr.Zero ? null : GCHandle.FromIntPtr(handle).Target as T;
    }

    static int Collect(IntPtr luaState)
    {
        try
        {
            var state = Lua.FromIntPtr(luaState);
            IntPtr block = state?.TestUserData(1, MetatableName) ?? IntPtr.Zero;
            if (block == IntPtr.Zero)
                return 0;
            IntPtr handle = Marshal.ReadIntPtr(block);
            Marshal.WriteIntPtr(block, IntPtr.Zero);
            if (handle != IntPtr.Zero)
                GCHandle.FromIntPtr(handle).Free();
        }
        catch (Exception)
        {
            // A finalizer has nobody to report to.
        }
        return 0;
    }
}
