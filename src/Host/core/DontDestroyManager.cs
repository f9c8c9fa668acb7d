using Engine;
using Engine.Diagnostics;

namespace Core;

/// <summary>A registry of scene objects that are destroyed together.</summary>
public sealed class DontDestroyManager : PersistentSingleton<DontDestroyManager>
{
    readonly Dictionary<GameObject, bool> _dontObject = [];

    public IReadOnlyDictionary<GameObject, bool> dontObject => _dontObject;

    /// <summary>Registers <paramref name="go"/>; registering it twice throws.</summary>
    public void addDontObject(GameObject go)
    {
        if (go == GameObject)
        {
            EngineLog.Info("your self dont add    ..............................");
            return;
        }
        _dontObject.Add(go, true);
    }

    public void removeDontObject(GameObject go)
    {
        _dontObject.Remove(go);
        Destroy(go);
    }

    /// <summary>Destroys every registered object and then the manager; the next <c>Instance</c> is a fresh one.</summary>
    public void removeAll()
    {
        foreach (var go in _dontObject.Keys)
        {
            EngineLog.Info("++++++++++" + go);
            Destroy(go);
        }
        _dontObject.Clear();
        Destroy(GameObject);
        // The object goes at the end of the frame; until then it must be neither handed out nor found.
        Enabled = false;
        if (_instance == this)
            _instance = null;
    }
}
