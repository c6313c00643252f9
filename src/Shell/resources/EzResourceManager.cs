using Engine;
using Scripting;

/// <summary>Named pools of reusable scene objects, on one object that survives scene loads.</summary>
[ScriptExport]
public sealed class EzResourceManager : Behaviour
{
    public readonly Dictionary<string, Pool> poolDict = new(StringComparer.Ordinal);
    public static EzResourceManager Instance
    {
        get
        {
            var run = RunContext.Current;
            var instance = run.Get<EzResourceManager>();
            if (instance is null || instance.IsDestroyed)
            {
                var go = new SceneObject(nameof(EzResourceManager));
                instance = go.AddComponent<EzResourceManager>();
                DontDestroyOnLoad(go);
                run.Set(instance);
            }
            return instance;
        }
    }

    /// <summary>Creates a pool of size + 1 copies (at least 2) unless one of that name exists.</summary>
    public void InitPool(string poolName, int size, SceneObject? poolTemplate, PoolInflationType type)
    {
        if (poolDict.ContainsKey(poolName)) return;
        if (poolTemplate is null)
        {
            HostLog.Error("[EzResourceManager] Invalid template for pooling: give InitPool a template object for the pool named " + poolName);
            return;
        }
        poolDict[poolName] = new Pool(poolName, poolTemplate, SceneObject, size, type);
    }

    /// <summary>An object from the named pool; with autoCreate &gt; 0, a missing pool is created with that size first.</summary>
    public SceneObject? GetObjectFromPool(string poolName, SceneObject? poolTemplate, bool autoActive, int autoCreate)
    {
        if (autoCreate > 0 && !poolDict.ContainsKey(poolName))
            InitPool(poolName, autoCreate, poolTemplate, PoolInflationType.INCREMENT);
        return poolDict.TryGetValue(poolName, out var pool) ? pool.NextAvailableObject(autoActive) : null;
    }

    public void ReturnObjectToPool(SceneObject? go)
    {
        var po = go?.GetComponent<PoolObject>();
        if (po is null) return;
        if (poolDict.TryGetValue(po.poolName, out var pool)) pool.ReturnObjectToPool(po);
    }

    public void ReturnTransformToPool(Transform? t)
    {
        if (t is null) return;
        t.SceneObject.SetActive(false);
        t.SetParent(null, false);
        ReturnObjectToPool(t.SceneObject);
    }

    /// <summary>Destroys the pool of the object's pool name; false while any of its objects is handed out.</summary>
    public bool CheckAndDestroyPool(SceneObject? obj)
    {
        var po = obj?.GetComponent<PoolObject>();
        if (po is null || !poolDict.TryGetValue(po.poolName, out var pool)) return false;
        if (pool.Be_in_use) return false;
        if (!pool.Destroy()) return false;
        poolDict.Remove(po.poolName);
        return true;
    }
}
