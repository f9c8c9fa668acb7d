using Engine;
using Engine.Diagnostics;

namespace Pooling;

/// <summary>
/// The idle copies of one template under a root object named after the pool. New copies are cloned from
/// the copy on top of the stack, so the pool refills before a hand-out would leave it empty.
/// </summary>
public sealed class Pool
{
    public Stack<PoolObject> availableObjStack = new();
    public GameObject? rootObj;
    public PoolInflationType inflationType;
    public string poolName = "";
    public int objectsInUse;

    /// <summary>A pool of 1 + max(<paramref name="initialCount"/>, 1) idle copies; the template itself is never handed out.</summary>
    public Pool(string poolName, GameObject? poolObjectPrefab, GameObject? rootPoolObj, int initialCount, PoolInflationType type)
    {
        if (EngineObject.IsNullOrDestroyed(poolObjectPrefab))
            return;
        inflationType = type;
        this.poolName = poolName;
        rootObj = new GameObject(poolName + "Pool");
        rootObj.Transform.SetParent(rootPoolObj?.Transform, worldPositionStays: false);

        var copy = GameObject.Instantiate(poolObjectPrefab);
        var po = copy.GetComponent<PoolObject>() ?? copy.AddComponent<PoolObject>();
        po.poolName = poolName;
        AddObjectToPool(po);
        populatePool(Math.Max(initialCount, 1));
    }

    public bool Be_in_use => objectsInUse != 0;

    public void AddObjectToPool(PoolObject po)
    {
        var go = po.GameObject;
        go.SetActive(false);
        go.Name = poolName;
        availableObjStack.Push(po);
        po.isPooled = true;
        go.Transform.SetParent(rootObj?.Transform, worldPositionStays: false);
    }

    public void populatePool(int initialCount)
    {
        for (int i = 0; i < initialCount && availableObjStack.TryPeek(out var top); i++)
            AddObjectToPool(GameObject.Instantiate(top.GameObject).GetComponent<PoolObject>()!);
    }

    /// <summary>Takes an idle copy out, growing the pool first when it holds fewer than two; null when it cannot grow.</summary>
    public GameObject? NextAvailableObject(bool activate)
    {
        PoolObject? po = null;
        if (availableObjStack.Count > 1)
            po = availableObjStack.Pop();
        else if (availableObjStack.Count == 1)
        {
            int growth = inflationType switch
            {
                PoolInflationType.INCREMENT => 1,
                PoolInflationType.DOUBLE => availableObjStack.Count + Math.Max(objectsInUse, 0),
                _ => 0,
            };
            if (growth >= 1)
            {
                populatePool(growth);
                po = availableObjStack.Pop();
            }
        }
        if (po is null)
            return null;
        objectsInUse++;
        po.isPooled = false;
        if (activate)
            po.GameObject.SetActive(true);
        return po.GameObject;
    }

    /// <summary>Puts a copy back; one of another pool is refused with an error line. Each return lowers the in-use count.</summary>
    public void ReturnObjectToPool(PoolObject po)
    {
        if (poolName != po.poolName)
        {
            EngineLog.Error(string.Format("Trying to add object to incorrect pool {0} {1}", po.poolName, poolName));
            return;
        }
        objectsInUse--;
        if (!po.isPooled)
            AddObjectToPool(po);
    }

    /// <summary>Destroys the idle copies with the root; false, and nothing done, while copies are out.</summary>
    public bool Destroy()
    {
        if (objectsInUse > 0)
            return false;
        availableObjStack.Clear();
        EngineObject.Destroy(rootObj);
        rootObj = null;
        return true;
    }
}
