using Engine;
using Scripting;

namespace Kov;

/// <summary>Base of the scene poolers, which treat any switched-off object of their list as free.</summary>
[ScriptExport]
public class ObjectPooler : Behaviour
{
    /// <summary>The last pooler created.</summary>
    public static ObjectPooler? Instance { get => RunContext.Current.Get<ObjectPooler>(); set => RunContext.Current.Set(value); }

    protected override void Awake() => Instance = this;

    protected override void Start() => FillObjectPool();

    public virtual void FillObjectPool() { }

    public virtual SceneObject? GetPooledObject() => null;
}
