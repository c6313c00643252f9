using Engine;
using Scripting;

/// <summary>Calls every reuse hook of a pooled object, in order.</summary>
[ScriptExport]
public sealed class RecyleInterface : Behaviour
{
    public RecyleObj[] recyleObjs = [];

    public void Reuse()
    {
        foreach (var r in recyleObjs) r.Reuse();
    }

    public void Recyle()
    {
        foreach (var r in recyleObjs) r.Recyle();
    }
}
