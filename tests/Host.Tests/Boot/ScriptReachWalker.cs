/*
 * Turns reflection data into small Lua chunks and runs them to find members that scripts cannot
 * use. Walk chooses the members and a target expression, Reach sends each one to Access or Call,
 * and these build the Lua text that Run executes and judges. Receiver supplies the expression for
 * an instance and Sample the one for a value; both return null when Lua has no way to make it, and
 * that usually ends up as a reported gap. Results are lines of text, and an empty sequence means
 * that the member works.
 */
using System.Reflection;
using Engine;
using LuaBinding;

namespace Host.Tests.Boot;

/// <summary>
/// Reaches the public members of an exposed type from Lua as a script would: reads each field and
/// property, writes a value of its type and then the value read back, and calls each method with
/// sample arguments of the declared types. A host exception from a sample argument is the member's
/// own business; an error of the binding (a type or value scripts cannot pass) is a gap, and so is a
/// parameter type no script value can fill. Members no Lua value could ever fill (by-reference,
/// pointer and span parameters) and the runtime's own members are left out.
/// </summary>
sealed class ScriptReachWalker(LuaEnv env, IReadOnlyList<ScriptTypeEntry> exposed)
{
    /// <summary>
    /// Matched as case-sensitive substrings of the error text. "attempt to" covers Lua's own
    /// errors, such as "attempt to call a nil value". An error containing none of these is taken as
    /// the member's own exception.
    /// </summary>
    static readonly string[] s_bindingErrors =
    [
        "not exposed", "cannot assign", "no overload", "not accessible from scripts", "is not a type scripts can use",
        "cannot be written in Lua", "has no member", "has no static member", "cannot be indexed", "is read-only", "attempt to",
    ];

    /// <summary>Members that end the process or the Lua environment the walk runs in.</summary>
    static readonly HashSet<string> s_endsTheSession = ["UtilsWaper.QuitApplication", "UtilsWaper.restartApp"];

    /// <summary>
    /// Gives the name under CS for an exposed type, and tells whether a type is exposed at all.
    /// ToDictionary throws if a type is listed twice.
    /// </summary>
    readonly Dictionary<Type, string> _names = exposed.ToDictionary(e => e.Type, e => e.Name);

    /// <param name="calls">Whether to call the methods as well; false walks the fields and properties only.</param>
    public IEnumerable<string> Walk(ScriptTypeEntry entry, bool calls)
    {
        Type type = entry.Type;
        string cs = "CS." + entry.Name;
        // This is Lua source, not an object. Run evaluates it again for each member, so a receiver
        // built by a constructor or AddComponent is new each time.
        string? receiver = Receiver(type, cs);
        const BindingFlags Declared = BindingFlags.Public | BindingFlags.DeclaredOnly;
        // Climbs to base types that are not exposed themselves, since their members have no entry
        // of their own. It stops at an exposed base, which is walked under its own name, and at
        // the runtime's types.
        for (Type? t = type; t is not null && !IsRuntimeType(t) && (t == type || !_names.ContainsKey(t)); t = t.BaseType)
        {
            // Static and instance members are fetched separately so that each carries a flag
            // saying which target it needs.
            foreach (var (member, isStatic) in t.GetMembers(Declared | BindingFlags.Static).Select(m => (m, true))
                         .Concat(t.GetMembers(Declared | BindingFlags.Instance).Select(m => (m, false))))
            {
                // The session check uses the name of the entry being walked, not of the declaring
                // type, so a name in that set must be written as scripts see it.
                if (member.IsDefined(typeof(LuaHideAttribute)) || member.GetCustomAttribute<System.ComponentModel.EditorBrowsableAttribute>() is { State: System.ComponentModel.EditorBrowsableState.Never } || s_endsTheSession.Contains($"{entry.Name}.{member.Name}")
                    || (member is MethodInfo method && (!calls || method.GetParameters().Any(p => IsUnfillable(p.ParameterType)))))
                    continue;
                string? target = isStatic ? cs : receiver;
                if (target is null)
                {
                    // Constructors, events and property accessors also come through here; only
                    // fields, properties and ordinary methods are worth a report.
                    if (member is FieldInfo or PropertyInfo or MethodInfo { IsSpecialName: false })
                        yield return $"{entry.Name}.{member.Name}: no instance of {entry.Name} can be made from Lua";
                    continue;
                }
                foreach (string gap in Reach(entry.Name, target, member, isStatic))
                    yield return gap;
            }
        }
    }

    IEnumerable<string> Reach(string typeName, string target, MemberInfo member, bool isStatic)
    {
        string name = $"{typeName}.{member.Name}";
        switch (member)
        {
            case FieldInfo field:
                return Access(name, target, member.Name, field.FieldType, writable: !field.IsInitOnly && !field.IsLiteral && !field.IsSpecialName);
            // Indexers and properties without a public getter fall through to the default case and
            // give no gap. A property with a non-public setter is only read.
            case PropertyInfo { GetMethod.IsPublic: true } property when property.GetIndexParameters().Length == 0:
                return Access(name, target, member.Name, property.PropertyType, writable: property.SetMethod is { IsPublic: true });
            // Special names are property accessors and operators. A method with open generic
            // parameters is passed over because no type argument can be chosen for it here.
            case MethodInfo { IsSpecialName: false, ContainsGenericParameters: false } method when method.Name != "GetType":
                return Call(name, target, method, isStatic);
            default:
                return [];
        }
    }

    IEnumerable<string> Access(string name, string target, string member, Type valueType, bool writable)
    {
        string body = $"local v = target.{member}";
        // A list answers Count and an array Length, so Count is tried under pcall and Length is
        // the fallback. Index 0 is read only when there is an element.
        if (ElementOf(valueType) is not null)
            body += "\nif v ~= nil then local ok, n = pcall(function() return v.Count end)\nif (ok and n or v.Length) > 0 then local first = v[0] end end";
        if (writable)
        {
            // The member name goes along because Sample picks a string by it: a property called
            // Url gets a loopback address.
            if (Sample(valueType, member) is not { } sample)
                return [$"{name}: scripts cannot give a {valueType.Name}"];
            // A host object already in place is written back rather than replaced, as its sample
            // may be nil. An int property X gives "target.X = 1" and then "target.X = v", which
            // puts back the value read first.
            body += $"\ntarget.{member} = {(IsHostReference(valueType) ? $"v ~= nil and v or {sample}" : sample)}\ntarget.{member} = v";
        }
        return Run(name, target, body);
    }

    IEnumerable<string> Call(string name, string target, MethodInfo method, bool isStatic)
    {
        var arguments = new List<string>();
        foreach (var parameter in method.GetParameters())
        {
            if (Sample(parameter.ParameterType, parameter.Name ?? "") is not { } sample)
                return [$"{name}: scripts cannot give a {parameter.ParameterType.Name} for {parameter.Name}"];
            arguments.Add(sample);
        }
        // The colon passes the instance as the hidden first argument; a static method must not get
        // one.
        string call = isStatic ? $"target.{method.Name}({string.Join(", ", arguments)})" : $"target:{method.Name}({string.Join(", ", arguments)})";
        // The parameter types in the reported name tell overloads apart.
        return Run($"{name}({string.Join(", ", method.GetParameters().Select(p => p.ParameterType.Name))})", target, call);
    }

    IEnumerable<string> Run(string name, string target, string body)
    {
        object?[] result;
        try
        {
            // On success pcall returns only true, so select(2, ...) yields nothing. On failure it
            // yields the message, which becomes the single string tested below.
            result = env.DoString($"""
                return select(2, pcall(function()
                local target = {target}
                {body}
                end))
                """, "reach");
        }
        catch (LuaScriptException e)
        {
            // Reached by errors that pcall cannot catch, such as a chunk that does not compile
            // because a member is named like the Lua keyword "end". These count as gaps whatever
            // their text says.
            return [$"{name}: {e.Message}"];
        }
        return result is [string message] && s_bindingErrors.Any(message.Contains) ? [$"{name}: {message}"] : [];
    }

    /// <summary>A Lua expression that makes an instance to work on, or null for a static class.</summary>
    string? Receiver(Type type, string cs)
    {
        // Reflection shows a static class as both abstract and sealed.
        if (type.IsAbstract && type.IsSealed)
            return null;
        // An abstract component cannot be added to an object, so its members are tried on the
        // object's Transform.
        if (typeof(Component).IsAssignableFrom(type))
            return type.IsAbstract ? "CS.GameObject('reach').Transform" : $"CS.GameObject('reach'):AddComponent({cs})";
        if (type == typeof(GameObject))
            return "CS.GameObject('reach')";
        if (type.IsEnum)
            return $"{cs}.{Enum.GetNames(type)[0]}";
        if (type.IsValueType)
            return cs + "()";
        if (type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.PropertyType == type)
            return cs + ".Instance";
        // Constructors come first, then static methods returning the type, each group with the
        // fewest parameters first. A type T whose one maker is a static Parse(string s) gives
        // CS.T.Parse('reach').
        IEnumerable<MethodBase> makers = [.. type.GetConstructors().OrderBy(c => c.GetParameters().Length),
            .. type.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.ReturnType == type).OrderBy(m => m.GetParameters().Length)];
        foreach (var maker in makers)
        {
            var samples = maker.GetParameters().Select(p => Sample(p.ParameterType, p.Name ?? "")).ToList();
            if (samples.All(s => s is not null))
                return $"{cs}{(maker is MethodInfo ? "." + maker.Name : "")}({string.Join(", ", samples)})";
        }
        // The last resort reads a property of a GameObject or component. That calls Receiver again
        // for the giver, but both kinds return earlier in this method, so the recursion ends.
        return GivenByASceneObject(type);
    }

    /// <summary>A type scripts cannot make, read from a property of a scene object or of a component; null when none gives one.</summary>
    string? GivenByASceneObject(Type type) =>
        exposed.Where(e => e.Type == typeof(GameObject) || typeof(Component).IsAssignableFrom(e.Type))
            .Select(e => (Giver: e, Property: e.Type.GetProperties(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(p => p.PropertyType == type)))
            .Where(g => g.Property is not null)
            .Select(g => $"{Receiver(g.Giver.Type, "CS." + g.Giver.Name)}.{g.Property!.Name}")
            .FirstOrDefault();

    /// <summary>A Lua expression of a value scripts can give for <paramref name="type"/>; null when there is none.</summary>
    string? Sample(Type type, string name)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return Sample(underlying, name);
        // Enums must be handled before the type code switch, because their type code is that of
        // the underlying integer and would give a bare 1. An enum that is not exposed has no
        // sample.
        if (type.IsEnum)
            return _names.TryGetValue(type, out var enumName) ? $"CS.{enumName}.{Enum.GetNames(type)[0]}" : null;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return "true";
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32
                or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                return "1";
            case TypeCode.Single or TypeCode.Double or TypeCode.Decimal:
                return "0.5";
            case TypeCode.Char:
                return "'r'";
            case TypeCode.String:
                return TextSample(name);
        }
        if (type == typeof(byte[]) || type == typeof(object))
            return "'reach'";
        if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(LuaFunctionRef))
            return "function() end";
        if (type == typeof(LuaTableRef))
            return "{}";
        if (type == typeof(Type))
            return "CS.Transform";
        // A list is given as a table of one element, so int[] becomes { 1 } and a list of int
        // lists { { 1 } }. With no sample for the element there is none for the list.
        if (ElementOf(type) is { } element)
            return Sample(element, name) is { } item ? $"{{ {item} }}" : null;
        if (type == typeof(GameObject))
            return "CS.GameObject('reach')";
        if (_names.TryGetValue(type, out var exposedName))
        {
            if (typeof(Component).IsAssignableFrom(type))
                return type.IsAbstract ? "CS.GameObject('reach').Transform" : $"CS.GameObject('reach'):AddComponent(CS.{exposedName})";
            if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
                return $"CS.{exposedName}()";
        }
        // Any other reference type is passed as nil. A struct that is not exposed cannot be nil,
        // so it has no sample and is reported.
        return type.IsValueType ? null : "nil";
    }

    /// <summary>Addresses stay on this machine: a name that may be looked up or connected to is a loopback one.</summary>
    static string TextSample(string name)
    {
        string lower = name.ToLowerInvariant();
        if (lower.Contains("url") || lower.Contains("uri"))
            return "'http://127.0.0.1:9/reach'";
        // These are substring matches, so a parameter named "description" also gets the address
        // because it contains "ip".
        if (lower.Contains("ip") || lower.Contains("host") || lower.Contains("addr"))
            return "'127.0.0.1'";
        return "'reach'";
    }

    /// <summary>
    /// Gives the element type of what scripts fill with a table, or null for anything else. A byte
    /// array is excluded because Sample gives it a string, and only the four generic types named
    /// here count, not classes that implement them.
    /// </summary>
    static Type? ElementOf(Type type)
    {
        if (type == typeof(byte[]))
            return null;
        if (type.IsArray)
            return type.GetElementType();
        return type.IsGenericType && type.GetGenericTypeDefinition() is var definition
            && (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IEnumerable<>))
            ? type.GetGenericArguments()[0]
            : null;
    }

    static bool IsRuntimeType(Type type) => type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true;

    static bool IsUnfillable(Type type) => type.IsByRef || type.IsPointer || type.IsByRefLike;

    /// <summary>
    /// True for objects whose current value Access should write back. Strings, functions and lists
    /// are left out, since Sample can make a real value for them.
    /// </summary>
    static bool IsHostReference(Type type) =>
        !type.IsValueType && type != typeof(string) && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type) && ElementOf(type) is null;
}
