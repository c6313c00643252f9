using Engine;
using Scripting;

/// <summary>A hook called when a pooled object is handed back (<see cref="Recyle"/>) and out again (<see cref="Reuse"/>).</summary>
[ScriptExport]
public class RecyleObj : Behaviour
{
    public virtual void Recyle() { }

    public virtual void Reuse() { }
}

/// <summary>Replays the animation state the object started in, from its beginning, on reuse.</summary>
[ScriptExport]
public sealed class RecyleAnimator : RecyleObj
{
    public Animator? animator;
    public int initAnimationNameHash;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        if (animator is not null) initAnimationNameHash = animator.GetCurrentStateFullPathHash(0);
    }

    public override void Reuse()
    {
        if (animator is null) return;
        animator.Enabled = true;
        animator.Play(initAnimationNameHash, 0, 0f);
    }

    public override void Recyle()
    {
        if (animator is not null) animator.Enabled = false;
    }
}

/// <summary>Restarts the object's particle system (without its children) on reuse.</summary>
[ScriptExport]
public sealed class RecyleParticle : RecyleObj
{
    public ParticleSystem? particle;

    protected override void Start() => particle ??= GetComponent<ParticleSystem>();

    public override void Reuse() => particle?.Play(false);
}
