namespace Engine;

/// <summary>Something polled once per frame on the main thread until it reports completion.</summary>
public interface IFramePolled
{
    /// <summary>Advances the work; returns true when it is finished and need not be polled again.</summary>
    bool Poll();
}

/// <summary>
/// The engine's world: every live object, behaviour and routine, and the frame step that drives them.
/// One frame: input, fixed steps (each followed by the trigger contacts), per-frame work, routines, after-frame work, rendering, destruction.
/// </summary>
public static class World
{
    private static WorldState S => RunContext.Current.World;
    private static List<SceneObject> Objects => S.Objects.Items;
    private static List<Behaviour> Behaviours => S.Behaviours;
    private static List<Routine> Routines => S.Routines;
    private static List<EngineObject> DestroyQueue => S.DestroyQueue;
    private static List<IFramePolled> Polled => S.Polled;
    private static List<IFramePolled> PolledAdded => S.PolledAdded;

    /// <summary>Samples input at the start of each frame.</summary>
    public static IInputSource? Input { get => S.Input; set => S.Input = value; }

    /// <summary>Draws the frame after the after-frame work: a window's backend, or null for the headless one.</summary>
    public static IRenderBackend? Renderer { get => S.Renderer; set => S.Renderer = value; }

    /// <summary>Every live object, in the order they were made.</summary>
    public static IReadOnlyList<SceneObject> AllObjects => Objects;

    /// <summary>Drops the current run whole and begins a fresh one; for a new run or a test.</summary>
    public static void Reset() => RunContext.Begin();

    internal static void Register(SceneObject go) => S.Objects.Add(go);

    internal static void Unregister(SceneObject go) => S.Objects.Remove(go);

    internal static void Register(Behaviour b) => Behaviours.Add(b);

    internal static void Unregister(Behaviour b) => S.BehavioursDirty = true;

    internal static void AddRoutine(Routine r) => Routines.Add(r);

    internal static void QueueDestroy(EngineObject obj) => DestroyQueue.Add(obj);

    /// <summary>Polls the work once per frame on the main thread until it finishes. Safe to call from any thread.</summary>
    public static void AddPolled(IFramePolled work)
    {
        lock (PolledAdded) PolledAdded.Add(work);
    }

    /// <summary>Runs one frame of deltaTime seconds of real time.</summary>
    public static void Step(float realDeltaTime)
    {
        var s = S;
        Time.BeginFrame(realDeltaTime);
        Input?.Sample();
        PollWork();

        RunPendingStarts();
        s.FixedAccumulator += Time.DeltaTime;
        int fixedSteps = 0;
        while (s.FixedAccumulator >= Time.FixedDeltaTime && fixedSteps < Time.MaxFixedStepsPerFrame)
        {
            s.FixedAccumulator -= Time.FixedDeltaTime;
            fixedSteps++;
            ForEachRunning(static b => b.FixedUpdate());
            TriggerContacts.Step();
        }
        if (fixedSteps == Time.MaxFixedStepsPerFrame) s.FixedAccumulator = 0;

        RunPendingStarts();
        ForEachRunning(static b => b.Update());

        var routines = s.Routines;
        for (int i = 0; i < routines.Count; i++)
        {
            try
            {
                routines[i].Tick();
            }
            catch (Exception e)
            {
                routines[i].Stop();
                ReportError(e);
            }
        }
        routines.RemoveAll(static r => r.IsFinished);
        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

        ForEachRunning(static b => b.LateUpdate());

        RenderStep.Run();
        DebugDraw.EndFrame();

        FlushDestroyQueue();
        if (s.BehavioursDirty)
        {
            Behaviours.RemoveAll(static b => b.IsDestroyed);
            s.BehavioursDirty = false;
        }
        SceneManager.AfterFrame();
    }

    /// <summary>Tells every running behaviour that the application gained or lost focus.</summary>
    public static void SendFocus(bool hasFocus)
    {
        Application.IsFocused = hasFocus;
        ForEachRunning(b => b.OnApplicationFocus(hasFocus));
    }

    /// <summary>Tells every running behaviour that the application was paused or resumed.</summary>
    public static void SendPause(bool paused) => ForEachRunning(b => b.OnApplicationPause(paused));

    private static void RunPendingStarts()
    {
        var Behaviours = World.Behaviours;
        for (int i = 0; i < Behaviours.Count; i++)
        {
            var b = Behaviours[i];
            if (!b.NeedsStart) continue;
            try
            {
                b.RunStart();
            }
            catch (Exception e)
            {
                ReportError(e);
            }
        }
    }

    private static void ForEachRunning(Action<Behaviour> hook)
    {
        // Index loop: behaviours added during the pass run in the same pass, removed ones are skipped.
        var Behaviours = World.Behaviours;
        for (int i = 0; i < Behaviours.Count; i++)
        {
            var b = Behaviours[i];
            if (!b.IsActiveAndEnabled || b.NeedsStart) continue;
            try
            {
                hook(b);
            }
            catch (Exception e)
            {
                ReportError(e);
            }
        }
    }

    /// <summary>
    /// Receives an error that ended one hook or routine step; the rest of the frame goes on.
    /// By default the error goes to the host's error log.
    /// </summary>
    public static Action<Exception> ErrorReporter { get => S.ErrorReporter; set => S.ErrorReporter = value; }

    private static void ReportError(Exception e) => ErrorReporter(e);

    private static void PollWork()
    {
        lock (PolledAdded)
        {
            Polled.AddRange(PolledAdded);
            PolledAdded.Clear();
        }
        for (int i = 0; i < Polled.Count; i++)
        {
            if (Polled[i].Poll())
            {
                Polled.RemoveAt(i);
                i--;
            }
        }
    }

    private static void FlushDestroyQueue()
    {
        for (int i = 0; i < DestroyQueue.Count; i++) DestroyQueue[i].DestroyNow();
        DestroyQueue.Clear();
    }

    internal static SceneObject? FindObject(string name)
    {
        foreach (var go in Objects)
            if (go.ActiveInHierarchy && go.Name == name && !go.IsDestroyed) return go;
        return null;
    }

    /// <summary>The first active component of the type in the loaded scenes, or null.</summary>
    public static T? FindComponent<T>() where T : class
    {
        foreach (var go in Objects)
        {
            if (!go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>All active components of the type in the loaded scenes.</summary>
    public static List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in Objects)
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }
}

/// <summary>The world's part of a run: live objects, behaviours, routines, polled work and the frame's sources.</summary>
internal sealed class WorldState
{
    public readonly SlotList<SceneObject, SceneObject.WorldSlot> Objects = new();
    public readonly List<Behaviour> Behaviours = new();
    public readonly List<Routine> Routines = new();
    public readonly List<EngineObject> DestroyQueue = new();
    public readonly List<IFramePolled> Polled = new();
    public readonly List<IFramePolled> PolledAdded = new();
    public double FixedAccumulator;
    public bool BehavioursDirty;
    public IInputSource? Input;
    public IRenderBackend? Renderer;
    public Action<Exception> ErrorReporter = static e => HostLog.Error(e.ToString());

    /// <summary>Destroys every root object now (their destroy hooks run) and forgets all work.</summary>
    public void DestroyAll()
    {
        foreach (var go in Objects.Items.ToArray())
            if (go.Transform.Parent is null && !go.IsDestroyed) go.DestroyNowInternal();
        Objects.Clear();
        Behaviours.Clear();
        Routines.Clear();
        DestroyQueue.Clear();
        Polled.Clear();
        lock (PolledAdded) PolledAdded.Clear();
        Input = null;
        Renderer = null;
    }
}
