using Engine.SceneManagement;

namespace Engine;

/// <summary>A scene object: a name, an active flag, a layer, a tag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>The name of an object made without one.</summary>
    public const string DefaultName = "New Game Object";
    /// <summary>The tag of an object that has none.</summary>
    public const string Untagged = "Untagged";

    readonly List<Component> _components = [];
    Transform _transform;

    /// <summary>Creates a scene object with a plain transform at the root of the active scene.</summary>
    public GameObject(string? name = null)
        : this(name, new Transform())
    {
    }

    /// <summary>
    /// Creates a scene object with one component of type <paramref name="component"/>; a transform type,
    /// such as a UI rectangle, becomes the object's transform.
    /// </summary>
    public GameObject(string? name, Type component)
        : this(name, TransformFor(component))
    {
        // A transform type was already built and attached by the chained constructor, and
        // AddComponent would reject it with an exception.
        if (!typeof(Transform).IsAssignableFrom(component))
            AddComponent(component);
    }

    /// <summary>The transform of a new object made with <paramref name="component"/>; checked before the object exists.</summary>
    static Transform TransformFor(Type component)
    {
        // This runs while the constructor arguments are evaluated, so an unsuitable type throws
        // before the world has been given a root.
        if (!typeof(Component).IsAssignableFrom(component) || component.IsAbstract || component.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{component.Name} cannot be added as a component.", nameof(component));
        return typeof(Transform).IsAssignableFrom(component) ? (Transform)Activator.CreateInstance(component)! : new Transform();
    }

    GameObject(string? name, Transform transform)
    {
        Name = name ?? DefaultName;
        _transform = transform;
        // Attaching comes before AddRoot because the transform's GameObject throws without an
        // owner. The transform is listed directly, since the AddComponent overload that takes a
        // type refuses transforms.
        transform.Attach(this);
        _components.Add(transform);
        World.Current.AddRoot(this);
    }

    /// <summary>Creates a scene object whose transform is a <typeparamref name="TTransform"/>, such as a UI rectangle.</summary>
    public static GameObject Create<TTransform>(string? name = null) where TTransform : Transform, new() => new(name, new TTransform());

    internal static GameObject CreateWith(string name, Transform transform) => new(name, transform);

    /// <summary>The object's transform: its place in the hierarchy and in space.</summary>
    public Transform Transform => _transform;

    /// <summary>Whether the object itself is active, whatever its parents are.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Whether the object and all its parents are active, so that its components run.</summary>
    public bool ActiveInHierarchy => ActiveSelf && (_transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>The object's layer (0 … 31), which cameras and raycasts filter by.</summary>
    public int Layer { get; set; }

    /// <summary>The object's tag.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; internal set; } = null!;

    internal IReadOnlyList<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a new component of <paramref name="type"/> (`CS.Image`, ...) and returns it.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        // The owner is set before registration, so a behaviour can already reach its scene object
        // when the world receives it.
        component.Attach(this);
        _components.Add(component);
        // Behaviours on asset objects are attached and listed but not registered with the world
        // here.
        if (component is Behaviour behaviour && !World.Current.IsAssetObject(this))
            World.Current.RegisterBehaviour(behaviour);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Only lists the component: unlike AddComponent, it neither sets the owner nor registers a
    /// behaviour.
    /// </summary>
    internal void AttachClonedComponent(Component component) => _components.Add(component);

    public T? GetComponent<T>() where T : class
    {
        // The earliest added match wins. T may be an interface, and destroyed components still in
        // the list are passed over.
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    /// <summary>The object's first component of <paramref name="type"/>, or nil.</summary>
    public Component? GetComponent(Type type) => _components.FirstOrDefault(c => type.IsInstanceOfType(c) && !c.IsDestroyed);

    public T[] GetComponents<T>() where T : class
    {
        // Counting first gives an array of the exact size without a temporary list; both passes
        // must use the same test, or slots would stay null or the index overrun.
        int count = 0;
        foreach (var c in _components)
        {
            if (c is T && !c.IsDestroyed)
                count++;
        }
        if (count == 0)
            return [];
        var found = new T[count];
        int next = 0;
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                found[next++] = match;
        }
        return found;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>Components of this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectComponentsInChildren(found, includeInactive);
        return [.. found];
    }

    /// <summary>Adds what <see cref="GetComponentsInChildren{T}"/> finds to <paramref name="found"/>, allocating nothing else.</summary>
    internal void CollectComponentsInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        // Ancestors are checked once here, so the recursion below needs to look only at each
        // object's own flag.
        if (includeInactive || ActiveInHierarchy)
            Collect(this, includeInactive, found);

        static void Collect(GameObject go, bool includeInactive, List<T> found)
        {
            // An inactive object cuts off its whole subtree, even children whose own flag is set.
            if (!includeInactive && !go.ActiveSelf)
                return;
            foreach (var c in go._components)
            {
                if (c is T match && !c.IsDestroyed)
                    found.Add(match);
            }
            var children = go.Transform.Children;
            // Indexing avoids the enumerator that foreach would allocate through the read-only
            // interface.
            for (int i = 0; i < children.Count; i++)
                Collect(children[i].GameObject, includeInactive, found);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object, then climbs to the root, and takes no account of
        // active flags.
        for (var t = _transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Activates or deactivates the object, and with it its children.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed)
            return;
        // The flag changes before the world is told, so ActiveInHierarchy already gives the new
        // answer during the refresh.
        ActiveSelf = value;
        World.Current.RefreshActivation(this);
    }

    /// <summary>The first active scene object named <paramref name="name"/> in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.Current.FindObject(name);

    /// <summary>Clones <paramref name="original"/> with its descendants and components.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => World.Current.Clone(original, parent);
}
