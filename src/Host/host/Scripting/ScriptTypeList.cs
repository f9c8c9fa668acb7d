using Engine;
using Engine.Assets;
using LuaBinding;

namespace Host;

/// <summary>
/// An area's types as scripts and content reach them, one line each: <see cref="Expose{T}"/> for scripts,
/// <see cref="Placeable{T}"/> for scripts and for prefabs and scenes, <see cref="ContentOnly{T}"/> for
/// prefabs and scenes alone. Scripts know a type as <c>CS.</c> and its name (<see cref="ScriptName"/>).
/// </summary>
public sealed class ScriptTypeList
{
    readonly List<(Type Type, bool Scripts, bool Content)> _entries = [];

    /// <summary>Scripts reach <typeparamref name="T"/>.</summary>
    public ScriptTypeList Expose<T>() => Add(typeof(T), scripts: true, content: false);

    /// <summary>Scripts reach <paramref name="type"/>: the form for a static class, which cannot be a type argument.</summary>
    public ScriptTypeList Expose(Type type) => Add(type, scripts: true, content: false);

    /// <summary>Scripts reach the component <typeparamref name="T"/>, and prefabs and scenes may carry it.</summary>
    public ScriptTypeList Placeable<T>() where T : Component, new() => Add(typeof(T), scripts: true, content: true);

    /// <summary>Prefabs and scenes may carry the component <typeparamref name="T"/>; scripts do not see it.</summary>
    public ScriptTypeList ContentOnly<T>() where T : Component, new() => Add(typeof(T), scripts: false, content: true);

    /// <summary>Takes the entries of <paramref name="lists"/>, in their order.</summary>
    public ScriptTypeList Include(params IEnumerable<ScriptTypeList> lists)
    {
        foreach (var list in lists)
            _entries.AddRange(list._entries);
        return this;
    }

    /// <summary>Exposes the types scripts reach to <paramref name="env"/>, each under its <see cref="ScriptName"/>.</summary>
    public void ExposeTo(LuaEnv env)
    {
        foreach (var (type, _, _) in _entries.Where(e => e.Scripts))
            env.Expose(type, ScriptName(type));
    }

    /// <summary>Puts the components content may carry on the engine's allow-list.</summary>
    public void AllowInContent()
    {
        foreach (var (type, _, _) in _entries.Where(e => e.Content))
            SceneObjectTypes.Register(type);
    }

    /// <summary>
    /// The name scripts know <paramref name="type"/> by: its own, after its outer type's for a nested type
    /// ("ScrollRect.MovementKind"); an array's and a list's from their element ("Int32Array", "Vector2List").
    /// </summary>
    public static string ScriptName(Type type) =>
        type.IsArray ? ScriptName(type.GetElementType()!) + "Array"
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? ScriptName(type.GetGenericArguments()[0]) + "List"
        : type.IsGenericType ? throw new ArgumentException($"{type.Name} has no script name: of the generic types only lists are exposed.", nameof(type))
        : type.IsNested ? ScriptName(type.DeclaringType!) + "." + type.Name
        : type.Name;

    ScriptTypeList Add(Type type, bool scripts, bool content)
    {
        _entries.Add((type, scripts, content));
        return this;
    }
}
