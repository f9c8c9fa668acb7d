using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using KeraLua;
using Color = Engine.Color;

namespace LuaBinding.Exposure;

/// <summary>
/// Reads and assigns a property or field whose type <see cref="ValueCells"/> carries, straight
/// between the member and the cell: no box on the way in or out.
/// </summary>
abstract class ValueMember
{
    public abstract void Push(LuaMarshal marshal, Lua s, object? target);

    /// <summary>Assigns the cell at <paramref name="index"/>; false, assigning nothing, when it is not a cell of the member's type.</summary>
    public abstract bool TrySet(Lua s, object? target, int index);

    /// <summary>Null unless the member's type is carried and the member lives on a class or is static (a struct's member would be set on a copy).</summary>
    public static ValueMember? TryCreate(MemberInfo member, Type valueType, bool isStatic, bool writable)
    {
        if (!ValueCells.Carries(valueType) || (!isStatic && member.DeclaringType!.IsValueType))
            return null;
        Type typed = typeof(ValueMember<>).MakeGenericType(valueType);
        return (ValueMember)Activator.CreateInstance(typed, member, isStatic, writable)!;
    }
}

sealed class ValueMember<T> : ValueMember where T : unmanaged
{
    readonly Func<object?, T> _get;
    readonly Action<object?, T>? _set;

    public ValueMember(MemberInfo member, bool isStatic, bool writable)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        Expression? owner = isStatic ? null : Expression.Convert(target, member.DeclaringType!);
        MemberExpression access = member is PropertyInfo p ? Expression.Property(owner, p) : Expression.Field(owner, (FieldInfo)member);
        _get = Expression.Lambda<Func<object?, T>>(access, target).Compile();
        if (writable)
            _set = Expression.Lambda<Action<object?, T>>(Expression.Assign(access, value), target, value).Compile();
    }

    public override void Push(LuaMarshal marshal, Lua s, object? target) => marshal.PushValue(s, _get(target));

    public override bool TrySet(Lua s, object? target, int index)
    {
        if (_set is null || !ValueCells.TryRead(s.Handle, index, out T value))
            return false;
        _set(target, value);
        return true;
    }
}
