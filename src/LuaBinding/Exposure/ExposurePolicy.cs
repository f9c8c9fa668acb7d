using System.ComponentModel;
using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>Decides which members and values scripts may see: nothing that opens the CLR.</summary>
static class ExposurePolicy
{
    static readonly HashSet<string> s_blockedNames = ["GetType", "MemberwiseClone", "Finalize", "ReferenceEquals"];

    /// <summary>Reflection, assemblies and delegates are never handed to scripts.</summary>
    public static bool IsForbidden(Type type) =>
        typeof(MemberInfo).IsAssignableFrom(type)
        || typeof(Assembly).IsAssignableFrom(type)
        || typeof(Module).IsAssignableFrom(type)
        || typeof(ParameterInfo).IsAssignableFrom(type)
        || typeof(Delegate).IsAssignableFrom(type)
        || type.IsPointer
        || type == typeof(IntPtr) || type == typeof(UIntPtr)
        || type.Namespace?.StartsWith("System.Reflection", StringComparison.Ordinal) == true;

    /// <summary>
    /// Blocked names, members marked <see cref="LuaHideAttribute"/>, and members a library that cannot see
    /// that attribute marks as not for its users (<see cref="EditorBrowsableState.Never"/>: the engine's
    /// frame feed from the host, for one).
    /// </summary>
    public static bool IsHidden(MemberInfo member) =>
        s_blockedNames.Contains(member.Name) || member.IsDefined(typeof(LuaHideAttribute), inherit: true)
        || member.GetCustomAttribute<EditorBrowsableAttribute>() is { State: EditorBrowsableState.Never };

    /// <summary>
    /// A parameter scripts can fill: no by-ref, no pointer, no span, no reflection type, except delegates
    /// (callbacks) and <see cref="Type"/>, which only the class proxy of an exposed type fills.
    /// </summary>
    public static bool IsUsableParameter(ParameterInfo parameter)
    {
        Type t = parameter.ParameterType;
        return !t.IsByRef && !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters
            && (typeof(Delegate).IsAssignableFrom(t) || t == typeof(Type) || !IsForbidden(t));
    }

    public static bool IsUsableResult(Type type) =>
        type == typeof(void) || (!IsForbidden(type) && !type.IsByRef && !type.IsByRefLike && !type.ContainsGenericParameters);
}
