/*
 * Checks how behaviour trees tick: how composites and decorators combine outcomes, what errors and
 * refused adds do, and how very deep trees hold up. A test builds a tree from scripted Step tasks,
 * hangs it on a new agent with Tree, then advances it by Frame, by the runner or by calling Tick
 * itself. The steps write their hooks and outcomes to the shared _log, so the asserts can compare
 * the exact order of calls, while exceptions the engine reports land in _errors. World is static,
 * so it is reset around each test, and the xUnit collection keeps tests that share it from running
 * side by side.
 */
using Engine.BehaviourTrees;

namespace Engine.Tests.BehaviourTrees;

[Collection(RunContextCollection.Name)]
public sealed class BehaviourTreeTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so this log and
    /// the error list start empty.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly List<Exception> _errors = new();

    public BehaviourTreeTests()
    {
        World.Reset();
        World.ErrorReporter = _errors.Add;
    }

    public void Dispose() => World.Reset();

    /// <summary>An action that logs its hooks and reports the next of its scripted outcomes on each update.</summary>
    private sealed class Step(string name, List<string> log, params TreeStatus[] outcomes) : ActionTask
    {
        /// <summary>
        /// Counts updates over the task's whole life and is not reset on a start, so the script
        /// goes on across restarts: R, R, S takes three frames in the first run, and the next run
        /// succeeds on its first update.
        /// </summary>
        private int _next;
        protected override void OnAwake() => log.Add($"{name} awake");
        protected override void OnStart() => log.Add($"{name} start");
        /// <summary>
        /// Status tells the two ways to end apart: the task's own result when it finished, Inactive
        /// when it was stopped while still running.
        /// </summary>
        protected override void OnEnd() => log.Add($"{name} end {Status}");

        protected override TreeStatus OnUpdate()
        {
            // The index stops at the last outcome, which then repeats for good; a script therefore
            // needs at least one outcome.
            var status = outcomes[Math.Min(_next++, outcomes.Length - 1)];
            log.Add($"{name} {status}");
            return status;
        }
    }

    private const TreeStatus S = TreeStatus.Success, F = TreeStatus.Failure, R = TreeStatus.Running;

    /// <summary>
    /// Each call makes a new agent, so two calls give two independent trees. Unless a test changes
    /// RestartWhenComplete, a finished tree starts over on the next frame.
    /// </summary>
    private BehaviourTree Tree(TreeTask root) => new SceneObject("Agent").AddComponent<BehaviourTree>().With(t => t.Root = root);

    /// <summary>
    /// Returns the lines of one frame only. They are copied because the next call clears _log,
    /// which would empty a list handed out earlier.
    /// </summary>
    private List<string> Frame()
    {
        _log.Clear();
        _runner.Step();
        return [.. _log];
    }

    [Fact]
    public void A_sequence_goes_in_order_keeps_its_running_child_across_frames_and_starts_over_when_done()
    {
        var tree = Tree(new Sequence()
            .Add(new Step("a", _log, S))
            .Add(new Step("b", _log, R, R, S))
            .Add(new Step("c", _log, S)));

        // A Success moves on to the next child within the same tick, while Running ends the tick;
        // so a finishes and b starts in one frame.
        Assert.Equal(["a awake", "a start", "a Success", "a end Success", "b awake", "b start", "b Running"], Frame());
        Assert.Equal(TreeStatus.Running, tree.Status);
        Assert.Equal(["b Running"], Frame()); // a is not run again, b is not started again
        Assert.Equal(["b Success", "b end Success", "c awake", "c start", "c Success", "c end Success"], Frame());
        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.Equal(["a start", "a Success", "a end Success", "b start", "b Success", "b end Success", "c start", "c Success", "c end Success"], Frame());
    }

    /// <summary>
    /// Decorators take a single child, so their second array is empty and no Step is built from it.
    /// </summary>
    public static TheoryData<string, TreeStatus[], TreeStatus[], TreeStatus> Composites => new()
    {
        // composite, first child's outcomes, second child's outcomes, result of the first tick
        { "sequence", [F], [S], F },
        { "sequence", [S], [S], S },
        { "selector", [F], [S], S },
        { "selector", [F], [F], F },
        { "selector", [S], [F], S },
        { "selector", [F], [R], R },
        { "parallel", [S], [S], S },
        { "parallel", [R], [S], R },
        { "parallel", [R], [F], F },
        { "inverter", [S], [], F },
        { "inverter", [F], [], S },
        { "inverter", [R], [], R },
        { "succeeder", [F], [], S },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void Composites_and_decorators_combine_their_childrens_outcomes(string kind, TreeStatus[] first, TreeStatus[] second, TreeStatus expected)
    {
        var a = new Step("a", _log, first);
        TreeTask root = kind switch
        {
            "sequence" => new Sequence().Add(a).Add(new Step("b", _log, second)),
            "selector" => new Selector().Add(a).Add(new Step("b", _log, second)),
            "parallel" => new ParallelAll().Add(a).Add(new Step("b", _log, second)),
            "inverter" => new Inverter(a),
            _ => new Succeeder(a),
        };
        var tree = Tree(root);

        _runner.Step();

        Assert.Equal(expected, tree.Status);
        // && binds tighter than ||, so these are two cases: a sequence whose first child failed
        // and a selector whose first child succeeded. Either settles the result, so the second
        // child must not start.
        if (kind == "sequence" && first[0] == F || kind == "selector" && first[0] == S) Assert.DoesNotContain("b start", _log);
    }

    [Fact]
    public void A_parallel_runs_every_unfinished_child_each_frame_and_stops_the_running_ones_when_one_fails()
    {
        var tree = Tree(new ParallelAll()
            .Add(new Step("walk", _log, R))
            .Add(new Step("look", _log, S))
            .Add(new Step("hit", _log, R, F)));

        Assert.Equal(["walk Running", "look Success", "hit Running"], Frame().Where(l => !l.Contains("awake") && !l.Contains("start") && !l.Contains("end")));
        Assert.Equal(TreeStatus.Running, tree.Status);
        // look finished in the first frame and is not updated again. walk was already updated in
        // this frame when hit failed, so its stop comes last.
        Assert.Equal(["walk Running", "hit Failure", "hit end Failure", "walk end Inactive"], Frame());
        Assert.Equal(TreeStatus.Failure, tree.Status);
    }

    [Fact]
    public void A_repeater_runs_its_child_once_per_frame_and_a_tree_ticks_once_per_frame()
    {
        var child = new Step("shot", _log, S);
        var tree = Tree(new Repeater(child, 3));
        // With restarting off, the tree keeps its Success after the third frame and is no longer
        // ticked: five frames, three ticks.
        tree.RestartWhenComplete = false;

        var outcomes = Enumerable.Range(0, 5).Select(_ =>
        {
            _runner.Step();
            return tree.Status;
        }).ToList();

        Assert.Equal([R, R, S, S, S], outcomes);
        Assert.Equal(3, _log.Count(l => l == "shot Success"));
        Assert.Equal(3, tree.TickCount);
    }

    [Fact]
    public void A_task_that_throws_fails_its_tree_for_that_frame_stops_its_running_tasks_and_other_trees_go_on()
    {
        int checks = 0;
        var broken = Tree(new ParallelAll()
            .Add(new Step("walk", _log, R))
            .Add(new FuncAction(() => throw new InvalidOperationException("no path"))));
        var healthy = Tree(new FuncCondition(() => ++checks > 0));

        // The throw comes after walk's update, so walk has to be stopped in the same frame; the
        // next frame starts it again without a second awake.
        Assert.Equal(["walk awake", "walk start", "walk Running", "walk end Inactive"], Frame());
        Assert.Equal(["walk start", "walk Running", "walk end Inactive"], Frame());

        Assert.Equal(TreeStatus.Failure, broken.Status);
        Assert.Equal(TreeStatus.Success, healthy.Status);
        Assert.Equal(2, checks);
        Assert.Equal(["no path", "no path"], _errors.Select(e => e.Message));
    }

    [Fact]
    public void A_composite_cannot_hold_itself_or_an_ancestor_and_a_refused_add_changes_nothing()
    {
        var a = new Sequence();
        var b = new Selector();
        var leaf = new Step("leaf", _log, S);
        a.Add(b);
        b.Add(leaf);
        var around = new Inverter(a);

        // The last pair hides the cycle behind a decorator: around holds a, which holds b, so the
        // check must look through decorators as well as composites.
        foreach (var (parent, child) in new (Composite, TreeTask)[] { (a, a), (b, a), (b, b), (b, around) })
        {
            var e = Assert.Throws<InvalidOperationException>(() => parent.Add(child));
            Assert.Contains("cycle", e.Message);
        }
        Assert.Equal([b], a.Children);
        Assert.Equal([leaf], b.Children);

        a.Add(leaf); // one task in two places is no cycle
        // The sequence runs leaf once through b and once directly; both succeed, and the inverter
        // turns that into Failure.
        Assert.Equal(TreeStatus.Failure, Tree(around).Tick());
        Assert.Equal(2, _log.Count(l => l == "leaf Success"));
    }

    private const int Deep = 100_000;

    [Fact]
    public void A_chain_of_decorators_100000_deep_ticks_keeps_its_running_leaf_and_stops_it_on_the_way_out() => SmallStack.Run(() =>
    {
        TreeTask node = new Step("leaf", _log, R, S, R, S);
        for (int i = 0; i < Deep; i++) node = new Inverter(node);
        var tree = Tree(new Inverter(node)); // an odd number of inversions in all

        Assert.Equal(["leaf awake", "leaf start", "leaf Running"], Frame());
        Assert.Equal(TreeStatus.Running, tree.Status);
        Assert.Equal(["leaf Success", "leaf end Success"], Frame());
        // 100,001 inversions turn the leaf's Success into Failure.
        Assert.Equal(TreeStatus.Failure, tree.Status);
        Assert.Equal(["leaf start", "leaf Running"], Frame());

        _log.Clear();
        // Disabling stops the running leaf at once, with no further frame.
        tree.Enabled = false;
        Assert.Equal(["leaf end Inactive"], _log);
    });

    [Fact]
    public void Composites_100000_deep_built_either_way_tick_and_a_deep_error_stops_the_tree() => SmallStack.Run(() =>
    {
        var downward = new Sequence();
        var last = downward;
        // From the top down: each added child is empty, while its parent sits ever deeper in the
        // chain.
        for (int i = 0; i < Deep; i++)
        {
            var next = new Sequence();
            last.Add(next);
            last = next;
        }
        last.Add(new Step("down", _log, S));

        Composite upward = new Selector().Add(new FuncAction(() => throw new InvalidOperationException("deep")));
        // From the bottom up: each parent is new, while its child already holds the whole chain,
        // so Add meets the depth from the other side.
        for (int i = 0; i < Deep; i++) upward = new Selector().Add(upward);

        Assert.Equal(TreeStatus.Success, Tree(downward).Tick());
        Assert.Contains("down Success", _log);
        Assert.Equal(TreeStatus.Failure, Tree(upward).Tick());
        Assert.Equal(["deep"], _errors.Select(e => e.Message));
    });
}

internal static class TreeSetup
{
    /// <summary>
    /// Lets an object be configured inside an expression. Meant for reference types: a struct would
    /// be passed to the action as a copy and come back unchanged.
    /// </summary>
    public static T With<T>(this T value, Action<T> set)
    {
        set(value);
        return value;
    }
}
