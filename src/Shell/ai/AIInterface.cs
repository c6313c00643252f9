using Engine;
using Scripting;

namespace AI;

/// <summary>The agent's numbers known to the scripts; the AI tasks pass <see cref="idx"/> and <see cref="target_idx"/> on.</summary>
[ScriptExport]
public class AIInterface : Behaviour
{
    public int idx;
    public int target_idx;
    public float sight = 20;
    public int conditionFrame;
    public int TargetConditionFrame = 1;
    public bool isCanCondition;
}
