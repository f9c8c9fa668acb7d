using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Assets;

/// <summary>
/// The members content may set on a component: public, readable and writable properties and public
/// writable fields declared by the component's own classes (not by the engine's object bases).
/// </summary>
static class ComponentMembers
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> s_members = new();

    /// <summary>The member named <paramref name="name"/>, compared without case; null when there is none.</summary>
    public static MemberInfo? Find(Type type, string name) =>
        s_members.GetOrAdd(type, Collect).GetValueOrDefault(name);

    public static Type TypeOf(MemberInfo member) => member switch
    {
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => throw new ArgumentException("Not a property or field.", nameof(member)),
    };

    public static void Set(MemberInfo member, object target, object? value)
    {
        switch (member)
        {
            case PropertyInfo p:
                p.SetValue(target, value);
                break;
            case FieldInfo f:
                f.SetValue(target, value);
                break;
        }
    }

    static Dictionary<string, MemberInfo> Collect(Type type)
    {
        var members = new Dictionary<string, MemberInfo>(StringComparer.OrdinalIgnoreCase);
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var property in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (property.CanRead && property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0 && property.Name != nameof(Transform.Parent))
                    members.TryAdd(property.Name, property);
            }
            foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly)
                    members.TryAdd(field.Name, field);
            }
        }
        return members;
    }
}
