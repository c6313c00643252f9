/*
 * Switches camera effects for scripts: each public method only fixes the component type, and the
 * shared generic helper finds that component on the target and sets its Enabled flag.
 */
using Engine;
using Scripting;

namespace Wraper;

/// <summary>Switches the six standard camera screen effects on a target object; a target without the effect changes nothing.</summary>
[ScriptExport]
public static class StandardEffectsWraper
{
    public static void SetTonemappingColorGradingEnable(SceneObject? target, bool enable) => Switch<TonemappingColorGrading>(target, enable);

    public static void SetAntialiasingEnable(SceneObject? target, bool enable) => Switch<Antialiasing>(target, enable);

    public static void SetVortexEnable(SceneObject? target, bool enable) => Switch<VortexEffect>(target, enable);

    public static void SetSunShaftsEnable(SceneObject? target, bool enable) => Switch<SunShafts>(target, enable);

    public static void SetVignetteAndChromaticAberrationEnable(SceneObject? target, bool enable) => Switch<VignetteAndChromaticAberration>(target, enable);

    public static void SetMotionBlurEnable(SceneObject? target, bool enable) => Switch<MotionBlur>(target, enable);

    /// <summary>
    /// The Behaviour constraint is what makes Enabled available on T.
    /// </summary>
    private static void Switch<T>(SceneObject? target, bool enable) where T : Behaviour
    {
        // A missing or destroyed target stops the test before GetComponent runs; the pattern then
        // rejects both a null and a destroyed effect, so only a live component is written.
        if (EngineObject.IsAlive(target) && target!.GetComponent<T>() is { IsDestroyed: false } effect) effect.Enabled = enable;
    }
}
