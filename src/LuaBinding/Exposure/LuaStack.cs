/*
 * Reads and writes a Lua state's stack through its raw pointer, for callers such as ObjectTable,
 * which finds a known object's userdata with two raw table reads and Replace. Nothing here checks
 * an index or makes stack room, so callers must see to both. SuppressGCTransition makes a .NET
 * garbage collection wait until the call returns, so an import added here must be short and must
 * not raise a Lua error; lua_tolstring, which can allocate, is imported in LuaText without it.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LuaBinding.Exposure;

/// <summary>
/// The Lua C API calls of the hot call path, made without the managed-to-native GC transition.
/// Each only reads or writes stack slots (or reads a table raw): none allocates, raises or calls back
/// into .NET. (Lowering the top could close to-be-closed variables; the host's C functions make none.)
/// </summary>
static unsafe partial class LuaStack
{
    const string Library = "lua54";

    /// <summary>
    /// These must equal Lua's own type codes. Type gives -1 for an index past the top, so a missing
    /// argument is not TypeNil.
    /// </summary>
    public const int TypeNil = 0, TypeBoolean = 1, TypeNumber = 3, TypeString = 4, TypeUserData = 7;

    [LibraryImport(Library, EntryPoint = "lua_type"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int Type(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_gettop"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetTop(IntPtr state);

    [LibraryImport(Library, EntryPoint = "lua_tointegerx"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial long ToIntegerX(IntPtr state, int index, int* isInteger);

    [LibraryImport(Library, EntryPoint = "lua_tonumberx"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial double ToNumberX(IntPtr state, int index, int* isNumber);

    [LibraryImport(Library, EntryPoint = "lua_toboolean"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int ToBoolean(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_touserdata"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void* ToUserData(IntPtr state, int index);

    /// <summary>
    /// For a full userdata this is its block size, which ObjectTable compares with its cell size
    /// before reading the memory.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_rawlen"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial ulong RawLength(IntPtr state, int index);

    /// <summary>
    /// Pushes the value, or nil for an absent key, and returns its type, so even a miss leaves a
    /// slot to pop.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_rawgeti"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int RawGetInteger(IntPtr state, int index, long key);

    [LibraryImport(Library, EntryPoint = "lua_rotate"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void Rotate(IntPtr state, int index, int n);

    [LibraryImport(Library, EntryPoint = "lua_settop"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void SetTop(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_setmetatable"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int SetMetaTable(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_pushinteger"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void PushInteger(IntPtr state, long value);

    [LibraryImport(Library, EntryPoint = "lua_pushnumber"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void PushNumber(IntPtr state, double value);

    [LibraryImport(Library, EntryPoint = "lua_pushboolean"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void PushBoolean(IntPtr state, int value);

    /// <summary>
    /// The null flag drops the conversion's success, so a value that cannot convert reads as 0: 3.0
    /// gives 3, but 3.5 gives 0.
    /// </summary>
    public static long ToInteger(IntPtr state, int index) => ToIntegerX(state, index, null);

    public static double ToNumber(IntPtr state, int index) => ToNumberX(state, index, null);

    /// <summary>Pops the values above <paramref name="index"/> after moving the top one there.</summary>
    public static void Replace(IntPtr state, int index)
    {
        // Rotating by -1 brings the value at index to the top and shifts those above it down one;
        // SetTop(-2) then drops that value alone. With a, b and index -2, the stack becomes b, a
        // and then b.
        Rotate(state, index, -1);
        SetTop(state, -2);
    }
}
