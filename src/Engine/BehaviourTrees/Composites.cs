namespace Engine.BehaviourTrees;

/// <summary>A task that runs children.</summary>
public abstract class Composite : TreeTask
{
    private readonly List<TreeTask> _children = new();

    public IReadOnlyList<TreeTask> Children => _children;

    /// <summary>
    /// Appends a child; returns this composite, so that additions chain. Throws <see cref="InvalidOperationException"/>
    /// when this composite is the child or under it, which would make a cycle.
    /// </summary>
    public Composite Add(TreeTask child)
    {
        ArgumentNullException.ThrowIfNull(child);
        // A task that nothing holds is under no other, so only a held one needs the walk.
        if (child == this || (IsHeld && child.Reaches(this)))
            throw new InvalidOperationException($"This {GetType().Name} cannot hold the {child.GetType().Name}: it is that task or under it, and a tree with a cycle would never end a tick.");
        _children.Add(child);
        child.IsHeld = true;
        return this;
    }

    private protected override IReadOnlyList<TreeTask> Subtasks => _children;

    private protected override bool IsParent => true;

    protected sealed override TreeStatus OnUpdate() => UpdateChildren();

    /// <summary>
    /// Children in order from <paramref name="current"/> while they end in <paramref name="goOn"/>: the child at current,
    /// or null with goOn once all have.
    /// </summary>
    private protected TreeTask? ChildAt(int current, TreeStatus goOn, out TreeStatus outcome)
    {
        outcome = goOn;
        return current < _children.Count ? _children[current] : null;
    }

    /// <summary>After the child at current ended in status: the next one while it is goOn, or null with the other status (current stays on that child).</summary>
    private protected TreeTask? AfterChild(ref int current, TreeStatus status, TreeStatus goOn, out TreeStatus outcome)
    {
        if (status == goOn) return ChildAt(++current, goOn, out outcome);
        outcome = status;
        return null;
    }
}

/// <summary>Runs its children in order until one fails (failure) or all have succeeded (success); empty, it succeeds.</summary>
public sealed class Sequence : Composite
{
    private int _current;

    protected override void OnStart() => _current = 0;

    private protected override TreeTask? FirstChild(out TreeStatus outcome) => ChildAt(_current, TreeStatus.Success, out outcome);

    private protected override TreeTask? NextChild(TreeStatus status, out TreeStatus outcome) =>
        AfterChild(ref _current, status, TreeStatus.Success, out outcome);
}

/// <summary>Runs its children in order until one succeeds (success) or all have failed (failure); empty, it fails.</summary>
public sealed class Selector : Composite
{
    private int _current;

    protected override void OnStart() => _current = 0;

    private protected override TreeTask? FirstChild(out TreeStatus outcome) => ChildAt(_current, TreeStatus.Failure, out outcome);

    private protected override TreeTask? NextChild(TreeStatus status, out TreeStatus outcome) =>
        AfterChild(ref _current, status, TreeStatus.Failure, out outcome);
}

/// <summary>
/// Updates every unfinished child on each tick, in order. Fails as soon as one fails, stopping the others that still run;
/// succeeds once all have succeeded; empty, it succeeds.
/// </summary>
public sealed class ParallelAll : Composite
{
    private int _next;
    private TreeStatus _result;

    protected override void OnStart()
    {
        foreach (var child in Children) child.ClearResult();
    }

    private protected override TreeTask? FirstChild(out TreeStatus outcome)
    {
        _next = 0;
        _result = TreeStatus.Success;
        return Unfinished(out outcome);
    }

    private protected override TreeTask? NextChild(TreeStatus status, out TreeStatus outcome)
    {
        if (status == TreeStatus.Failure)
        {
            foreach (var other in Children) other.Abort();
            outcome = TreeStatus.Failure;
            return null;
        }
        if (status == TreeStatus.Running) _result = TreeStatus.Running;
        _next++;
        return Unfinished(out outcome);
    }

    /// <summary>The next child from _next that has not succeeded yet, or null with the result so far.</summary>
    private TreeTask? Unfinished(out TreeStatus outcome)
    {
        var children = Children;
        while (_next < children.Count && children[_next].Status == TreeStatus.Success) _next++;
        outcome = _result;
        return _next < children.Count ? children[_next] : null;
    }
}
