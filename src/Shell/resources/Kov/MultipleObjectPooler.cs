using Engine;
using Scripting;

namespace Kov;

/// <summary>Copies of several templates, a count for each, under one holder; filled when it starts.</summary>
[ScriptExport]
public class MultipleObjectPooler : ObjectPooler
{
    public SceneObject[] ObjectsToPool = [];
    public int[] PoolSize = [];
    public bool PoolCanExpand = true;
    protected SceneObject? _waitingPool;
    protected List<SceneObject> _pooledObjects = new();

    public override void FillObjectPool()
    {
        _waitingPool = new SceneObject("[MultipleObjectPooler] " + SceneObject.Name);
        _pooledObjects = new List<SceneObject>();
        for (int i = 0; i < ObjectsToPool.Length && i < PoolSize.Length; i++)
            for (int n = 0; n < PoolSize[i]; n++) AddOneObjectToThePool(ObjectsToPool[i]);
    }

    public virtual SceneObject AddOneObjectToThePool(SceneObject typeOfObject)
    {
        var copy = SceneObject.Instantiate(typeOfObject);
        copy.SetActive(false);
        copy.Transform.SetParent(_waitingPool!.Transform);
        _pooledObjects.Add(copy);
        return copy;
    }

    /// <summary>A switched-off object picked at random; a copy of a random template when all picks hit objects in use.</summary>
    public override SceneObject? GetPooledObject()
    {
        if (_pooledObjects.Count == 0)
        {
            HostLog.Warning($"The {SceneObject.Name} MultipleObjectPooler has no objects: it fills when it starts.");
            return null;
        }
        for (int pick = 0; pick <= _pooledObjects.Count; pick++)
        {
            var go = _pooledObjects[System.Random.Shared.Next(_pooledObjects.Count)];
            if (!go.ActiveInHierarchy) return go;
        }
        if (!PoolCanExpand || ObjectsToPool.Length == 0) return null;
        return AddOneObjectToThePool(ObjectsToPool[System.Random.Shared.Next(ObjectsToPool.Length)]);
    }

    /// <summary>The first switched-off object named type; when none, a copy of the last one of that name if the pool can expand.</summary>
    public SceneObject? GetPooledObjectOfType(string type)
    {
        SceneObject? last = null;
        foreach (var go in _pooledObjects)
        {
            if (go.Name != type) continue;
            if (!go.ActiveInHierarchy) return go;
            last = go;
        }
        if (!PoolCanExpand || last is null) return null;
        var copy = SceneObject.Instantiate(last);
        _pooledObjects.Add(copy);
        return copy;
    }
}
