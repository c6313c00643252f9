using Engine.BehaviourTrees;
using Scripting;

namespace AI;

/// <summary>
/// A condition whose outcome the script global "AI_CommonCondition_CsharpCall" decides, as <see cref="CommonAction"/>
/// does with <see cref="ConditionName"/>.
/// </summary>
[ScriptExport]
public class CommonCondition : ConditionTask
{
    public const string GlobalName = "AI_CommonCondition_CsharpCall";

    public string ConditionName = "Common";
    public AIInterface? aiInterface;
    [ScriptHidden] public ScriptFunction? luaGlobalFun;

    public CommonCondition()
    {
    }

    public CommonCondition(string conditionName) => ConditionName = conditionName;

    /// <summary>Number of updates of every condition of the run.</summary>
    public static int CommonConditionCount
    {
        get => AITaskCounts.Current.Conditions;
        set => AITaskCounts.Current.Conditions = value;
    }

    protected override void OnAwake()
    {
        aiInterface = Tree!.GetComponent<AIInterface>();
        luaGlobalFun = LuaEnvSingleton.Instance.GetGlobalFunction(GlobalName);
    }

    protected override TreeStatus OnUpdate()
    {
        if (aiInterface is null) return TreeStatus.Failure;
        AITaskCounts.Current.Conditions++;
        return ScriptTaskCall.Run(ref luaGlobalFun, GlobalName, ConditionName, aiInterface);
    }
}
