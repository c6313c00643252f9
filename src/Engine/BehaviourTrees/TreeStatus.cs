namespace Engine.BehaviourTrees;

/// <summary>The state of a task: its result when it last finished, or running.</summary>
public enum TreeStatus
{
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
}
