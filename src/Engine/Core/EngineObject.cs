using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Base of everything the engine owns: scene objects and their components.</summary>
public abstract class EngineObject
{
    static int s_nextInstanceId;

    /// <summary>A number no other object of this run has; a copy gets a new one.</summary>
    public int InstanceId { get; private set; } = NextInstanceId();

    static int NextInstanceId() => Interlocked.Increment(ref s_nextInstanceId);

    /// <summary>A field-by-field copy with its own identity, used when cloning scene objects.</summary>
    internal EngineObject CloneShallow()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = NextInstanceId();
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>The object's name; a component's is its scene object's.</summary>
    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed; it must not be used after that.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The destroyed-object test: true for null and for destroyed objects.</summary>
    public static bool IsNullOrDestroyed([NotNullWhen(false)] EngineObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>Destroys a scene object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!IsNullOrDestroyed(obj))
            World.Current.ScheduleDestroy(obj);
    }

    /// <summary>Destroys a scene object or a component at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsNullOrDestroyed(obj))
            World.Current.DestroyNow(obj);
    }

    /// <summary>Marks the root of <paramref name="go"/> as surviving scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => World.Current.MarkSurvivingSceneLoads(go);

    /// <summary>The name and the type, as "Coin (GameObject)".</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";
}
