using Engine;
using Scripting;

namespace Kov;

/// <summary>Copies of one template under a holder object; filled when <see cref="Init"/> is called.</summary>
[ScriptExport]
public class SimpleObjectPooler : ObjectPooler
{
    public SceneObject? ObjectToPool;
    public int PoolSize = 20;
    public bool PoolCanExpand = true;
    protected SceneObject? _waitingPool;
    protected List<SceneObject>? _pooledObjects;

    protected override void Start() { }

    public void Init() => FillObjectPool();

    /// <summary>Destroys every pooled object and empties the list.</summary>
    public void Clean()
    {
        if (_pooledObjects is null) return;
        foreach (var go in _pooledObjects) Destroy(go);
        _pooledObjects.Clear();
    }

    public override void FillObjectPool()
    {
        _waitingPool ??= new SceneObject("[SimpleObjectPooler] " + SceneObject.Name);
        _pooledObjects ??= new List<SceneObject>();
        for (int i = 0; i < PoolSize; i++) AddOneObjectToThePool();
    }

    public virtual SceneObject? AddOneObjectToThePool()
    {
        if (ObjectToPool is null)
        {
            HostLog.Warning($"The {SceneObject.Name} ObjectPooler doesn't have any ObjectToPool defined: set ObjectToPool to a template.");
            return null;
        }
        var copy = SceneObject.Instantiate(ObjectToPool);
        copy.SetActive(false);
        copy.Transform.SetParent(_waitingPool!.Transform);
        _pooledObjects!.Add(copy);
        return copy;
    }

    /// <summary>The first switched-off object of the list; a new one when all are in use and the pool can expand.</summary>
    public override SceneObject? GetPooledObject()
    {
        if (_pooledObjects is null) return null;
        foreach (var go in _pooledObjects)
            if (!go.ActiveInHierarchy) return go;
        return PoolCanExpand ? AddOneObjectToThePool() : null;
    }
}
