using Engine;

namespace Core;

/// <summary>
/// A component that exists once per scene: found or created on first use; the most recently created
/// copy wins. It does not survive scene loads.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    protected static T? _instance;

    /// <summary>The one of the scene: the one found in the loaded scenes, or one made on a new object.</summary>
    public static T Instance
    {
        get
        {
            if (!IsNullOrDestroyed(_instance))
                return _instance;
            _instance = World.Current.FindObjectOfType<T>() ?? (T)new GameObject().AddComponent(typeof(T));
            return _instance;
        }
    }

    /// <summary>The creation hook; overrides call it first.</summary>
    protected override void Awake() => _instance = (T)this;
}
