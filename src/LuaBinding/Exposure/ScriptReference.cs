/*
 * Turns a list of type bindings into reference entries, one per listed type, that hold the
 * signatures scripts can use. Each entry is built by walking the binding's constructors, static
 * members, instance members and operators, leaving out what an exposed base type already shows.
 * Every parameter, result and value type passes through TypeName, which maps it to a script-side
 * name. When it has to fall back to a type that no listed name or built-in word covers, it notes
 * that type in a shared list, which Member empties into the entry just made.
 */
using System.Globalization;
using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>Writes what the bindings of the exposed types offer as Lua-style signatures.</summary>
sealed class ScriptReference(IReadOnlyList<TypeBinding> bindings)
{
    /// <summary>
    /// Filled once at construction, so a binding listed later has no name here. ToDictionary throws
    /// if two listed bindings share a type.
    /// </summary>
    readonly Dictionary<Type, string> _names = bindings.Where(b => b.IsListed).ToDictionary(b => b.Type, b => b.Name);

    public IReadOnlyList<ScriptTypeEntry> Describe() =>
        [.. bindings.Where(b => b.IsListed).OrderBy(b => b.Name, StringComparer.Ordinal).Select(Describe)];

    ScriptTypeEntry Describe(TypeBinding binding)
    {
        string cs = "CS." + binding.Name;
        Type? exposedBase = ExposedBase(binding.Type);
        // Drops a member declared on the exposed base or above it. With A exposed, B : A not
        // exposed and C : B, the entry for C keeps what B declares, since B is not assignable from
        // A. An override counts as declared by the overriding type, so it is listed again.
        bool Own(Type? declaring) => exposedBase is null || declaring is null || !declaring.IsAssignableFrom(exposedBase);
        IEnumerable<Overload> OwnOverloads(IEnumerable<Overload> overloads) => overloads.Where(o => Own(o.Member?.DeclaringType));

        // The runtime has no static flag for types: a C# static class is compiled as abstract and
        // sealed.
        bool isStatic = binding.Type.IsAbstract && binding.Type.IsSealed;
        bool isEnum = binding.Type.IsEnum;
        var members = new List<ScriptMember>();
        // An enum lists its values, each of the enum's type; the members every value has are the same for
        // all of them, and its default value is its 0, so neither is listed with it.
        if (binding.Constructors is { } constructors && !isEnum)
            members.AddRange(constructors.Overloads.Select(o => Member(cs + Parameters(o), o.Member)));
        members.AddRange(Sorted(binding.StaticProperties).Where(p => Own(p.Value.DeclaringType))
            .Select(p => Member(isEnum ? $"{cs}.{p.Key}" : $"{cs}.{p.Key}: {Accessor(p.Value)}", p.Value.Member)));
        members.AddRange(Sorted(binding.StaticMethods).SelectMany(m => OwnOverloads(m.Value.Overloads).Select(o => Member($"{cs}.{m.Key}{Signature(o)}", o.Member))));
        // A static class has no instances, so the instance members every object has are of no use.
        if (!isStatic && !isEnum)
        {
            members.AddRange(Sorted(binding.Properties).Where(p => Own(p.Value.DeclaringType)).Select(p => Member($".{p.Key}: {Accessor(p.Value)}", p.Value.Member)));
            members.AddRange(Sorted(binding.Methods).Where(m => !binding.Type.IsArray)
                .SelectMany(m => OwnOverloads(m.Value.Overloads).Select(o => Member(IndexerForm(m.Key, o) ?? $":{m.Key}{Signature(o)}", o.Member))));
        }
        // The operator code is the index into the binding's array, so entries follow the order of
        // the table.
        foreach (var (code, _, _, symbol) in OperatorTable.All)
            members.AddRange(OwnOverloads(binding.Operators[(int)code]).Select(o => Member(Operator(symbol, o), o.Member)));
        string kind = binding.Type.IsEnum ? "enum" : binding.Type.IsValueType ? "struct" : isStatic ? "static class" : "class";
        return new ScriptTypeEntry(binding.Name, binding.Type, kind, exposedBase is null ? null : _names[exposedBase], members);
    }

    /// <summary>Types that signatures name but <c>CS</c> does not list, met since the last member was made.</summary>
    readonly List<UnlistedType> _mentioned = [];

    /// <summary>
    /// The signature argument is built just before the call, so the types noted by then belong to
    /// this member. Building two signatures before calling this would credit the first one's types
    /// to the wrong member.
    /// </summary>
    ScriptMember Member(string signature, MemberInfo? member)
    {
        // The list is copied before it is cleared, as the same instance serves the next member.
        var entry = new ScriptMember(signature, member, [.. _mentioned.Distinct()]);
        _mentioned.Clear();
        return entry;
    }

    /// <summary>The nearest base type that is exposed too, whose members the reference lists there.</summary>
    Type? ExposedBase(Type type)
    {
        // Starts above the type itself, otherwise a listed type would be its own base and lose its
        // members.
        for (Type? t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (_names.ContainsKey(t))
                return t;
        }
        return null;
    }

    static IEnumerable<KeyValuePair<string, T>> Sorted<T>(Dictionary<string, T> members) => members.OrderBy(m => m.Key, StringComparer.Ordinal);

    string Accessor(MemberAccessor accessor) => TypeName(accessor.ValueSpec.Type) + (accessor.CanWrite ? "" : " (read-only)");

    /// <summary>
    /// Null tells the caller to use the ordinary method form. A setter's last parameter is the
    /// assigned value, so set_Item(int index, string value) reads [index: integer] = string.
    /// </summary>
    string? IndexerForm(string name, Overload overload) => name switch
    {
        "get_Item" => $"[{ParameterList(overload)}] → {Result(overload)}",
        "set_Item" => $"[{ParameterList(overload, skipLast: true)}] = {TypeName(overload.Parameters[^1].Type)}",
        _ => null,
    };

    string Operator(string symbol, Overload overload)
    {
        var operands = overload.Parameters.Select(p => TypeName(p.Type)).ToArray();
        // A symbol with the "unary " prefix loses it here: "unary -" on a type listed as Vec gives
        // -Vec.
        string expression = operands.Length == 1 ? $"{symbol.Replace("unary ", "")}{operands[0]}" : $"{operands[0]} {symbol} {operands[1]}";
        return expression + " → " + Result(overload);
    }

    string Signature(Overload overload) => Parameters(overload) + (overload.ReturnsValue ? " → " + Result(overload) : "");

    string Parameters(Overload overload) => "(" + ParameterList(overload) + ")";

    string ParameterList(Overload overload, bool skipLast = false)
    {
        // An overload without a member shows no parameters. skipLast needs at least one parameter,
        // since the range throws on an empty array.
        var parameters = overload.Member?.GetParameters() ?? [];
        var shown = skipLast ? parameters[..^1] : parameters;
        // For int count = 3 this gives count: integer = 3.
        return string.Join(", ", shown.Select(p => $"{NameOf(p)}: {TypeName(p.ParameterType)}{(p.HasDefaultValue ? " = " + LuaValue(p.DefaultValue) : "")}"));
    }

    /// <summary>A parameter's default as a script writes it.</summary>
    string LuaValue(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        string text => $"\"{text}\"",
        Enum e when _names.TryGetValue(e.GetType(), out var name) => $"CS.{name}.{e}",
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The parameter's name; an array's constructor has unnamed ones, its length and its arrays' length.</summary>
    static string NameOf(ParameterInfo p) => p.Name is { Length: > 0 } name ? name : p.Position == 0 ? "length" : "innerLength";

    string Result(Overload overload) => overload.Member switch
    {
        MethodInfo method => TypeName(method.ReturnType),
        ConstructorInfo constructor => TypeName(constructor.DeclaringType!),
        _ => "value",
    };

    /// <summary>
    /// The order of the tests matters, because several types satisfy more than one.
    /// </summary>
    string TypeName(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return TypeName(underlying) + "|nil";
        // Comes before the built-in words, so a listed enum shows its own name and only an
        // unlisted one becomes integer.
        if (_names.TryGetValue(type, out var name))
            return name;
        // A byte array must be caught before the array case, which would call it integer[].
        if (type == typeof(string) || type == typeof(byte[]))
            return "string";
        if (type == typeof(bool))
            return "boolean";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return "number";
        // bool, float and double are primitives too, so they have to be handled above.
        if (type.IsPrimitive || type.IsEnum)
            return "integer";
        if (type == typeof(object))
            return "any";
        if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(LuaFunctionRef))
            return "function";
        if (type == typeof(LuaTableRef))
            return "table";
        if (type == typeof(Type))
            return "class";
        // Array itself answers false to IsArray, so it needs its own test.
        if (type == typeof(Array))
            return "array";
        if (type.IsArray)
            return TypeName(type.GetElementType()!) + "[]";
        // (int, string) becomes {integer, string}.
        if (type.IsValueType && typeof(System.Runtime.CompilerServices.ITuple).IsAssignableFrom(type))
            return "{" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + "}";
        // A list interface takes a sequence, and a collection the host gives back reads as a list.
        if ((type.IsInterface && ParameterSpec.ElementOf(type) is not null) || (type.IsGenericType && TypeBinding.IsCollection(type)))
            return $"List<{TypeName(type.GetGenericArguments()[0])}>";
        // The CLR name of a generic type ends in a backtick and its arity: Dictionary`2 of string
        // and int becomes Dictionary<string, integer>. Unlisted arguments are noted by the nested
        // calls.
        string unlisted = type.IsGenericType ? $"{type.Name.Split('`')[0]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>" : type.Name;
        _mentioned.Add(new UnlistedType(unlisted, type));
        return unlisted;
    }
}
