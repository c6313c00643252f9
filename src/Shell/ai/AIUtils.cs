using Engine.BehaviourTrees;
using Scripting;

namespace AI;

[ScriptExport]
public static class AIUtils
{
    /// <summary>The status of number id when it is 0 to 3, otherwise failure.</summary>
    public static TreeStatus getTaskStatusById(int id) => id is >= 0 and <= 3 ? (TreeStatus)id : TreeStatus.Failure;
}
