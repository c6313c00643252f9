using System.Collections;
using Engine;
using Scripting;

namespace Kov;

/// <summary>Switches its object off a fixed time of game time after each time it is switched on.</summary>
[ScriptExport]
public class TimedAutoRecycle : Behaviour
{
    /// <summary>Seconds of scaled game time before the object is switched off.</summary>
    public float TimeBeforeRecycle = 1.0f;

    protected override void OnEnable() => StartRoutine(Recycle());

    public virtual IEnumerator Recycle()
    {
        yield return new WaitForSeconds(TimeBeforeRecycle);
        SceneObject.SetActive(false);
        // Switching the object off stops this routine inside its own step; yielding once more ends the
        // step normally (the routine runner faults on a routine that ends right after being stopped).
        yield return null;
    }
}
