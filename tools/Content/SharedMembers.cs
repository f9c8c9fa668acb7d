using System.Reflection;
using LuaBinding;

namespace Tools.Content;

/// <summary>
/// The instance members listed types share through a base type <c>CS</c> does not list (every behaviour
/// has <c>Enabled</c>), which the reference lists once with that base instead of with each type; those
/// every object has (<c>Equals</c>, <c>GetHashCode</c>, <c>ToString</c>) are told once in the conventions.
/// A member a type overrides stays with the type, except a hash code, which means nothing to a script.
/// </summary>
sealed class SharedMembers
{
    readonly HashSet<Type> _listed;
    readonly Dictionary<Type, List<ScriptMember>> _byBase = [];

    public SharedMembers(IReadOnlyList<ScriptTypeEntry> types)
    {
        _listed = [.. types.Select(t => t.Type)];
        var users = types.SelectMany(t => t.Members.Where(IsInstanceMember).Select(m => (Type: t.Type, Base: m.Member?.DeclaringType)))
            .Where(p => p.Base is { IsClass: true } b && b != p.Type && !_listed.Contains(b) && !IsEveryObjects(b))
            .GroupBy(p => p.Base!)
            .Where(g => g.Select(p => p.Type).Distinct().Count() > 1);
        foreach (var group in users)
            _byBase[group.Key] = [];
        foreach (var member in types.SelectMany(t => t.Members).Where(m => IsInstanceMember(m) && m.Member?.DeclaringType is { } d && _byBase.ContainsKey(d)))
        {
            var shared = _byBase[member.Member!.DeclaringType!];
            if (!shared.Any(m => m.Signature == member.Signature))
                shared.Add(member);
        }
    }

    /// <summary>The unlisted bases whose members are listed with them, by name.</summary>
    public IEnumerable<(Type Base, IReadOnlyList<ScriptMember> Members)> Bases =>
        _byBase.OrderBy(b => b.Key.Name, StringComparer.Ordinal).Select(b => (b.Key, (IReadOnlyList<ScriptMember>)b.Value));

    /// <summary>The shared bases of <paramref name="type"/>, nearest first.</summary>
    public IEnumerable<Type> BasesOf(Type type)
    {
        for (Type? t = type.BaseType; t is not null && !_listed.Contains(t); t = t.BaseType)
        {
            if (_byBase.ContainsKey(t))
                yield return t;
        }
    }

    /// <summary>Whether the member is listed elsewhere than with <paramref name="type"/>.</summary>
    public bool IsListedElsewhere(ScriptTypeEntry type, ScriptMember member) =>
        IsInstanceMember(member) && member.Member?.DeclaringType is { } d
        && ((d != type.Type && (IsEveryObjects(d) || _byBase.ContainsKey(d))) || member.Member is MethodInfo { Name: "GetHashCode" });

    static bool IsEveryObjects(Type type) => type == typeof(object) || type == typeof(ValueType);

    static bool IsInstanceMember(ScriptMember member) => member.Signature[0] is '.' or ':';
}
