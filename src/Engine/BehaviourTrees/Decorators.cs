namespace Engine.BehaviourTrees;

/// <summary>A task that runs one child and shapes its outcome.</summary>
public abstract class Decorator(TreeTask child) : TreeTask
{
    public TreeTask Child { get; } = child ?? throw new ArgumentNullException(nameof(child));

    private protected override void AbortChildren() => Child.Abort();
}

/// <summary>Success for the child's failure and failure for its success; running passes through.</summary>
public sealed class Inverter(TreeTask child) : Decorator(child)
{
    protected override TreeStatus OnUpdate() => Child.Tick(Tree!) switch
    {
        TreeStatus.Success => TreeStatus.Failure,
        TreeStatus.Failure => TreeStatus.Success,
        var status => status,
    };
}

/// <summary>Success whatever the child's outcome; running passes through.</summary>
public sealed class Succeeder(TreeTask child) : Decorator(child)
{
    protected override TreeStatus OnUpdate() => Child.Tick(Tree!) == TreeStatus.Running ? TreeStatus.Running : TreeStatus.Success;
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

    protected override TreeStatus OnUpdate()
    {
        var status = Child.Tick(Tree!);
        if (status == TreeStatus.Running) return TreeStatus.Running;
        if (status == TreeStatus.Failure && (EndOnFailure || Count < 0)) return TreeStatus.Failure;
        return Count >= 0 && ++_done >= Count ? TreeStatus.Success : TreeStatus.Running;
    }
}
