using Engine;
using Host;

namespace Core;

/// <summary>
/// A component that exists once per process and survives scene loads. It is found in the loaded
/// scenes or created on first use, on an object named "_sm_dont_" and the class name. A second copy,
/// for example in a boot scene loaded again, destroys its own object and never runs.
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour where T : PersistentSingleton<T>
{
    /// <summary>The start of the name of the object a copy made on first use is put on.</summary>
    public const string HolderPrefix = "_sm_dont_";

    protected static T? _instance;

    /// <summary>The one of the process: the one found in the loaded scenes, or one made on a new object that survives scene loads.</summary>
    public static T Instance
    {
        get
        {
            if (!IsNullOrDestroyed(_instance))
                return _instance;
            _instance = World.Current.FindObjectOfType<T>();
            if (_instance is null)
            {
                var holder = new GameObject(HolderName);
                _instance = (T)holder.AddComponent(typeof(T));
            }
            return _instance;
        }
    }

    static string HolderName => HolderPrefix + typeof(T).Name;

    /// <summary>The creation hook; overrides call it first.</summary>
    protected override void Awake()
    {
        if (IsNullOrDestroyed(_instance))
        {
            _instance = (T)this;
            DontDestroyOnLoad(GameObject);
        }
        else if (_instance != this)
        {
            // Disabled at once so that the copy gets no start or frame before its object goes.
            Enabled = false;
            Destroy(GameObject);
        }
    }

    /// <summary>Returns the manager's run-time state to what construction gives; used on restart and quit.</summary>
    public virtual void clearInfo() => XDebug.Log("PersistentSingleton virtual clearInfo: " + HolderName);
}
