namespace Engine.BehaviourTrees;

/// <summary>A task that runs one child and shapes its outcome.</summary>
public abstract class Decorator : TreeTask
{
    private readonly TreeTask[] _child;

    private protected Decorator(TreeTask child)
    {
        ArgumentNullException.ThrowIfNull(child);
        _child = [child];
        child.IsHeld = true;
    }

    public TreeTask Child => _child[0];

    private protected override IReadOnlyList<TreeTask> Subtasks => _child;

    private protected override bool IsParent => true;

    protected sealed override TreeStatus OnUpdate() => UpdateChildren();

    private protected override TreeTask? FirstChild(out TreeStatus outcome)
    {
        outcome = TreeStatus.Inactive;
        return Child;
    }

    private protected override TreeTask? NextChild(TreeStatus status, out TreeStatus outcome)
    {
        outcome = Shape(status);
        return null;
    }

    /// <summary>The decorator's outcome for its child's.</summary>
    private protected abstract TreeStatus Shape(TreeStatus child);
}

/// <summary>Success for the child's failure and failure for its success; running passes through.</summary>
public sealed class Inverter(TreeTask child) : Decorator(child)
{
    private protected override TreeStatus Shape(TreeStatus child) => child switch
    {
        TreeStatus.Success => TreeStatus.Failure,
        TreeStatus.Failure => TreeStatus.Success,
        var status => status,
    };
}

/// <summary>Success whatever the child's outcome; running passes through.</summary>
public sealed class Succeeder(TreeTask child) : Decorator(child)
{
    private protected override TreeStatus Shape(TreeStatus child) => child == TreeStatus.Running ? TreeStatus.Running : TreeStatus.Success;
}

/// <summary>
/// Runs the child count times (−1: until it fails), one run at most per tick, and is running in between. Succeeds after
/// the last run; fails as soon as the child fails when <see cref="EndOnFailure"/> is set (always for −1).
/// </summary>
public sealed class Repeater(TreeTask child, int count = -1) : Decorator(child)
{
    private int _done;

    public int Count { get; } = count;

    public bool EndOnFailure { get; set; } = count < 0;

    protected override void OnStart() => _done = 0;

    private protected override TreeStatus Shape(TreeStatus child)
    {
        if (child == TreeStatus.Running) return TreeStatus.Running;
        if (child == TreeStatus.Failure && (EndOnFailure || Count < 0)) return TreeStatus.Failure;
        return Count >= 0 && ++_done >= Count ? TreeStatus.Success : TreeStatus.Running;
    }
}
