/*
 * Runs behaviour trees whose leaf tasks ask global Lua functions for their outcome, and checks
 * what the trees make of the answers. A test defines the script globals, builds agents in Lua or
 * through Agent, advances the world with Runner.Step, then compares tree statuses, logged errors
 * and the calls the script recorded. The Lua globals and the task counters are shared static
 * state, so script functions must be defined before the step that needs them.
 */
using AI;
using Engine;
using Engine.BehaviourTrees;
using Shell.Tests.Http;

namespace Shell.Tests.AI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the Lua environment is a singleton and the task counters are static.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class BehaviourTreeTaskTests : WorldFixture
{
    public BehaviourTreeTaskTests()
    {
        // xUnit builds a new instance for each test, so the call list starts empty every time even
        // if the environment still holds an earlier test's globals.
        Lua("""
            calls = {}
            function record(s) calls[#calls + 1] = s end
            """);
    }

    private static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    /// <summary>
    /// Drains the list: the chunk puts a new table in the global before unpacking the old one, so
    /// each read returns what was recorded since the last. record looks the global up on each call
    /// and therefore writes to the new table.
    /// </summary>
    private static List<string> Calls()
    {
        var calls = Lua("local c = calls; calls = {}; return table.unpack(c)").Select(c => (string)c!).ToList();
        return calls;
    }

    /// <summary>
    /// Evaluated again on each enumeration, so it reflects the log at that moment; call ToList to
    /// keep a snapshot.
    /// </summary>
    private IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    [Fact]
    public void A_tree_built_by_a_script_asks_the_script_for_each_outcome_in_order_and_keeps_a_running_action_across_frames()
    {
        // Agent 1's condition returns 2 (success), so its sequence reaches Chase; agent 2's
        // returns 1 (failure), so its selector falls through to Patrol. Chase returns Running
        // while chaseFrames is 1 or 2, and success from 3 on.
        Lua("""
            local BT = CS.Engine.BehaviourTrees
            chaseFrames = 0
            function AI_CommonCondition_CsharpCall(name, idx, target)
                record(string.format("%s %d>%d", name, idx, target))
                return idx == 1 and 2 or 1
            end
            function AI_CommonAction_CsharpCall(name, idx, target)
                record(string.format("%s %d>%d", name, idx, target))
                if name == "Chase" then
                    chaseFrames = chaseFrames + 1
                    return chaseFrames < 3 and CS.Engine.BehaviourTrees.TreeStatus.Running or 2
                end
                return 2
            end
            function agent(idx)
                local go = CS.Engine.SceneObject("Agent" .. idx)
                local ai = go:AddComponent(CS.AI.AIInterface)
                ai.idx = idx
                ai.target_idx = idx + 10
                local tree = go:AddComponent(BT.BehaviourTree)
                tree.Root = BT.Selector()
                    :Add(BT.Sequence():Add(CS.AI.CommonCondition("SeesTarget")):Add(CS.AI.CommonAction("Chase")))
                    :Add(CS.AI.CommonAction("Patrol"))
                return tree
            end
            hunter = agent(1)
            walker = agent(2)
            """);

        // ToList forces all four steps to run here, before the status and counter checks below.
        var frames = Enumerable.Range(0, 4).Select(_ =>
        {
            Runner.Step();
            return string.Join(", ", Calls());
        }).ToList();

        Assert.Equal(
            [
                "SeesTarget 1>11, Chase 1>11, SeesTarget 2>12, Patrol 2>12",
                "Chase 1>11, SeesTarget 2>12, Patrol 2>12", // the running chase goes on; its condition is not asked again
                "Chase 1>11, SeesTarget 2>12, Patrol 2>12",
                "SeesTarget 1>11, Chase 1>11, SeesTarget 2>12, Patrol 2>12", // the chase ended: the tree starts over
            ],
            frames);
        Assert.Equal((long)TreeStatus.Success, Lua("return hunter.Status")[0]); // the fourth chase call succeeded at once
        // Two actions in each of four frames make 8. Conditions number 2 + 1 + 1 + 2 = 6, as the
        // hunter's is skipped while its chase is running.
        Assert.Equal(8L, Lua("return CS.AI.CommonAction.CommonActionCount")[0]);
        Assert.Equal(6L, Lua("return CS.AI.CommonCondition.CommonConditionCount")[0]);
    }

    /// <summary>
    /// The number must be integral, but its Lua subtype does not matter: 2.0 passes while 2.5 and
    /// the string '2' fail. Just the first returned value counts, so "nil, 2" fails.
    /// </summary>
    public static TheoryData<string, TreeStatus> Results => new()
    {
        // what the script global returns, the action's status
        { "return 2", TreeStatus.Success },
        { "return 3", TreeStatus.Running },
        { "return 1", TreeStatus.Failure },
        { "return 2.0", TreeStatus.Success },
        { "return 7", TreeStatus.Failure },
        { "return -1", TreeStatus.Failure },
        { "return 2.5", TreeStatus.Failure },
        { "return '2'", TreeStatus.Failure },
        { "return math.maxinteger", TreeStatus.Failure },
        { "return 0/0", TreeStatus.Failure },
        { "return nil, 2", TreeStatus.Failure },
        { "return", TreeStatus.Failure },
        { "return 0", TreeStatus.Failure }, // inactive is no outcome: the tree reads it as failure
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_script_result_is_a_status_number_from_0_to_3_and_anything_else_fails(string body, TreeStatus expected)
    {
        Lua($"function AI_CommonAction_CsharpCall(name, idx, target) {body} end");
        var tree = Agent(new CommonAction("Act"));

        Runner.Step();

        Assert.Equal(expected, tree.Status);
        // An unusable result fails quietly, unlike a script error or a missing global, which are
        // logged.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Status_numbers_map_to_statuses_and_out_of_range_ones_to_failure()
    {
        // Here 0 maps to Inactive; it is the running tree that turns it into Failure.
        Assert.Equal(
            [TreeStatus.Failure, TreeStatus.Inactive, TreeStatus.Failure, TreeStatus.Success, TreeStatus.Running, TreeStatus.Failure],
            new[] { -1, 0, 1, 2, 3, 4 }.Select(AIUtils.getTaskStatusById));
    }

    [Fact]
    public void An_agent_without_an_ai_interface_fails_its_tasks_without_calling_the_script()
    {
        // Would return success if called, so the Failure below cannot have come from the script.
        Lua("function AI_CommonAction_CsharpCall() record('called') return 2 end");
        var tree = new SceneObject("Bare").AddComponent<BehaviourTree>();
        tree.Root = new CommonAction();

        Runner.Step();

        Assert.Equal(TreeStatus.Failure, tree.Status);
        Assert.Empty(Calls());
        Assert.Equal(0, CommonAction.CommonActionCount);
    }

    [Fact]
    public void A_script_error_or_a_missing_global_fails_only_that_task_reported_with_its_line_and_the_rest_goes_on()
    {
        Lua("""
            function AI_CommonAction_CsharpCall(name, idx, target)
                record(name)
                if name == "Jump" then
                    error("no legs")
                end
                return 2
            end
            """);
        // The selector recovers from Jump's error by trying Walk, while the sequence stops at its
        // failed condition, so "Never" must not appear among the calls.
        var jumper = Agent(new Selector().Add(new CommonAction("Jump")).Add(new CommonAction("Walk")));
        var thinker = Agent(new Sequence().Add(new CommonCondition("Ready")).Add(new CommonAction("Never")));
        var runner = Agent(new CommonAction("Run"));

        Runner.Step();
        Runner.Step();

        Assert.Equal(["Jump", "Walk", "Run", "Jump", "Walk", "Run"], Calls());
        Assert.Equal(TreeStatus.Success, jumper.Status);
        Assert.Equal(TreeStatus.Failure, thinker.Status);
        Assert.Equal(TreeStatus.Success, runner.Status);
        var errors = Errors.ToList();
        // One error per step, over two steps. The 4 is the line of the error call within the chunk
        // above, so adding or removing lines before it changes the expected text.
        Assert.Equal(2, errors.Count(e => e.Contains(":4: no legs")));
        Assert.Equal(2, errors.Count(e => e.Contains("\"Ready\"") && e.Contains("\"AI_CommonCondition_CsharpCall\", which does not exist")));

        Lua("function AI_CommonCondition_CsharpCall() return 2 end"); // defined late: found at the next call
        Runner.Step();
        Assert.Equal(TreeStatus.Success, thinker.Status);
    }

    /// <summary>
    /// Builds an agent with the AIInterface its tasks need to reach the script, leaving idx and
    /// target_idx at their defaults.
    /// </summary>
    private static BehaviourTree Agent(TreeTask root)
    {
        var go = new SceneObject("Agent");
        go.AddComponent<AIInterface>();
        var tree = go.AddComponent<BehaviourTree>();
        tree.Root = root;
        return tree;
    }
}
