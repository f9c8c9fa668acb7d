using System.Numerics;
using System.Reflection;
using KeraLua;
using Color = Engine.Color;

namespace LuaBinding.Exposure;

/// <summary>
/// The small value types scripts pass around most (vectors, rotations, colours) as userdata that
/// carry the value in their own bytes: pushing or reading one boxes nothing and takes no entry in
/// the <see cref="ObjectTable"/>, and Lua frees it as any of its own values. The cell is a magic
/// word and the type's index, then the value.
/// </summary>
static unsafe class ValueCells
{
    const int Magic = 0x4C425654;
    const int Header = 8;

    static readonly Type[] s_types = [typeof(Vector2), typeof(Vector3), typeof(Quaternion), typeof(Color)];
    static readonly int[] s_floats = [2, 3, 4, 4];

    static class Kind<T>
    {
        public static readonly int Index = Array.IndexOf(s_types, typeof(T));
    }

    public static bool Carries(Type type) => Array.IndexOf(s_types, type) >= 0;

    public static void Push<T>(Lua s, in T value, int metatableRef) where T : unmanaged
    {
        var cell = (int*)s.NewUserData(Header + sizeof(T));
        cell[0] = Magic;
        cell[1] = Kind<T>.Index;
        *(T*)((byte*)cell + Header) = value;
        IntPtr state = s.Handle;
        LuaStack.RawGetInteger(state, (int)LuaRegistry.Index, metatableRef);
        LuaStack.SetMetaTable(state, -2);
    }

    /// <summary>Pushes <paramref name="value"/> as a cell when its type is carried; false otherwise.</summary>
    public static bool TryPushBoxed(Lua s, object value, int metatableRef)
    {
        switch (value)
        {
            case Vector2 v:
                Push(s, v, metatableRef);
                return true;
            case Vector3 v:
                Push(s, v, metatableRef);
                return true;
            case Quaternion q:
                Push(s, q, metatableRef);
                return true;
            case Color c:
                Push(s, c, metatableRef);
                return true;
            default:
                return false;
        }
    }

    public static bool TryRead<T>(IntPtr state, int index, out T value) where T : unmanaged
    {
        int* cell = CellAt(state, index);
        bool ok = cell != null && cell[1] == Kind<T>.Index && LuaStack.RawLength(state, index) == (ulong)(Header + sizeof(T));
        value = ok ? *(T*)((byte*)cell + Header) : default;
        return ok;
    }

    /// <summary>True when the value at <paramref name="index"/> is a cell; <paramref name="value"/> is its value, boxed.</summary>
    public static bool TryGetBoxed(IntPtr state, int index, out object? value)
    {
        value = null;
        int* cell = CellAt(state, index);
        if (cell == null)
            return false;
        byte* bytes = (byte*)cell + Header;
        value = cell[1] switch
        {
            0 => *(Vector2*)bytes,
            1 => *(Vector3*)bytes,
            2 => *(Quaternion*)bytes,
            _ => *(Color*)bytes,
        };
        return true;
    }

    /// <summary>Writes a changed copy of a cell's value (a field assigned on it) back into the cell.</summary>
    public static void WriteBack(IntPtr state, int index, object value)
    {
        int* cell = CellAt(state, index);
        if (cell == null)
            return;
        byte* bytes = (byte*)cell + Header;
        switch (value)
        {
            case Vector2 v when cell[1] == Kind<Vector2>.Index:
                *(Vector2*)bytes = v;
                break;
            case Vector3 v when cell[1] == Kind<Vector3>.Index:
                *(Vector3*)bytes = v;
                break;
            case Quaternion q when cell[1] == Kind<Quaternion>.Index:
                *(Quaternion*)bytes = q;
                break;
            case Color c when cell[1] == Kind<Color>.Index:
                *(Color*)bytes = c;
                break;
        }
    }

    /// <summary>
    /// Where a float member of a carried type (X to W of the vectors and the rotation, R to A of the
    /// colour) lies in a cell: the type's index and the byte offset in the value; null for other members.
    /// </summary>
    public static CellFloat? FloatMember(MemberInfo member)
    {
        var type = member is FieldInfo field ? field.FieldType : (member as PropertyInfo)?.PropertyType;
        int kind = Array.IndexOf(s_types, member.DeclaringType);
        if (type != typeof(float) || kind < 0 || member.Name.Length != 1)
            return null;
        int place = (kind == Kind<Color>.Index ? "RGBA" : "XYZW").IndexOf(member.Name[0]);
        return place >= 0 && place < s_floats[kind] ? new CellFloat(kind, place * sizeof(float)) : null;
    }

    /// <summary>Reads the float member <paramref name="member"/> out of the cell at <paramref name="index"/>; false when that is no cell of the member's type.</summary>
    public static bool TryReadFloat(IntPtr state, int index, CellFloat member, out float value)
    {
        int* cell = CellAt(state, index);
        bool ok = cell != null && cell[1] == member.Kind && LuaStack.RawLength(state, index) == (ulong)(Header + sizeof(float) * s_floats[member.Kind]);
        value = ok ? *(float*)((byte*)cell + Header + member.Offset) : 0;
        return ok;
    }

    static int* CellAt(IntPtr state, int index)
    {
        if (LuaStack.Type(state, index) != LuaStack.TypeUserData)
            return null;
        ulong length = LuaStack.RawLength(state, index);
        if (length < Header + 8 || length > Header + 16)
            return null;
        var cell = (int*)LuaStack.ToUserData(state, index);
        return cell != null && cell[0] == Magic && (uint)cell[1] < (uint)s_types.Length ? cell : null;
    }
}

/// <summary>A float member's place in a value cell: the carried type's index and the byte offset in the value.</summary>
readonly record struct CellFloat(int Kind, int Offset);
