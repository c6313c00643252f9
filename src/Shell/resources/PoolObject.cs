using Engine;
using Scripting;

/// <summary>Marks a pooled object: the pool it belongs to and whether it is in that pool's stack.</summary>
[ScriptExport]
public sealed class PoolObject : Behaviour
{
    public string poolName = "";
    public bool isPooled;
}
