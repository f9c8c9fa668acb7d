using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>A property or field that scripts read and, when writable, assign.</summary>
sealed class MemberAccessor
{
    readonly Func<object?, object?> _get;
    readonly Action<object?, object?>? _set;
    ValueMember? _value;
    bool _valueBuilt;
    CellFloat? _cellFloat;
    bool _cellFloatBuilt;

    MemberAccessor(string displayName, MemberInfo member, bool isStatic, Type valueType, Func<object?, object?> get, Action<object?, object?>? set)
    {
        DisplayName = displayName;
        Member = member;
        IsStatic = isStatic;
        DeclaringType = member.DeclaringType!;
        ValueSpec = ParameterSpec.For(valueType);
        _get = get;
        _set = set;
    }

    public string DisplayName { get; }

    /// <summary>The property or field read and assigned.</summary>
    public MemberInfo Member { get; }

    public bool IsStatic { get; }

    public Type DeclaringType { get; }

    public ParameterSpec ValueSpec { get; }

    public bool CanWrite => _set is not null;

    public object? Get(object? target) => _get(target);

    /// <summary>
    /// Check CanWrite first: on a read-only member the delegate is null and the call fails.
    /// </summary>
    public void Set(object? target, object? value) => _set!(target, value);

    /// <summary>The unboxed access of a member whose value travels as a value cell, built at first use; null for other members.</summary>
    public ValueMember? Value
    {
        get
        {
            if (!_valueBuilt)
            {
                _value = ValueMember.TryCreate(Member, ValueSpec.Type, IsStatic, CanWrite);
                _valueBuilt = true;
            }
            return _value;
        }
    }

    /// <summary>Where the member lies in a value cell, for a float member of a carried type; built at first use.</summary>
    public CellFloat? CellFloat
    {
        get
        {
            if (!_cellFloatBuilt)
            {
                _cellFloat = IsStatic ? null : ValueCells.FloatMember(Member);
                _cellFloatBuilt = true;
            }
            return _cellFloat;
        }
    }

    /// <summary>Values scripts may hold, and callbacks, which take a Lua function and read back as it.</summary>
    static bool IsReachableValue(Type type) => !ExposurePolicy.IsForbidden(type) || typeof(Delegate).IsAssignableFrom(type);

    public static MemberAccessor? TryCreate(string typeName, PropertyInfo property)
    {
        if (property.GetIndexParameters().Length != 0 || property.GetMethod is not { IsPublic: true } getter
            || ExposurePolicy.IsHidden(property) || !IsReachableValue(property.PropertyType)
            || !ParameterSpec.IsSupported(property.PropertyType) || property.PropertyType.IsByRef)
            return null;
        var get = MethodInvoker.Create(getter);
        MethodInvoker? set = property.SetMethod is { IsPublic: true } setter ? MethodInvoker.Create(setter) : null;
        return new MemberAccessor($"{typeName}.{property.Name}", property, getter.IsStatic, property.PropertyType,
            target => get.Invoke(target),
            set is null ? null : (target, value) => set.Invoke(target, value));
    }

    public static MemberAccessor? TryCreate(string typeName, FieldInfo field)
    {
        if (ExposurePolicy.IsHidden(field) || !IsReachableValue(field.FieldType) || !ParameterSpec.IsSupported(field.FieldType))
            return null;
        // An enum value's own field would rewrite the shared boxed value.
        bool writable = !field.IsInitOnly && !field.IsLiteral && !field.DeclaringType!.IsEnum;
        return new MemberAccessor($"{typeName}.{field.Name}", field, field.IsStatic, field.FieldType,
            field.GetValue,
            writable ? field.SetValue : null);
    }
}
