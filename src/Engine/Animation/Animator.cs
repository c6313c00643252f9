using System.Numerics;

namespace Engine;

/// <summary>Told by the animator on its object, in its inverse-kinematics pass after each frame's animation, once per layer.</summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(int layer);
}

/// <summary>Told by the animator on its object of each animation event its states reach.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string parameter);
}

/// <summary>An event placed in a state's clip: when the state's time reaches <see cref="Time"/> (in passes of the state, 0 to 1) it is sent with <see cref="Parameter"/>.</summary>
public sealed class AnimationEvent(string state, float time, string parameter)
{
    public string State { get; } = state;

    public float Time { get; } = time;

    public string Parameter { get; } = parameter;

    internal int StateHash { get; } = Animator.FullPathHash(state);
}

/// <summary>
/// The least animation controller: one layer (0) of named states, each played over <see cref="StateLength"/>
/// seconds in a loop. States are known by the hash of their full path, "Base Layer." + name.
/// Each frame, the <see cref="Events"/> of the playing state whose time was reached go to the components on its
/// object that hear them (<see cref="IAnimationEventReceiver"/>), once for every pass that reached it.
/// After each frame's animation it runs its inverse-kinematics pass: the components on its object that take part
/// (<see cref="IAnimatorIK"/>) set the look-at weights and position, which then turn <see cref="HeadBone"/>.
/// The weights fall back to 0 before each pass, so a look-at lasts only while it is set every frame.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string BaseLayerName = "Base Layer";

    /// <summary>The state the controller starts in.</summary>
    public string DefaultState = "Idle";

    /// <summary>Seconds one pass of a state takes.</summary>
    public float StateLength = 1f;

    public float Speed = 1f;

    /// <summary>The bone the look-at turns (its forward axis towards the look-at position), or none.</summary>
    public Transform? HeadBone;

    private Quaternion _headPose;
    private bool _headTurned;

    private int _stateHash;
    private float _time;
    // Events after this time (exclusive) and up to the current time are due; just below a start, so that one at 0 is sent.
    private float _eventsFrom = -1e-6f;

    /// <summary>The events of the states' clips.</summary>
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>A stable 32-bit hash of a state's full path (FNV-1a over the UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return unchecked((int)h);
    }

    public static int FullPathHash(string stateName) => StringToHash(BaseLayerName + "." + stateName);

    /// <summary>Full-path hash of the state now playing on the layer (0 for a layer other than 0).</summary>
    public int GetCurrentStateFullPathHash(int layer) => layer == 0 ? CurrentHash : 0;

    /// <summary>Time in the current state, in passes of the state (0 at its start, 1 after one pass).</summary>
    public float NormalizedTime => StateLength > 0 ? _time / StateLength : 0f;

    /// <summary>Plays the state with that full-path hash on the layer from a normalised time.</summary>
    public void Play(int fullPathHash, int layer, float normalizedTime)
    {
        if (layer != 0)
        {
            HostLog.Warning($"Animator on '{Name}' has only layer 0; layer {layer} was asked for.");
            return;
        }
        _stateHash = fullPathHash;
        _time = normalizedTime * StateLength;
        _eventsFrom = _time - 1e-6f;
    }

    public void Play(string stateName) => Play(FullPathHash(stateName), 0, 0f);

    private int CurrentHash => _stateHash != 0 ? _stateHash : _stateHash = FullPathHash(DefaultState);

    /// <summary>Overall weight of the look-at this pass, 0 (none) to 1.</summary>
    public float LookAtWeight { get; private set; }

    public float BodyLookAtWeight { get; private set; }

    public float HeadLookAtWeight { get; private set; }

    public float EyesLookAtWeight { get; private set; }

    /// <summary>0 lets the head turn all the way round; 1 holds it still; in between limits the turn to (1 - clamp) × 180 degrees.</summary>
    public float ClampLookAtWeight { get; private set; }

    public Vector3 LookAtPosition { get; private set; }

    /// <summary>Sets the look-at weights for this pass (each clamped to 0..1).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        LookAtWeight = Math.Clamp(weight, 0f, 1f);
        BodyLookAtWeight = Math.Clamp(bodyWeight, 0f, 1f);
        HeadLookAtWeight = Math.Clamp(headWeight, 0f, 1f);
        EyesLookAtWeight = Math.Clamp(eyesWeight, 0f, 1f);
        ClampLookAtWeight = Math.Clamp(clampWeight, 0f, 1f);
    }

    public void SetLookAtPosition(Vector3 position) => LookAtPosition = position;

    protected internal override void Update()
    {
        _time += Time.DeltaTime * Speed;
        SendEvents();
        RunIKPass();
    }

    private void SendEvents()
    {
        float from = _eventsFrom, to = _time;
        _eventsFrom = _time;
        if (StateLength <= 0 || to <= from) return;
        int state = CurrentHash;
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            if (e.StateHash != state) continue;
            // The event comes at (pass + e.Time) × StateLength for every pass of the looping state.
            int due = (int)MathF.Floor(to / StateLength - e.Time) - (int)MathF.Floor(from / StateLength - e.Time);
            for (int n = 0; n < due; n++) Send(e.Parameter);
        }
    }

    private void Send(string parameter)
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IAnimationEventReceiver r and Behaviour { IsActiveAndEnabled: true }) r.OnAnimationEvent(parameter);
    }

    private void RunIKPass()
    {
        // The pose the animation gives the head is the one from before the last turn.
        if (_headTurned && HeadBone is { IsDestroyed: false }) HeadBone.LocalRotation = _headPose;
        _headTurned = false;
        LookAtWeight = 0f;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IAnimatorIK ik and Behaviour { IsActiveAndEnabled: true }) ik.OnAnimatorIK(0);
        TurnHead();
    }

    private void TurnHead()
    {
        float weight = LookAtWeight * HeadLookAtWeight;
        if (weight <= 0f || HeadBone is not { IsDestroyed: false } head) return;
        var toTarget = LookAtPosition - head.Position;
        if (toTarget.LengthSquared() < 1e-12f) return;
        var forward = Vector3.Transform(Vector3.UnitZ, head.Rotation);
        var turn = Rotations.FromTo(forward, toTarget);
        float maxAngle = (1f - ClampLookAtWeight) * MathF.PI;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f));
        float share = weight * (angle > maxAngle && angle > 0f ? maxAngle / angle : 1f);
        _headPose = head.LocalRotation;
        _headTurned = true;
        head.Rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, turn, share) * head.Rotation);
    }
}
