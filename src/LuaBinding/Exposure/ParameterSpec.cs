/*
 * Sorts a .NET type into the kind of Lua value that fills it and keeps what that conversion needs.
 * For strips a nullable wrapper and decides whether nil is accepted, then the constructor picks
 * the kind through KindOf and, from it, either builds the spec of the element type or looks up
 * implicit operators by reflection. No property changes after construction. MemberAccessor calls
 * IsSupported before it builds a spec for a member.
 */
using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>A parameter (or assignable member) as the marshaller sees it, worked out once.</summary>
sealed class ParameterSpec
{
    /// <summary>
    /// Expects a type already stripped by For; a nullable one would be classed as Host.
    /// </summary>
    ParameterSpec(Type type, bool acceptsNil, bool hasDefault, object? defaultValue)
    {
        Type = type;
        Kind = KindOf(type);
        AcceptsNil = acceptsNil;
        HasDefault = hasDefault;
        DefaultValue = defaultValue;
        // Elements go through For again, so int[][] nests two sequences, and List<int?> gets an
        // Element of type int that accepts nil.
        if (Kind == ValueKind.Sequence)
            Element = For(ElementOf(type)!);
        else if (Kind == ValueKind.Host)
        {
            // The int operator is used only when there is none for long, so the method found may
            // take a narrower range than a Lua integer has.
            FromInteger = ImplicitFrom(type, typeof(long)) ?? ImplicitFrom(type, typeof(int));
            FromFloat = ImplicitFrom(type, typeof(double));
            FromString = ImplicitFrom(type, typeof(string));
        }
    }

    /// <summary>The target type (the underlying type of a nullable).</summary>
    public Type Type { get; }

    public ValueKind Kind { get; }

    public bool AcceptsNil { get; }

    /// <summary>The element of an array or list, which each value of a Lua sequence fills.</summary>
    public ParameterSpec? Element { get; }

    public bool HasDefault { get; }

    /// <summary>
    /// Null can be a real default, so HasDefault must be checked first.
    /// </summary>
    public object? DefaultValue { get; }

    /// <summary>Implicit conversions of a host type from Lua integers, floats and strings.</summary>
    public MethodInfo? FromInteger { get; }

    public MethodInfo? FromFloat { get; }

    public MethodInfo? FromString { get; }

    /// <summary>
    /// Built from runtime names: int[] shows as "int32[]" and IReadOnlyList&lt;float&gt; as
    /// "List&lt;single&gt;". A nullable shows like its underlying type.
    /// </summary>
    public string DisplayName => Kind switch
    {
        ValueKind.Host or ValueKind.Enum => Type.Name,
        ValueKind.Sequence => Type.IsArray ? Element!.DisplayName + "[]" : $"List<{Element!.DisplayName}>",
        _ => Type.Name.ToLowerInvariant(),
    };

    /// <summary>
    /// Without a default, reflection returns a marker object such as DBNull, so null is stored
    /// instead.
    /// </summary>
    public static ParameterSpec ForParameter(ParameterInfo p) =>
        For(p.ParameterType, p.HasDefaultValue, p.HasDefaultValue ? p.DefaultValue : null);

    public static ParameterSpec For(Type type, bool hasDefault = false, object? defaultValue = null)
    {
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return new ParameterSpec(underlying, acceptsNil: true, hasDefault, defaultValue);
        // Reference types accept nil whatever their nullable annotation says, as that is not part
        // of the runtime type.
        return new ParameterSpec(type, acceptsNil: !type.IsValueType, hasDefault, defaultValue);
    }

    /// <summary>False for parameter types no Lua value can fill (an abstract delegate, say).</summary>
    public static bool IsSupported(Type type)
    {
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        return t != typeof(Delegate) && t != typeof(MulticastDelegate);
    }

    static ValueKind KindOf(Type t)
    {
        // Must come before the type code test, because an enum reports the code of its underlying
        // integer type.
        if (t.IsEnum)
            return ValueKind.Enum;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Boolean:
                return ValueKind.Boolean;
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32
                or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                return ValueKind.Integer;
            case TypeCode.Single or TypeCode.Double or TypeCode.Decimal:
                return ValueKind.Float;
            case TypeCode.String:
                return ValueKind.String;
            case TypeCode.Char:
                return ValueKind.Char;
        }
        // Must come before the ElementOf test, which would class byte[] as a sequence of integers.
        if (t == typeof(byte[]))
            return ValueKind.Bytes;
        if (t == typeof(Type))
            return ValueKind.ExposedType;
        if (t == typeof(object))
            return ValueKind.Object;
        if (t == typeof(LuaFunctionRef))
            return ValueKind.Function;
        if (t == typeof(LuaTableRef))
            return ValueKind.Table;
        if (typeof(Delegate).IsAssignableFrom(t))
            return ValueKind.Delegate;
        if (ElementOf(t) is not null)
            return ValueKind.Sequence;
        // Whatever is left lands here, including structs, dictionaries and arrays of more than one
        // dimension.
        return ValueKind.Host;
    }

    /// <summary>
    /// List&lt;T&gt; implements each of these, which lets NewCollection make a List&lt;T&gt; for
    /// them; an interface added here must keep that true.
    /// </summary>
    static readonly Type[] s_listInterfaces =
        [typeof(IList<>), typeof(ICollection<>), typeof(IEnumerable<>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>)];

    /// <summary>The element type of a one-dimensional array, a <see cref="List{T}"/> or one of its interfaces; null for anything else.</summary>
    public static Type? ElementOf(Type t)
    {
        if (t.IsArray)
            return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (!t.IsGenericType || t.ContainsGenericParameters)
            return null;
        Type definition = t.GetGenericTypeDefinition();
        // The definition must match exactly: a class derived from List<int> gives null, since a
        // plain List<int> could not be assigned to it.
        return definition == typeof(List<>) || s_listInterfaces.Contains(definition) ? t.GetGenericArguments()[0] : null;
    }

    /// <summary>An empty collection of <see cref="Type"/> to fill with <paramref name="count"/> elements.</summary>
    public System.Collections.IList NewCollection(int count) =>
        Type.IsArray
            ? Array.CreateInstance(ElementOf(Type)!, count)
            : (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(ElementOf(Type)!), count)!;

    /// <summary>
    /// The return type check leaves out operators that convert from the target to another type. The
    /// parameter must match exactly, so no numeric widening is considered.
    /// </summary>
    static MethodInfo? ImplicitFrom(Type target, Type source) =>
        target.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .FirstOrDefault(m => m.Name == "op_Implicit" && m.ReturnType == target
                && m.GetParameters() is [{ } p] && p.ParameterType == source);
}
