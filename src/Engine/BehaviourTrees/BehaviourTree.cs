namespace Engine.BehaviourTrees;

/// <summary>
/// Runs a tree of tasks on its object: one tick of the root per frame, in the frame's per-frame work. A root left running
/// carries on from where it was on the next tick; a finished root starts over on the next tick unless
/// <see cref="RestartWhenComplete"/> is false. A task that throws is reported; the tree stops its running tasks, counts
/// the tick as failed and the frame goes on.
/// </summary>
public sealed class BehaviourTree : Behaviour
{
    public TreeTask? Root { get; set; }

    /// <summary>The root's outcome of the last tick; inactive before the first.</summary>
    public TreeStatus Status { get; private set; }

    public bool RestartWhenComplete { get; set; } = true;

    /// <summary>Number of ticks run.</summary>
    public int TickCount { get; private set; }

    /// <summary>The parents whose updates are under way in the current tick, innermost last.</summary>
    internal List<TreeTask> Walk { get; } = new();

    protected internal override void Update() => Tick();

    /// <summary>Runs one tick now; the engine calls it once per frame.</summary>
    public TreeStatus Tick()
    {
        if (Root is null || (!RestartWhenComplete && Status is TreeStatus.Success or TreeStatus.Failure)) return Status;
        TickCount++;
        try
        {
            Status = Root.Tick(this);
        }
        catch (Exception e)
        {
            Root.Abort();
            Status = TreeStatus.Failure;
            World.ErrorReporter(e);
        }
        return Status;
    }

    protected internal override void OnDisable() => Root?.Abort();
}
