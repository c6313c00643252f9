using Engine;
using Scripting;

namespace Kov;

/// <summary>Clears its trail whenever its object is switched on or off, so that no streak is drawn from where it was before.</summary>
[ScriptExport]
public class TrailHandler : Behaviour
{
    /// <summary>The trail cleared; its own object's when not set.</summary>
    public TrailRenderer? trail;

    protected override void OnEnable() => Clear();

    protected override void OnDisable() => Clear();

    private void Clear()
    {
        trail ??= GetComponent<TrailRenderer>();
        trail?.Clear();
    }
}
