namespace Engine.BehaviourTrees;

/// <summary>
/// A node of a behaviour tree. The tree wakes it once, the first time it reaches it; after that each tick that reaches it
/// updates it. A task that reports running is updated again on the next tick without starting over; one that finishes
/// starts afresh the next time it is reached.
/// </summary>
public abstract class TreeTask
{
    private bool _awoken;

    /// <summary>Running while the task is under way; otherwise its last result (inactive before its first).</summary>
    public TreeStatus Status { get; private set; }

    /// <summary>The tree that woke the task; null before that.</summary>
    public BehaviourTree? Tree { get; private set; }

    /// <summary>Once, when the tree first reaches the task.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Each time the task begins: first reached, or reached again after it finished or was stopped.</summary>
    protected virtual void OnStart() { }

    /// <summary>The task's work for this tick and its outcome; inactive counts as failure.</summary>
    protected abstract TreeStatus OnUpdate();

    /// <summary>When the task finishes or is stopped while running.</summary>
    protected virtual void OnEnd() { }

    internal TreeStatus Tick(BehaviourTree tree)
    {
        if (!_awoken)
        {
            _awoken = true;
            Tree = tree;
            OnAwake();
        }
        if (Status != TreeStatus.Running) OnStart();
        var status = OnUpdate();
        Status = status is TreeStatus.Inactive or > TreeStatus.Running ? TreeStatus.Failure : status;
        if (Status != TreeStatus.Running) OnEnd();
        return Status;
    }

    /// <summary>Stops the task (and its running children) if it is running; it starts afresh when next reached.</summary>
    internal void Abort()
    {
        AbortChildren();
        if (Status != TreeStatus.Running) return;
        Status = TreeStatus.Inactive;
        OnEnd();
    }

    /// <summary>Forgets the last result, so that a parallel parent runs the task again.</summary>
    internal void ClearResult()
    {
        if (Status != TreeStatus.Running) Status = TreeStatus.Inactive;
    }

    private protected virtual void AbortChildren() { }
}

/// <summary>A leaf that does something, possibly over several ticks.</summary>
public abstract class ActionTask : TreeTask
{
}

/// <summary>A leaf that checks something and succeeds or fails.</summary>
public abstract class ConditionTask : TreeTask
{
}

/// <summary>An action whose outcome a C# function decides.</summary>
public sealed class FuncAction(Func<TreeStatus> update) : ActionTask
{
    protected override TreeStatus OnUpdate() => update();
}

/// <summary>A condition that succeeds when a C# function returns true.</summary>
public sealed class FuncCondition(Func<bool> check) : ConditionTask
{
    protected override TreeStatus OnUpdate() => check() ? TreeStatus.Success : TreeStatus.Failure;
}
