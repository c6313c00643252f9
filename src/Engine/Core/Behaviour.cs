using System.Collections;

namespace Engine;

/// <summary>
/// A component with a lifecycle: the engine calls its hooks in the order of one frame
/// (fixed steps, per-frame work, timed routines, after-frame work) while it is enabled
/// and its object is active.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _isRunning;
    private bool _started;
    private readonly List<Routine> _routines = new();

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshRunning();
        }
    }

    /// <summary>True while enabled on an active object: the engine calls its frame hooks.</summary>
    public bool IsActiveAndEnabled => _isRunning;

    internal bool NeedsStart => _isRunning && !_started;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    internal void RunStart()
    {
        _started = true;
        Start();
    }

    internal override void OnActiveChanged(bool activeInHierarchy) => RefreshRunning();

    internal void RefreshRunning()
    {
        bool shouldRun = _enabled && !IsDestroyed && _awoken && SceneObject.ActiveInHierarchy;
        if (shouldRun == _isRunning) return;
        _isRunning = shouldRun;
        if (shouldRun)
        {
            OnEnable();
        }
        else
        {
            StopAllRoutines();
            OnDisable();
        }
    }

    internal void ShutDown()
    {
        if (_isRunning)
        {
            _isRunning = false;
            StopAllRoutines();
            OnDisable();
        }
        World.Unregister(this);
    }

    /// <summary>
    /// Starts a timed routine on this behaviour. Its first step runs at once; later steps
    /// resume after the frame's per-frame work, once what it yielded is done
    /// (null: next frame; <see cref="WaitForSeconds"/>; any <see cref="IYieldInstruction"/>).
    /// </summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(this, steps);
        if (!_isRunning)
        {
            HostLog.Warning($"Routine not started: {this} is inactive.");
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        World.AddRoutine(routine);
        routine.Advance();
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
        _routines.Remove(routine);
    }

    public void StopAllRoutines()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines.Remove(routine);
}
