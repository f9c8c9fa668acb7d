using Engine;

namespace Core;

/// <summary>Creates scene-surviving objects under one common parent.</summary>
public class ExBehaviour : Behaviour
{
    /// <summary>The transform new objects are placed under, or null for none.</summary>
    public static Transform? parentTransform { get; set; }

    /// <summary>A new object named <paramref name="name"/> (the default name for null) that survives scene loads.</summary>
    public static GameObject CreateSceneObject(string? name)
    {
        var go = new GameObject(name);
        if (!IsNullOrDestroyed(parentTransform))
            go.Transform.SetParent(parentTransform);
        DontDestroyOnLoad(go);
        return go;
    }
}
