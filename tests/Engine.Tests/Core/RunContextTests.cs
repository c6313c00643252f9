/*
 * Checks the life of a run: what belongs to it, in which order that ends, and how a second run can
 * exist beside it. Begin ends the current run and starts a fresh one, while BeginBeside keeps the
 * old one alive until Resume or Drop decides which of the two stays. Small helper classes log
 * their destruction and disposal, so order can be compared. Each test starts and leaves with a
 * fresh run, because the current run is static state.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.Core;

[Collection(RunContextCollection.Name)]
public sealed class RunContextTests : IDisposable
{
    public RunContextTests() => RunContext.Begin();

    public void Dispose() => RunContext.Begin();

    private sealed class Closing(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add("dispose " + name);
    }

    /// <summary>
    /// Log is set after AddComponent and may stay null, in which case nothing is written. EndedIn
    /// keeps the run that was current during OnDestroy, which shows whether an object ended inside
    /// its own run.
    /// </summary>
    private sealed class Hooked : Behaviour
    {
        public List<string>? Log;
        public RunContext? EndedIn;

        protected override void OnDestroy()
        {
            Log?.Add("destroy " + SceneObject.Name);
            EndedIn = RunContext.Current;
        }
    }

    /// <summary>
    /// Has no content; the tests only need a type to file a value under and an instance to compare
    /// by reference.
    /// </summary>
    private sealed class Slot;

    [Fact]
    public void Beginning_a_run_destroys_every_object_then_closes_what_the_old_run_owned_latest_first()
    {
        var log = new List<string>();
        var old = RunContext.Current;
        var persistent = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(persistent);
        persistent.AddComponent<Hooked>().Log = log;
        var child = new SceneObject("child");
        child.Transform.SetParent(persistent.Transform);
        child.AddComponent<Hooked>().Log = log;
        // Owned things are closed in reverse, so a later one may still use an earlier one while it
        // closes. Objects go before both, children ahead of their parents, and marking an object
        // persistent does not spare it.
        old.Own(new Closing(log, "first"));
        old.Own(new Closing(log, "second"));

        var fresh = RunContext.Begin();

        Assert.NotSame(old, fresh);
        Assert.Same(fresh, RunContext.Current);
        Assert.True(old.HasEnded);
        Assert.Equal(["destroy child", "destroy kept", "dispose second", "dispose first"], log);
        Assert.True(persistent.IsDestroyed);
        Assert.Empty(World.AllObjects);
        // An ended run would never close what it is given, so it refuses it.
        Assert.Throws<ObjectDisposedException>(() => old.Own(new Closing(log, "late")));
    }

    [Fact]
    public void A_run_begun_beside_another_gives_way_to_it_or_replaces_it_each_ending_while_current()
    {
        var log = new List<string>();
        var kept = RunContext.Current;
        var good = new SceneObject("good").AddComponent<Hooked>();
        good.Log = log;
        // A value other than the default of 1 shows below that each run has its own time settings:
        // 1 in the new run, 0.5 again after the return.
        Time.TimeScale = 0.5f;

        RunContext.BeginBeside();
        var failed = RunContext.Current;
        var trial = new SceneObject("trial").AddComponent<Hooked>();
        trial.Log = log;
        failed.Own(new Closing(log, "trial"));
        Assert.Equal(1f, Time.TimeScale);
        // Resume ends the current run and makes the given one current again. The trial object must
        // still see its own run as current in OnDestroy, so the switch comes after the teardown.
        RunContext.Resume(kept);

        Assert.True(failed.HasEnded);
        Assert.False(kept.HasEnded);
        Assert.Same(kept, RunContext.Current);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(["destroy trial", "dispose trial"], log);
        Assert.Same(failed, trial.EndedIn);
        Assert.Equal(["good"], World.AllObjects.Select(o => o.Name));

        log.Clear();
        RunContext.BeginBeside();
        var next = RunContext.Current;
        new SceneObject("next");
        // A run that is not current but has not ended can still take ownership.
        kept.Own(new Closing(log, "good"));
        // Drop ends the run that waits aside. It has to be current while its objects are
        // destroyed, as EndedIn shows, and afterwards the newer run is current again.
        RunContext.Drop(kept);

        Assert.True(kept.HasEnded);
        Assert.Same(next, RunContext.Current);
        Assert.Equal(["destroy good", "dispose good"], log);
        Assert.Same(kept, good.EndedIn);
        Assert.Equal(["next"], World.AllObjects.Select(o => o.Name));
    }

    [Fact]
    public void A_fresh_run_starts_from_the_defaults_of_every_service()
    {
        // Everything changed up to the next Begin is state that could leak from one run into the
        // next. The three frames make the frame count and the clock differ from zero, and adding a
        // canvas brings an event system with it.
        Time.TimeScale = 0.5f;
        new HeadlessRunner(0.1f).Run(3);
        Screen.Width = 10;
        SceneManager.BuildList.Add("scene.json");
        ApplicationSettings.PersistentDataPath = "/somewhere";
        Application.Quit();
        World.ErrorReporter = _ => { };
        DebugDraw.GizmosEnabled = true;
        new SceneObject("ui").AddComponent<Canvas>();
        Assert.NotNull(EventSystem.Current);
        RunContext.Current.Set(new Slot());

        RunContext.Begin();

        Assert.Equal((1f, 0, 0.0), (Time.TimeScale, Time.FrameCount, Time.TimeSinceStart));
        Assert.Equal(Screen.DefaultWidth, Screen.Width);
        Assert.Empty(SceneManager.BuildList);
        Assert.Equal("", Application.PersistentDataPath);
        Assert.False(Application.QuitRequested);
        Assert.False(DebugDraw.GizmosEnabled);
        Assert.Null(EventSystem.Current);
        Assert.Null(RunContext.Current.Get<Slot>());
    }

    [Fact]
    public void Slots_hold_one_value_per_type_and_make_it_once()
    {
        var run = RunContext.Current;
        int made = 0;
        var first = run.GetOrCreate(() => { made++; return new Slot(); });
        // The second factory must not run: the counter stays at 1 and the first instance comes
        // back.
        Assert.Same(first, run.GetOrCreate(() => { made++; return new Slot(); }));
        Assert.Equal(1, made);
        Assert.Null(run.Get<Closing>());
        // Storing null empties the slot. The type argument is written out because null gives the
        // compiler nothing to infer it from.
        run.Set<Slot>(null);
        Assert.Null(run.Get<Slot>());
    }

    [Fact]
    public async Task Ending_the_run_cancels_its_web_requests()
    {
        // Carries the cancellation token from the handler to the test. The handler then waits
        // without end, so the request is still open when the run ends.
        var token = new TaskCompletionSource<CancellationToken>();
        WebRequest.HttpHandler = async (_, cancel) =>
        {
            token.SetResult(cancel);
            await Task.Delay(Timeout.Infinite, cancel);
            return default;
        };
        WebRequest.Get("http://example.invalid/x");
        // The time limit turns a handler that is never called into a failure instead of a hang.
        var cancel = await token.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(cancel.IsCancellationRequested);

        RunContext.Begin();

        Assert.True(cancel.IsCancellationRequested);
        Assert.Null(WebRequest.HttpHandler);
    }
}
