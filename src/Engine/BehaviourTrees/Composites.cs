namespace Engine.BehaviourTrees;

/// <summary>A task that runs children.</summary>
public abstract class Composite : TreeTask
{
    private readonly List<TreeTask> _children = new();

    public IReadOnlyList<TreeTask> Children => _children;

    /// <summary>Appends a child; returns this composite, so that additions chain.</summary>
    public Composite Add(TreeTask child)
    {
        ArgumentNullException.ThrowIfNull(child);
        _children.Add(child);
        return this;
    }

    private protected override void AbortChildren()
    {
        foreach (var child in _children) child.Abort();
    }

    /// <summary>
    /// Ticks the children in order from <paramref name="current"/> while they end in <paramref name="goOn"/>;
    /// answers the first other status (keeping <paramref name="current"/> on that child), or <paramref name="goOn"/> once all have.
    /// </summary>
    private protected TreeStatus TickInOrder(ref int current, TreeStatus goOn)
    {
        for (; current < _children.Count; current++)
        {
            var status = _children[current].Tick(Tree!);
            if (status != goOn) return status;
        }
        return goOn;
    }
}

/// <summary>Runs its children in order until one fails (failure) or all have succeeded (success); empty, it succeeds.</summary>
public sealed class Sequence : Composite
{
    private int _current;

    protected override void OnStart() => _current = 0;

    protected override TreeStatus OnUpdate() => TickInOrder(ref _current, TreeStatus.Success);
}

/// <summary>Runs its children in order until one succeeds (success) or all have failed (failure); empty, it fails.</summary>
public sealed class Selector : Composite
{
    private int _current;

    protected override void OnStart() => _current = 0;

    protected override TreeStatus OnUpdate() => TickInOrder(ref _current, TreeStatus.Failure);
}

/// <summary>
/// Updates every unfinished child on each tick, in order. Fails as soon as one fails, stopping the others that still run;
/// succeeds once all have succeeded; empty, it succeeds.
/// </summary>
public sealed class ParallelAll : Composite
{
    protected override void OnStart()
    {
        foreach (var child in Children) child.ClearResult();
    }

    protected override TreeStatus OnUpdate()
    {
        var children = Children;
        var result = TreeStatus.Success;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Status == TreeStatus.Success) continue;
            var status = child.Tick(Tree!);
            if (status == TreeStatus.Failure)
            {
                foreach (var other in children) other.Abort();
                return TreeStatus.Failure;
            }
            if (status == TreeStatus.Running) result = TreeStatus.Running;
        }
        return result;
    }
}
