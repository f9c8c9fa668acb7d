/*
 * Finds the one-line description of a reflected member in the XML files that hold documentation
 * comments. SummaryOf is the way in: it tries the member's own entry through Own, then
 * VectorSummaries, then related members such as the generic definition, the overridden method or
 * an accessor's property, calling itself on most of them. Own joins two halves, the id that Id
 * spells and the table that Summaries gives for the member's assembly. Read fills a table when it
 * is first needed and the instance keeps it, so reusing one instance avoids parsing the files
 * again. An id that differs from the file's by one character raises no error; the summary is
 * simply missing.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tools.Content;

/// <summary>
/// The summaries of the documentation comments the compiler wrote beside each assembly (Name.xml), as
/// one line of plain text a member's entry in the scripting reference can carry.
/// </summary>
sealed partial class DocumentationComments
{
    /// <summary>
    /// Filled by Summaries as assemblies are met. An assembly without a file gets an empty table,
    /// so it is not looked for again. Framework assemblies have no entry here, since they share
    /// _framework.
    /// </summary>
    readonly Dictionary<Assembly, Dictionary<string, string>> _byAssembly = [];

    /// <summary>
    /// The one-line summary of <paramref name="member"/>, or null when it has none. An override without
    /// one has the summary of the nearest method it overrides that has one, and an operator's overloads share the one of the
    /// overload that has it; a member of a generic type made for one element type (<c>List&lt;int&gt;</c>) has
    /// the one of the generic type's member. What the compiler writes without a source (a record's
    /// equality) is described as it behaves.
    /// </summary>
    public string? SummaryOf(MemberInfo member) => Own(member) ?? VectorSummaries.Of(member) ?? member switch
    {
        _ when GenericDefinitionOf(member) is { } definition => SummaryOf(definition),
        MethodInfo { Name: "Equals" or "op_Equality" } equality when equality.IsDefined(typeof(CompilerGeneratedAttribute)) =>
            "Whether the two have equal fields.",
        MethodInfo { Name: "ToString" } text when text.IsDefined(typeof(CompilerGeneratedAttribute)) =>
            "The type's name and its fields, as `Name { Field = value, ... }`.",
        MethodInfo method when method.GetBaseDefinition() is var root && root != method => SummaryOf(OverriddenBy(method) ?? root),
        MethodInfo { IsSpecialName: true } accessor when accessor.DeclaringType!.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .FirstOrDefault(p => p.GetMethod == accessor || p.SetMethod == accessor) is { } owner => SummaryOf(owner),
        PropertyInfo property when property.GetMethod?.GetBaseDefinition().DeclaringType is { } declaring && declaring != property.DeclaringType
            && declaring.GetProperty(property.Name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly) is { } overridden
            => SummaryOf(overridden),
        MethodInfo { IsSpecialName: true } op when op.Name.StartsWith("op_", StringComparison.Ordinal) =>
            op.DeclaringType!.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name == op.Name).Select(Own).FirstOrDefault(s => s is not null),
        _ => null,
    };

    /// <summary>The nearest base class's declaration of the method <paramref name="method"/> overrides.</summary>
    static MethodInfo? OverriddenBy(MethodInfo method)
    {
        // Name alone could pick the wrong overload; an override has the same parameter types as
        // the method it overrides, so these settle it.
        Type[] parameters = [.. method.GetParameters().Select(p => p.ParameterType)];
        // Starts at the base type: starting at the declaring type would find the method itself,
        // and SummaryOf would call itself without end. With DeclaredOnly each turn sees one
        // class's own methods, so the nearest declaration wins, and SummaryOf climbs further from
        // there if that one has no summary either.
        for (Type? t = method.DeclaringType?.BaseType; t is not null; t = t.BaseType)
        {
            if (t.GetMethod(method.Name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly, parameters) is { } declared)
                return declared;
        }
        // SummaryOf then goes on with the root definition instead.
        return null;
    }

    /// <summary>
    /// A member of `List&lt;int&gt;` and its counterpart in `List&lt;T&gt;` have the same metadata
    /// token, which tells overloads apart without comparing parameter types. Tokens are unique only
    /// within one module, hence the second test. The result is null for a member whose declaring
    /// type is not a constructed generic, and this ends the recursion in SummaryOf once it has
    /// reached the definition.
    /// </summary>
    static MemberInfo? GenericDefinitionOf(MemberInfo member) =>
        member.DeclaringType is { IsConstructedGenericType: true } type
            ? type.GetGenericTypeDefinition().GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)
                .FirstOrDefault(m => m.MetadataToken == member.MetadataToken && m.Module == member.Module)
            : null;

    /// <summary>
    /// The summary written for exactly this member, without any fallback. Null when the member has
    /// no assembly to look in, is of a kind Id does not spell (an event), or has no entry.
    /// </summary>
    string? Own(MemberInfo member)
    {
        // A type is asked for its own assembly first, because a type that is not nested has no
        // DeclaringType.
        var assembly = (member as Type ?? member.DeclaringType)?.Assembly;
        return assembly is not null && Id(member) is { } id && Summaries(assembly).TryGetValue(id, out var text) ? text : null;
    }

    // The framework's own comments ship with its reference assemblies in the SDK, not beside the runtime's.
    static readonly string[] s_frameworkFiles = ["System.Runtime.xml", "System.Numerics.Vectors.xml", "System.Collections.xml"];

    /// <summary>
    /// One table for all of s_frameworkFiles, read once. It is empty, not null, when the reference
    /// folder is not found, so the search is not repeated.
    /// </summary>
    Dictionary<string, string>? _framework;

    Dictionary<string, string> Summaries(Assembly assembly)
    {
        if (IsFramework(assembly))
            return _framework ??= Read(FrameworkReferenceFolder() is { } folder ? s_frameworkFiles.Select(f => Path.Combine(folder, f)) : []);
        // Location is empty for an assembly loaded from bytes, which leaves no path to derive;
        // otherwise `Engine.dll` leads to `Engine.xml` in the same folder.
        if (!_byAssembly.TryGetValue(assembly, out var summaries))
            _byAssembly[assembly] = summaries = Read(assembly.Location.Length > 0 ? [Path.ChangeExtension(assembly.Location, ".xml")] : []);
        return summaries;
    }

    /// <summary>
    /// Judged by folder, not by name: whatever lies beside the assembly that declares `object`
    /// counts as the framework's.
    /// </summary>
    static bool IsFramework(Assembly assembly) =>
        Path.GetDirectoryName(assembly.Location) == Path.GetDirectoryName(typeof(object).Assembly.Location);

    // <dotnet>/shared/Microsoft.NETCore.App/<version>/ → <dotnet>/packs/Microsoft.NETCore.App.Ref/<newest of the major>/ref/net<major>.0/
    static string? FrameworkReferenceFolder()
    {
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        // Three steps up from the version folder: past `Microsoft.NETCore.App`, past `shared`, to
        // the dotnet root.
        string packs = Path.GetFullPath(Path.Combine(runtime, "..", "..", "..", "packs", "Microsoft.NETCore.App.Ref"));
        int major = Environment.Version.Major;
        // The dot in the search pattern keeps major 1 from matching 10. Folders are ordered as
        // versions, since as text a patch 10 would come before a patch 9. A name Version cannot
        // parse, such as a preview's, counts as 0.0 and is taken only if no other parses. The two
        // inner GetDirectoryName calls climb from `ref/net<major>.0` back to the version folder.
        return Directory.Exists(packs)
            ? Directory.EnumerateDirectories(packs, major + ".*").Select(d => Path.Combine(d, "ref", $"net{major}.0"))
                .Where(Directory.Exists).OrderBy(d => Version.TryParse(Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(d))), out var v) ? v : new Version()).LastOrDefault()
            : null;
    }

    static Dictionary<string, string> Read(IEnumerable<string> files)
    {
        var summaries = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing file is skipped, but one that is not well-formed XML throws out of SummaryOf.
        foreach (string file in files.Where(File.Exists))
        {
            foreach (var element in XDocument.Load(file).Descendants("member"))
            {
                // An entry with no summary or a blank one is left out, so that SummaryOf sees null
                // and tries its fallbacks. When several files hold the same id, the first file's
                // text stays.
                if (element.Attribute("name")?.Value is { } name && element.Element("summary") is { } summary && PlainText(summary) is { Length: > 0 } text)
                    summaries.TryAdd(name, text);
            }
        }
        return summaries;
    }

    /// <summary>
    /// Walks the nodes instead of taking the element's Value, because `see` and `paramref` keep
    /// their text in attributes. Elements without a case of their own, such as `para`, are
    /// flattened by recursion, and an XML comment adds nothing.
    /// </summary>
    static string PlainText(XElement summary)
    {
        var text = new StringBuilder();
        foreach (var node in summary.Nodes())
        {
            text.Append(node switch
            {
                XText t => t.Value,
                XElement { Name.LocalName: "see" or "seealso" } e => "`" + (e.Attribute("langword")?.Value ?? ShortName(e.Attribute("cref")?.Value ?? e.Attribute("href")?.Value ?? "")) + "`",
                XElement { Name.LocalName: "xref" } e => "`" + ShortName(e.Attribute("uid")?.Value ?? "") + "`",
                XElement { Name.LocalName: "paramref" or "typeparamref" } e => "`" + e.Attribute("name")?.Value + "`",
                XElement { Name.LocalName: "c" } e => "`" + e.Value + "`",
                XElement e => PlainText(e),
                _ => "",
            });
        }
        // The comments are written for C#; scripts know null as nil.
        return NullWord().Replace(Spaces().Replace(text.ToString(), " ").Trim(), "nil");
    }

    // "M:Engine.Input.GetKey(Engine.KeyCode)" → "GetKey"; "T:Engine.Input" → "Input".
    static string ShortName(string cref)
    {
        // Traced: "M:Engine.Pool`1.#ctor(System.Int32)" loses its prefix, then its parameter list,
        // then everything up to the last dot, which leaves "#ctor" and so "constructor". The
        // parameters must go before the split, because their type names contain dots too.
        string name = cref.Contains(':', StringComparison.Ordinal) ? cref[(cref.IndexOf(':', StringComparison.Ordinal) + 1)..] : cref;
        int parameters = name.IndexOf('(', StringComparison.Ordinal);
        if (parameters >= 0)
            name = name[..parameters];
        name = name.Split('.')[^1].Split('`')[0];
        return name == "#ctor" ? "constructor" : name;
    }

    /// <summary>
    /// Line breaks count as white space, so a summary wrapped over several lines becomes one.
    /// </summary>
    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();

    /// <summary>
    /// Whole words only and case-sensitive: "nullable" and "Null" stay as they are.
    /// </summary>
    [GeneratedRegex(@"\bnull\b")]
    private static partial Regex NullWord();

    /// <summary>The member's documentation id, as the compiler names it in the file.</summary>
    static string? Id(MemberInfo member) => member switch
    {
        Type type => "T:" + TypeId(type),
        PropertyInfo property => $"P:{TypeId(property.DeclaringType!)}.{property.Name}"
            + (property.GetIndexParameters() is { Length: > 0 } indexes ? "(" + string.Join(",", indexes.Select(p => ParameterId(p.ParameterType))) + ")" : ""),
        FieldInfo field => $"F:{TypeId(field.DeclaringType!)}.{field.Name}",
        MethodBase method => $"M:{TypeId(method.DeclaringType!)}.{(method is ConstructorInfo ? "#ctor" : method.Name)}"
            + (method.IsGenericMethod ? "``" + method.GetGenericArguments().Length : "")
            + (method.GetParameters() is { Length: > 0 } parameters ? "(" + string.Join(",", parameters.Select(p => ParameterId(p.ParameterType))) + ")" : ""),
        _ => null,
    };

    /// <summary>
    /// Name keeps the arity mark, so `List&lt;int&gt;` and `List&lt;T&gt;` both give
    /// "System.Collections.Generic.List`1" and a constructed type finds its definition's entry
    /// directly.
    /// </summary>
    static string TypeId(Type type) =>
        type.IsNested ? TypeId(type.DeclaringType!) + "." + type.Name : (type.Namespace is { } ns ? ns + "." : "") + type.Name;

    /// <summary>
    /// Spells a type as it stands in an id's parameter list, where generic arguments are written
    /// out, unlike in TypeId. An `out int[]` parameter is taken apart from the outside in and gives
    /// "System.Int32[]@".
    /// </summary>
    static string ParameterId(Type type)
    {
        if (type.IsByRef)
            return ParameterId(type.GetElementType()!) + "@";
        if (type.IsArray)
            return ParameterId(type.GetElementType()!) + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        // One backtick for a parameter of the type, two for one of the method, then its position
        // from 0: a generic method's second type parameter is "``1".
        if (type.IsGenericParameter)
            return (type.DeclaringMethod is null ? "`" : "``") + type.GenericParameterPosition;
        // For example, `Dictionary<string, int>` gives
        // "System.Collections.Generic.Dictionary{System.String,System.Int32}": the arity mark is
        // dropped and braces stand for the angle brackets.
        if (type.IsGenericType)
        {
            string outer = type.IsNested ? ParameterId(type.DeclaringType!) + "." : (type.Namespace is { } ns ? ns + "." : "");
            return outer + type.Name.Split('`')[0] + "{" + string.Join(",", type.GetGenericArguments().Select(ParameterId)) + "}";
        }
        return type.IsNested ? ParameterId(type.DeclaringType!) + "." + type.Name : (type.Namespace is { } n ? n + "." : "") + type.Name;
    }
}
