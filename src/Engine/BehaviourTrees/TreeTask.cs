namespace Engine.BehaviourTrees;

/// <summary>
/// A node of a behaviour tree. The tree wakes it once, the first time it reaches it; after that each tick that reaches it
/// updates it. A task that reports running is updated again on the next tick without starting over; one that finishes
/// starts afresh the next time it is reached.
/// </summary>
public abstract class TreeTask
{
    private bool _awoken;

    /// <summary>Set once a composite holds the task or a decorator wraps it: only then can it be under another task.</summary>
    internal bool IsHeld { get; set; }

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
        Begin(tree);
        return Finish(OnUpdate());
    }

    private void Begin(BehaviourTree tree)
    {
        if (!_awoken)
        {
            _awoken = true;
            Tree = tree;
            OnAwake();
        }
        if (Status != TreeStatus.Running) OnStart();
    }

    private TreeStatus Finish(TreeStatus status)
    {
        Status = status is TreeStatus.Inactive or > TreeStatus.Running ? TreeStatus.Failure : status;
        if (Status != TreeStatus.Running) OnEnd();
        return Status;
    }

    /// <summary>The tasks this one runs; none for a leaf.</summary>
    private protected virtual IReadOnlyList<TreeTask> Subtasks => [];

    /// <summary>True for a task that runs others: its update goes through <see cref="FirstChild"/> and <see cref="NextChild"/>.</summary>
    private protected virtual bool IsParent => false;

    /// <summary>A parent's update begins: the first child to tick, or null when the update already has its outcome.</summary>
    private protected virtual TreeTask? FirstChild(out TreeStatus outcome) => throw new NotSupportedException("A leaf has no children.");

    /// <summary>A child of this parent's update ended in status: the next child to tick, or null with the update's outcome.</summary>
    private protected virtual TreeTask? NextChild(TreeStatus status, out TreeStatus outcome) => throw new NotSupportedException("A leaf has no children.");

    /// <summary>
    /// A parent's update: its children, and theirs, ticked one at a time with a stack of the tree's own rather than a call
    /// per level, so that a tree of any depth fits the native stack.
    /// </summary>
    private protected TreeStatus UpdateChildren()
    {
        var tree = Tree!;
        var parents = tree.Walk;
        int bottom = parents.Count;
        try
        {
            var parent = this;
            var child = FirstChild(out var outcome);
            while (true)
            {
                while (child is not null)
                {
                    if (!child.IsParent)
                    {
                        child = parent.NextChild(child.Tick(tree), out outcome);
                        continue;
                    }
                    child.Begin(tree);
                    parents.Add(parent);
                    parent = child;
                    child = parent.FirstChild(out outcome);
                }
                if (parents.Count == bottom) return outcome; // this task's own update; Tick finishes it
                var ended = parent.Finish(outcome);
                parent = parents[^1];
                parents.RemoveAt(parents.Count - 1);
                child = parent.NextChild(ended, out outcome);
            }
        }
        finally
        {
            parents.RemoveRange(bottom, parents.Count - bottom);
        }
    }

    /// <summary>True when target is this task or one under it.</summary>
    internal bool Reaches(TreeTask target)
    {
        if (this == target) return true;
        if (Subtasks.Count == 0) return false;
        var seen = new HashSet<TreeTask>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<TreeTask>();
        pending.Push(this);
        while (pending.TryPop(out var task))
        {
            foreach (var sub in task.Subtasks)
            {
                if (sub == target) return true;
                if (sub.Subtasks.Count > 0 && seen.Add(sub)) pending.Push(sub);
            }
        }
        return false;
    }

    /// <summary>Stops the task and every running task under it, those under it first; each starts afresh when next reached.</summary>
    internal void Abort()
    {
        if (Subtasks.Count == 0)
        {
            StopIfRunning();
            return;
        }
        // Each entry: a task and the index of its next subtask to stop before it.
        var pending = new Stack<(TreeTask Task, int Next)>();
        pending.Push((this, 0));
        while (pending.TryPop(out var entry))
        {
            var (task, next) = entry;
            var subtasks = task.Subtasks;
            if (next < subtasks.Count)
            {
                pending.Push((task, next + 1));
                pending.Push((subtasks[next], 0));
            }
            else
            {
                task.StopIfRunning();
            }
        }
    }

    private void StopIfRunning()
    {
        if (Status != TreeStatus.Running) return;
        Status = TreeStatus.Inactive;
        OnEnd();
    }

    /// <summary>Forgets the last result, so that a parallel parent runs the task again.</summary>
    internal void ClearResult()
    {
        if (Status != TreeStatus.Running) Status = TreeStatus.Inactive;
    }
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
