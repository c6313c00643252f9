using Engine;
using Scripting;

/// <summary>
/// Inactive copies of one template, handed out last in, first out. One object always stays in the
/// stack as the model for new copies; the pool grows by <see cref="PoolInflationType"/> when it runs low.
/// </summary>
[ScriptExport]
public sealed class Pool
{
    public readonly Stack<PoolObject> availableObjStack = new();
    public SceneObject? rootObj;
    public PoolInflationType inflationType;
    public string poolName = "";
    public int objectsInUse;

    public Pool(string poolName, SceneObject? poolObjectTemplate, SceneObject rootPoolObj, int initialCount, PoolInflationType type)
    {
        if (poolObjectTemplate is null) return;
        this.poolName = poolName;
        inflationType = type;
        rootObj = new SceneObject(poolName + "Pool");
        rootObj.Transform.SetParent(rootPoolObj.Transform, false);
        var first = SceneObject.Instantiate(poolObjectTemplate);
        var po = first.GetComponent<PoolObject>() ?? first.AddComponent<PoolObject>();
        po.poolName = poolName;
        AddObjectToPool(po);
        populatePool(Math.Max(initialCount, 1));
    }

    /// <summary>True while objects are handed out.</summary>
    public bool Be_in_use => objectsInUse != 0;

    public void AddObjectToPool(PoolObject po)
    {
        var go = po.SceneObject;
        go.SetActive(false);
        go.Name = poolName;
        availableObjStack.Push(po);
        po.isPooled = true;
        go.Transform.SetParent(rootObj!.Transform, false);
    }

    /// <summary>Adds copies of the object on top of the stack (which stays there).</summary>
    public void populatePool(int initialCount)
    {
        for (int i = 0; i < initialCount; i++)
        {
            var copy = SceneObject.Instantiate(availableObjStack.Peek().SceneObject);
            AddObjectToPool(copy.GetComponent<PoolObject>()!);
        }
    }

    /// <summary>Hands out an object, growing the pool first when fewer than two are left; null when it cannot.</summary>
    public SceneObject? NextAvailableObject(bool autoActive)
    {
        int count = availableObjStack.Count;
        PoolObject po;
        if (count < 2)
        {
            if (inflationType == PoolInflationType.INCREMENT)
            {
                if (count == 0) return null;
                populatePool(1);
            }
            else
            {
                int n = count + Math.Max(objectsInUse, 0);
                if (n <= 0 || count == 0) return null;
                populatePool(n);
            }
        }
        po = availableObjStack.Pop();
        objectsInUse += 1;
        po.isPooled = false;
        if (autoActive) po.SceneObject.SetActive(true);
        return po.SceneObject;
    }

    public void ReturnObjectToPool(PoolObject po)
    {
        if (po.poolName != poolName)
        {
            HostLog.Error($"Trying to add object to incorrect pool {po.poolName} {poolName}");
            return;
        }
        if (po.isPooled) return;
        objectsInUse -= 1;
        AddObjectToPool(po);
    }

    /// <summary>Destroys the pool and every pooled object; refused (false) while objects are handed out.</summary>
    public bool Destroy()
    {
        if (objectsInUse > 0) return false;
        availableObjStack.Clear();
        EngineObject.Destroy(rootObj);
        rootObj = null;
        return true;
    }
}
