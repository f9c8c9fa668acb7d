using System.Reflection;

namespace Engine.Assets;

/// <summary>A value set on a component member; <see cref="Value"/> may hold <see cref="ObjectReference"/>s resolved when the tree is built.</summary>
sealed record MemberValue(MemberInfo Member, object? Value, string Path);

/// <summary>A component of a node: its type and the values of its members, in the order the content gives them.</summary>
sealed record ComponentNode(Type Type, IReadOnlyList<MemberValue> Members, string Path);

/// <summary>A scene object as content describes it, checked against the allow-list and with its asset references loaded.</summary>
sealed record ObjectNode(
    string Name,
    bool Active,
    int Layer,
    string Tag,
    ComponentNode Transform,
    IReadOnlyList<ComponentNode> Components,
    IReadOnlyList<ObjectNode> Children,
    string Path)
{
    /// <summary>This node and its descendants, parents first.</summary>
    public IEnumerable<ObjectNode> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Children)
        {
            foreach (var node in child.SelfAndDescendants())
                yield return node;
        }
    }
}

/// <summary>A reference to a scene object of the same tree, or to one of its components, by path.</summary>
sealed record ObjectReference(string TargetPath, Type TargetType);

/// <summary>An array or list value with <see cref="ObjectReference"/> elements, made once the tree is built.</summary>
sealed record DeferredCollection(Type CollectionType, Type ElementType, object?[] Items);
