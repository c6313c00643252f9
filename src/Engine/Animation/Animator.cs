namespace Engine;

/// <summary>
/// The least animation controller: one layer (0) of named states, each played over <see cref="StateLength"/>
/// seconds in a loop. States are known by the hash of their full path, "Base Layer." + name.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string BaseLayerName = "Base Layer";

    /// <summary>The state the controller starts in.</summary>
    public string DefaultState = "Idle";

    /// <summary>Seconds one pass of a state takes.</summary>
    public float StateLength = 1f;

    public float Speed = 1f;

    private int _stateHash;
    private float _time;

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
    }

    public void Play(string stateName) => Play(FullPathHash(stateName), 0, 0f);

    private int CurrentHash => _stateHash != 0 ? _stateHash : _stateHash = FullPathHash(DefaultState);

    protected internal override void Update() => _time += Time.DeltaTime * Speed;
}
