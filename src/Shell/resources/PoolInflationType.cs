using Scripting;

/// <summary>How a pool grows when it runs low.</summary>
[ScriptExport]
public enum PoolInflationType
{
    /// <summary>One object at a time.</summary>
    INCREMENT = 0,

    /// <summary>As many objects as the pool has in total.</summary>
    DOUBLE = 1,
}
