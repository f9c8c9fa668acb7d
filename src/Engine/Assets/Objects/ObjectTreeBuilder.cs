using System.Reflection;

namespace Engine.Assets;

/// <summary>
/// Makes scene objects from nodes, one object a step, under a parent that keeps them inactive; object
/// references are set once every object exists. A failure names the bundle, the asset and the member.
/// </summary>
sealed class ObjectTreeBuilder
{
    readonly string _bundle;
    readonly string _asset;
    readonly Transform _holder;
    readonly Queue<(ObjectNode Node, Transform Parent)> _pending = new();
    readonly Dictionary<ObjectNode, GameObject> _made = new(ReferenceEqualityComparer.Instance);
    readonly List<(Component Target, MemberValue Value)> _deferred = [];
    readonly List<GameObject> _roots = [];

    public ObjectTreeBuilder(string bundle, string asset, IEnumerable<ObjectNode> roots, Transform parent)
    {
        _bundle = bundle;
        _asset = asset;
        _holder = parent;
        foreach (var root in roots)
        {
            _pending.Enqueue((root, parent));
            Total += root.SelfAndDescendants().Count();
        }
    }

    public int Total { get; }

    public int Made => _made.Count;

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Makes the next object; false once all are made.</summary>
    /// <exception cref="AssetLoadException">A member refused its value.</exception>
    public bool Step()
    {
        if (!_pending.TryDequeue(out var next))
            return false;
        var (node, parent) = next;
        var go = new GameObject(node.Name, node.Transform.Type);
        go.Transform.SetParent(parent, worldPositionStays: false);
        if (parent == _holder)
            _roots.Add(go);
        _made[node] = go;
        go.Layer = node.Layer;
        go.Tag = node.Tag;
        Apply(go.Transform, node.Transform);
        foreach (var component in node.Components)
            Apply(go.AddComponent(component.Type), component);
        if (!node.Active)
            go.SetActive(false);
        foreach (var child in node.Children)
            _pending.Enqueue((child, go.Transform));
        return true;
    }

    /// <summary>Sets the object references, once every object is made; <paramref name="find"/> turns a path into its node.</summary>
    public void ResolveReferences(Func<string, ObjectNode?> find)
    {
        foreach (var (target, member) in _deferred)
            Set(target, member, Resolve(member.Value, find));
    }

    /// <summary>Destroys what has been made, so that a failed build leaves nothing behind.</summary>
    public void DestroyAll()
    {
        foreach (var root in _roots)
            EngineObject.DestroyImmediate(root);
        _made.Clear();
        _roots.Clear();
        _pending.Clear();
    }

    void Apply(Component target, ComponentNode node)
    {
        foreach (var member in node.Members)
        {
            if (member.Value is ObjectReference or DeferredCollection)
                _deferred.Add((target, member));
            else
                Set(target, member, member.Value);
        }
    }

    object? Resolve(object? value, Func<string, ObjectNode?> find) => value switch
    {
        ObjectReference reference => Find(reference, find),
        DeferredCollection collection => ValueParser.MakeCollection(collection.CollectionType, collection.ElementType, [.. collection.Items.Select(i => Resolve(i, find))]),
        _ => value,
    };

    object? Find(ObjectReference reference, Func<string, ObjectNode?> find)
    {
        var go = find(reference.TargetPath) is { } node ? _made.GetValueOrDefault(node) : null;
        if (go is null)
            return null;
        if (reference.TargetType == typeof(GameObject))
            return go;
        return go.GetComponent(reference.TargetType);
    }

    void Set(Component target, MemberValue member, object? value)
    {
        try
        {
            ComponentMembers.Set(member.Member, target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw new AssetLoadException(_bundle, _asset, member.Path, $"{inner.GetType().Name}: {inner.Message}");
        }
        catch (ArgumentException e)
        {
            throw new AssetLoadException(_bundle, _asset, member.Path, e.Message);
        }
    }
}
