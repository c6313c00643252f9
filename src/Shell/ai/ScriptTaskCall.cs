using Engine;
using Engine.BehaviourTrees;
using Scripting;

namespace AI;

/// <summary>
/// What <see cref="CommonAction"/> and <see cref="CommonCondition"/> share: the call of their script global with the task's
/// name and the agent's numbers, and the reading of its result. A script error or a missing global is reported with what
/// to do and the task fails; the tree and the frame go on.
/// </summary>
internal static class ScriptTaskCall
{
    public static TreeStatus Run(ref ScriptFunction? function, string global, string taskName, AIInterface agent)
    {
        if (AppRestart.IsAbandoned) return TreeStatus.Failure; // the scripts restarted or quit: their environment is gone
        try
        {
            function ??= LuaEnvSingleton.Instance.GetGlobalFunction(global)
                ?? throw new InvalidOperationException($"The behaviour-tree task \"{taskName}\" calls the script global function \"{global}\", which does not exist; define it before the tree runs.");
            var results = function.Call(taskName, agent.idx, agent.target_idx);
            return results.Length == 0 ? TreeStatus.Failure : AIUtils.getTaskStatusById(ToInt(results[0]));
        }
        catch (Exception e) when (e is LuaScriptException or InvalidOperationException)
        {
            World.ErrorReporter(e);
            return TreeStatus.Failure;
        }
    }

    /// <summary>A whole number as an integer; anything else as -1, which reads as failure.</summary>
    private static int ToInt(object? value) => value switch
    {
        long n when n is >= int.MinValue and <= int.MaxValue => (int)n,
        double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
        _ => -1,
    };
}

/// <summary>The run's update counts of the AI tasks.</summary>
internal sealed class AITaskCounts
{
    public int Actions;
    public int Conditions;

    public static AITaskCounts Current => RunContext.Current.GetOrCreate(static () => new AITaskCounts());
}
