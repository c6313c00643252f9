using System.Numerics;
using Engine;
using Scripting;

namespace Wraper;

/// <summary>Data the scripts keep on a breakable object: its animator's trigger names, parameters and anchor points.</summary>
[ScriptExport]
public class EnableBrokenInterface : Behaviour
{
    /// <summary>When not set, the animator on this object, taken at start.</summary>
    public Animator? animator;

    public string BirthTrigger = "birth";

    public string DeadTrigger = "dead";

    public int[] Params = [];

    public Vector3[] gridAnchors = [];

    protected override void Start()
    {
        if (!IsAlive(animator)) animator = GetComponent<Animator>();
    }
}
