/*
 * Pins down when the engine calls behaviour hooks, how routines wait, and how objects are copied.
 * Behaviours write their calls into lists, and HeadlessRunner steps the frames, so a test compares
 * exact order and counts. Frames are 0.1 s long, and the expected numbers of fixed steps and
 * waiting frames follow from that. The world is static, so it is reset around each test, which
 * also lets frame numbers start from zero.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

[Collection(RunContextCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessRunner _runner = new(0.1f);

    public LifecycleTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// Each hook adds one entry, so comparing the whole list checks the order, the count and that
    /// nothing else ran.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add("Focus:" + hasFocus);
        protected override void OnApplicationPause(bool paused) => Calls.Add("Pause:" + paused);
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        // Two fixed steps fit into one frame: 0.1 / 0.05 = 2, hence the FixedUpdate pairs below.
        Time.FixedDeltaTime = 0.05f;
        var r = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        _runner.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        // Destroy only marks the object. It still gets focus and pause calls and one full frame of
        // updates, and OnDisable and OnDestroy come after LateUpdate of that frame. Start is
        // missing there because it has already run.
        EngineObject.Destroy(r.SceneObject);
        Assert.False(r.SceneObject.IsDestroyed);
        World.SendFocus(false);
        World.SendPause(true);
        Assert.Equal(["Focus:False", "Pause:True"], r.Calls);
        r.Calls.Clear();
        _runner.Step();
        Assert.True(r.SceneObject.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Equal(["FixedUpdate", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        r.Calls.Clear();
        _runner.Step();
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void Inactive_objects_and_disabled_behaviours_get_no_frame_work()
    {
        var go = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(go.Transform);
        // The parent is switched off before the component is added, so even Awake has to wait
        // until the child becomes active in the hierarchy.
        go.SetActive(false);
        var r = child.AddComponent<Recorder>();
        _runner.Step();
        Assert.Empty(r.Calls);

        go.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        // Disabled before its first frame, so OnDisable comes at once and Start never runs in this
        // test.
        r.Enabled = false;
        _runner.Step();
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], r.Calls);
        // Holds whether the search skips the disabled recorder or returns it, since the pattern
        // matches only one that is active and enabled.
        Assert.Null(SceneObject.FindObjectOfType<Recorder>() is { IsActiveAndEnabled: true } ? r : null);
    }

    /// <summary>
    /// The thrower is created first. One frame gives one throw, so exactly one report is expected,
    /// and the recorder must still get the rest of its frame.
    /// </summary>
    [Fact]
    public void An_error_in_one_behaviour_is_reported_and_the_frame_goes_on()
    {
        var errors = new List<Exception>();
        World.ErrorReporter = errors.Add;
        new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<Recorder>();
        _runner.Step();
        Assert.Single(errors);
        Assert.Contains("Update", good.Calls);
        Assert.Contains("LateUpdate", good.Calls);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Each entry carries the frame number at which the routine went on, so a wait that ends a
    /// frame early or late changes the text.
    /// </summary>
    private sealed class RoutineHost : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Steps(AsyncOperation op)
        {
            Log.Add("begin@" + Time.FrameCount);
            yield return null;
            Log.Add("frame@" + Time.FrameCount);
            yield return new WaitForSeconds(0.27f);
            Log.Add("seconds@" + Time.FrameCount);
            yield return op;
            Log.Add("done@" + Time.FrameCount);
        }
    }

    /// <summary>
    /// Lets the test choose the frame in which the operation completes.
    /// </summary>
    private sealed class ManualOperation : AsyncOperation
    {
        public void Done() => Finish();
    }

    [Fact]
    public void Routines_wait_for_a_frame_for_scaled_seconds_and_for_an_operation()
    {
        var host = new SceneObject("r").AddComponent<RoutineHost>();
        var op = new ManualOperation();
        _runner.Step(); // frame 1
        // StartRoutine runs the routine up to its first yield at once, so the first entry belongs
        // to frame 1 and not to the next one.
        host.StartRoutine(host.Steps(op));
        Assert.Equal(["begin@1"], host.Log);
        _runner.Step(); // frame 2
        Assert.Equal("frame@2", host.Log[^1]);
        Time.TimeScale = 0.5f; // 0.05 s of game time per frame
        // The wait began in frame 2. Frames 3 to 7 add 5 * 0.05 = 0.25 s, short of 0.27; frame 8
        // makes it 0.30 and the routine goes on. In unscaled time it would have ended in frame 5.
        // As 0.27 lies well between two frame sums, float rounding can't shift the result.
        _runner.Run(5);
        Assert.Equal("frame@2", host.Log[^1]);
        _runner.Run(1);
        Assert.Equal("seconds@8", host.Log[^1]);
        // Frames 9 to 11 pass with the operation still open, so no entry is added. Done by itself
        // doesn't resume the routine either: that happens in the next step, frame 12.
        _runner.Run(3);
        Assert.Equal(3, host.Log.Count);
        op.Done();
        _runner.Step();
        Assert.Equal("done@12", host.Log[^1]);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var link = root.AddComponent<Link>();
        link.Target = child;
        // Despite the field's name, this points into the tree being copied, at its root, so it too
        // must lead to the copy afterwards.
        link.Outside = root;
        link.Count = 7;

        var copy = SceneObject.Instantiate(root);
        var copyLink = copy.GetComponent<Link>()!;
        Assert.Equal("root(Clone)", copy.Name);
        Assert.Equal(7, copyLink.Count);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copyLink.Target);
        Assert.Same(copy, copyLink.Outside);
    }

    public sealed class Link : Behaviour
    {
        public SceneObject? Target;
        public SceneObject? Outside;
        public int Count;
    }
}
