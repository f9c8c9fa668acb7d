namespace Engine;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;

    /// <summary>The scene object it is attached to; an error for one that belongs to no object.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>Its object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set => GameObject.Name = value;
    }

    /// <summary>Its object's tag.</summary>
    public string Tag => GameObject.Tag;

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>The object's name and the component's type, as "Coin (SpriteRenderer)".</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";
}
