namespace LuaBinding.Exposure;

/// <summary>The overloads of one name that scripts call as a single function.</summary>
sealed class MethodGroup(string displayName, bool isStatic, Type declaringType, Overload[] overloads)
{
    /// <summary>"Type.Method", for messages.</summary>
    public string DisplayName { get; } = displayName;

    public bool IsStatic { get; } = isStatic;

    /// <summary>The type an instance receiver must have.</summary>
    public Type DeclaringType { get; } = declaringType;

    public Overload[] Overloads { get; } = overloads;

    public ResolutionCache Resolutions { get; } = new();
}
