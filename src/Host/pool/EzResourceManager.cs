using Engine;
using Engine.Diagnostics;

namespace Pooling;

/// <summary>Owns the named pools; made on first use on an object that survives scene loads.</summary>
public sealed class EzResourceManager : Behaviour
{
    /// <summary>The name of the object the manager lives on.</summary>
    public const string ObjectName = "EzResourceManager";

    static EzResourceManager? s_instance;

    /// <summary>The pools by name.</summary>
    public Dictionary<string, Pool> poolDict = new(StringComparer.Ordinal);

    /// <summary>The manager, made on first use.</summary>
    public static EzResourceManager Instance
    {
        get
        {
            if (IsNullOrDestroyed(s_instance))
            {
                var holder = new GameObject(ObjectName);
                s_instance = holder.AddComponent<EzResourceManager>();
                DontDestroyOnLoad(holder);
            }
            return s_instance;
        }
    }

    /// <summary>Makes the pool <paramref name="poolName"/> of <paramref name="size"/> copies of <paramref name="prefab"/>, unless it exists; <paramref name="type"/> says how it grows.</summary>
    public void InitPool(string poolName, int size, GameObject? prefab, PoolInflationType type)
    {
        if (poolDict.ContainsKey(poolName))
            return;
        if (IsNullOrDestroyed(prefab))
        {
            EngineLog.Error("[EzResourceManager] Invalide prefab name for pooling :" + poolName);
            return;
        }
        poolDict[poolName] = new Pool(poolName, prefab, GameObject, size, type);
    }

    /// <summary>A copy from the named pool; with <paramref name="autoCreate"/> above 0 a missing pool is made first with that size.</summary>
    public GameObject? GetObjectFromPool(string poolName, GameObject? prefab, bool activate, int autoCreate)
    {
        if (autoCreate > 0 && !poolDict.ContainsKey(poolName))
            InitPool(poolName, autoCreate, prefab, PoolInflationType.INCREMENT);
        return poolDict.TryGetValue(poolName, out var pool) ? pool.NextAvailableObject(activate) : null;
    }

    /// <summary>Gives a copy back to its pool.</summary>
    public void ReturnObjectToPool(GameObject? go)
    {
        if (go?.GetComponent<PoolObject>() is { } po && poolDict.TryGetValue(po.poolName, out var pool))
            pool.ReturnObjectToPool(po);
    }

    /// <summary>Gives the copy of <paramref name="t"/> back to its pool.</summary>
    public void ReturnTransformToPool(Transform? t)
    {
        if (t is null)
            return;
        t.GameObject.SetActive(false);
        t.SetParent(null, worldPositionStays: false);
        ReturnObjectToPool(t.GameObject);
    }

    /// <summary>Destroys the pool of <paramref name="go"/> when none of its copies is in use.</summary>
    public bool CheckAndDestroyPool(GameObject? go)
    {
        if (go?.GetComponent<PoolObject>() is not { } po || !poolDict.TryGetValue(po.poolName, out var pool) || pool.Be_in_use)
            return false;
        if (!pool.Destroy())
            return false;
        poolDict.Remove(po.poolName);
        return true;
    }
}
