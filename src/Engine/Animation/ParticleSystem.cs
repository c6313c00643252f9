namespace Engine;

/// <summary>
/// The least particle system: it plays for <see cref="Duration"/> seconds (or loops) and can be
/// restarted; child systems play with it unless asked not to. It emits nothing visible yet.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float Duration = 1f;
    public bool Loop;
    public bool PlayOnAwake = true;

    /// <summary>True while playing.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the system last started playing.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Starts from time 0, with or without the systems on descendant objects.</summary>
    public void Play(bool withChildren = true)
    {
        IsPlaying = true;
        PlaybackTime = 0f;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    public void Stop(bool withChildren = true)
    {
        IsPlaying = false;
        if (withChildren) ForChildren(static p => p.Stop(false));
    }

    private void ForChildren(Action<ParticleSystem> act)
    {
        foreach (var p in SceneObject.GetComponentsInChildren<ParticleSystem>(true))
            if (p != this) act(p);
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && !IsPlaying) Play(false);
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        PlaybackTime += Time.DeltaTime;
        if (!Loop && PlaybackTime >= Duration) IsPlaying = false;
    }
}
