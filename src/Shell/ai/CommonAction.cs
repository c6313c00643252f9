using Engine.BehaviourTrees;
using Scripting;

namespace AI;

/// <summary>
/// An action whose outcome the script global "AI_CommonAction_CsharpCall" decides: called on each update with
/// (<see cref="ActionName"/>, the agent's idx, its target_idx), it returns a status number (0 to 3; anything else, or
/// nothing, fails). Without an <see cref="AIInterface"/> on the agent the action fails without calling.
/// </summary>
[ScriptExport]
public class CommonAction : ActionTask
{
    public const string GlobalName = "AI_CommonAction_CsharpCall";

    public string ActionName = "Common";
    public AIInterface? aiInterface;
    [ScriptHidden] public ScriptFunction? luaGlobalFun;

    public CommonAction()
    {
    }

    public CommonAction(string actionName) => ActionName = actionName;

    /// <summary>Number of updates of every action of the run.</summary>
    public static int CommonActionCount
    {
        get => AITaskCounts.Current.Actions;
        set => AITaskCounts.Current.Actions = value;
    }

    protected override void OnAwake()
    {
        aiInterface = Tree!.GetComponent<AIInterface>();
        luaGlobalFun = LuaEnvSingleton.Instance.GetGlobalFunction(GlobalName);
    }

    protected override TreeStatus OnUpdate()
    {
        if (aiInterface is null) return TreeStatus.Failure;
        AITaskCounts.Current.Actions++;
        return ScriptTaskCall.Run(ref luaGlobalFun, GlobalName, ActionName, aiInterface);
    }
}
