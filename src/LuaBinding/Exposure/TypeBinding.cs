using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>
/// What scripts can reach of one type: its methods, properties, fields, constructors, indexer and
/// operators, each worked out once. Types that were not registered get an empty binding, so their
/// instances pass through scripts as opaque values; arrays and lists get their members (an indexable
/// view) without a name under <c>CS</c>.
/// </summary>
sealed class TypeBinding
{
    TypeBinding(int id, Type type, string name, bool isRegistered, bool isListed)
    {
        Id = id;
        Type = type;
        Name = name;
        IsRegistered = isRegistered;
        IsListed = isListed;
    }

    public int Id { get; }

    public Type Type { get; }

    /// <summary>The name scripts know the type by: its registration name, else its CLR name.</summary>
    public string Name { get; }

    /// <summary>True when scripts reach the members of the type's instances.</summary>
    public bool IsRegistered { get; }

    /// <summary>True for a type exposed under <c>CS</c> by name.</summary>
    public bool IsListed { get; }

    public Dictionary<string, MethodGroup> Methods { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Properties and fields share this table, so one name can lead to only one of them.
    /// </summary>
    public Dictionary<string, MemberAccessor> Properties { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, MethodGroup> StaticMethods { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, MemberAccessor> StaticProperties { get; } = new(StringComparer.Ordinal);

    /// <summary>Public names that exist but are kept from scripts, for a clear refusal.</summary>
    public HashSet<string> Blocked { get; } = new(StringComparer.Ordinal);

    public HashSet<string> StaticBlocked { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Null for an opaque binding, for an abstract type, interface or static class, and for a class
    /// without a usable public constructor.
    /// </summary>
    public MethodGroup? Constructors { get; private set; }

    /// <summary>The indexer's getter; an array's element getter, from 0, for an array.</summary>
    public MethodGroup? IndexGetter => Methods.GetValueOrDefault(Type.IsArray ? "Get" : "get_Item");

    /// <summary>
    /// Null when there is no usable public setter, as with a read-only indexer.
    /// </summary>
    public MethodGroup? IndexSetter => Methods.GetValueOrDefault(Type.IsArray ? "Set" : "set_Item");

    /// <summary>Operator overloads by <see cref="OperatorCode"/>; empty when the type has none.</summary>
    public Overload[][] Operators { get; } = [.. OperatorTable.All.Select(_ => Array.Empty<Overload>())];

    /// <summary>
    /// One cache per operator code, parallel to Operators. The overloads must not change once a
    /// cache has remembered one, or it would return a stale overload.
    /// </summary>
    public ResolutionCache[] OperatorResolutions { get; } = [.. OperatorTable.All.Select(_ => new ResolutionCache())];

    /// <summary>Registry reference of the metatable of this type's instances.</summary>
    public int InstanceMetatable { get; set; }

    public static TypeBinding Opaque(int id, Type type) => new(id, type, type.Name, isRegistered: false, isListed: false);

    public static TypeBinding Registered(int id, Type type, string name)
    {
        var binding = new TypeBinding(id, type, name, isRegistered: true, isListed: true);
        binding.Collect();
        return binding;
    }

    /// <summary>The binding of an array or list that no registration names: its members, no class proxy.</summary>
    public static TypeBinding CollectionView(int id, Type type, string name)
    {
        var binding = new TypeBinding(id, type, name, isRegistered: true, isListed: false);
        binding.Collect();
        return binding;
    }

    /// <summary>Arrays and lists, which scripts read as indexable views whatever their element type.</summary>
    public static bool IsCollection(Type type) =>
        type.IsArray ? type.GetArrayRank() == 1 : type.IsGenericType && type.GetGenericTypeDefinition() is var d
            && (d == typeof(List<>) || d == typeof(System.Collections.ObjectModel.ReadOnlyCollection<>));

    void Collect()
    {
        const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;
        const BindingFlags Static = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

        AddMethods(Type.GetMethods(Instance).Where(m => (!m.IsSpecialName || IsIndexerAccessor(m)) && !IsCompilerMade(m)), isStatic: false, Methods, Blocked);
        AddMethods(Type.GetMethods(Static).Where(m => !m.IsSpecialName && !IsSystemBase(m.DeclaringType)), isStatic: true, StaticMethods, StaticBlocked);
        AddAccessors(Type.GetProperties(Instance), Type.GetFields(Instance), Properties, Blocked);
        AddAccessors(Type.GetProperties(Static).Where(p => !IsSystemBase(p.DeclaringType)), Type.GetFields(Static).Where(f => !IsSystemBase(f.DeclaringType)),
            StaticProperties, StaticBlocked);

        foreach (var (code, method, _, _) in OperatorTable.All)
        {
            int arity = OperatorTable.IsUnary(code) ? 1 : 2;
            Operators[(int)code] = [.. Type.GetMethods(Static)
                .Where(m => m.Name == method && m.IsSpecialName && m.GetParameters().Length == arity)
                .Select(Overload.TryCreate).OfType<Overload>()];
        }

        if (!Type.IsAbstract)
        {
            List<Overload> constructors = [.. Type.GetConstructors().Select(Overload.TryCreate).OfType<Overload>()];
            if (Type.IsValueType && !constructors.Any(c => c.Parameters.Length == 0))
                constructors.Add(Overload.StructDefault(Type));
            if (constructors.Count > 0)
                Constructors = new MethodGroup(Name, isStatic: true, Type, [.. constructors]);
        }
    }

    /// <summary>A member the compiler writes under a name no source can spell, such as a record's <c>&lt;Clone&gt;$</c>.</summary>
    static bool IsCompilerMade(MemberInfo member) => member.Name.StartsWith('<');

    void AddMethods(IEnumerable<MethodInfo> methods, bool isStatic, Dictionary<string, MethodGroup> into, HashSet<string> blocked)
    {
        foreach (var byName in methods.GroupBy(m => m.Name))
        {
            // TryCreate gives null for a method it refuses, and OfType drops the nulls. The name
            // is blocked only when nothing is left: with one of three overloads accepted, it stays
            // callable with that one.
            Overload[] overloads = [.. byName.Select(Overload.TryCreate).OfType<Overload>()];
            if (overloads.Length == 0)
                blocked.Add(byName.Key);
            else
                into[byName.Key] = new MethodGroup($"{Name}.{byName.Key}", isStatic, Type, overloads);
        }
    }

    void AddAccessors(IEnumerable<PropertyInfo> properties, IEnumerable<FieldInfo> fields, Dictionary<string, MemberAccessor> into, HashSet<string> blocked)
    {
        foreach (var property in properties)
        {
            // Indexers are reached through the get_Item and set_Item methods instead.
            if (property.GetIndexParameters().Length != 0)
                continue;
            // TryAdd keeps the first accessor found for a name, and properties run before fields,
            // so a property wins over a field of the same name elsewhere in the hierarchy.
            if (MemberAccessor.TryCreate(Name, property) is { } accessor)
                into.TryAdd(property.Name, accessor);
            else
                blocked.Add(property.Name);
        }
        foreach (var field in fields)
        {
            if (MemberAccessor.TryCreate(Name, field) is { } accessor)
                into.TryAdd(field.Name, accessor);
            else
                blocked.Add(field.Name);
        }
    }

    /// <summary>
    /// The parameter counts tell an indexer from a plain property named Item, whose getter takes no
    /// parameter and whose setter takes only the value.
    /// </summary>
    static bool IsIndexerAccessor(MethodInfo m) =>
        m.Name is "get_Item" or "set_Item" && m.GetParameters().Length >= (m.Name == "get_Item" ? 1 : 2);

    static bool IsSystemBase(Type? declaring) =>
        declaring == typeof(object) || declaring == typeof(ValueType) || declaring == typeof(Enum);
}
