using System.Collections;
using Engine;
using Engine.UI;

/// <summary>
/// Fades a material's float or colour property, an image's colour or the angle of a camera's vortex effect from one
/// value to another over a duration, easing
/// in and out (s = 3t² − 2t³). Each call starts one routine on this component and returns at once; a fade runs by the
/// scaled frame time, ends when its time is up or its material or image is destroyed, and stops with this object.
/// Fades of one property do not cancel each other: the last to write in a frame wins.
/// </summary>
[Scripting.ScriptExport]
public class FadeWaper : Kov.Singleton<FadeWaper>
{
    /// <summary>Fades the angle (degrees) of the vortex effect on the camera's object from source to target; the end value itself is not written.</summary>
    public void FadeCameraVortex(Camera? camera, float duration, float source, float target)
    {
        var vortex = EngineObject.IsAlive(camera) ? camera!.GetComponent<VortexEffect>() : null;
        if (!EngineObject.IsAlive(vortex)) return;
        StartRoutine(Fade(vortex!, duration, s => vortex!.Angle = Lerp(source, target, s), null));
    }

    /// <summary>Fades the material's float property floatName from source to target over duration seconds; the end value itself is not written.</summary>
    public void FadeToFloat(Material? material, string floatName, float duration, float source, float target)
    {
        if (!EngineObject.IsAlive(material)) return;
        StartRoutine(Fade(material!, duration, s => material!.SetFloat(floatName, Lerp(source, target, s)), null));
    }

    /// <summary>Fades the material's colour property colorName from source to target (bytes 0-255, written as byte / 255); the end value itself is not written.</summary>
    public void FadeToColor(Material? material, string colorName, float duration, Color32 source, Color32 target)
    {
        if (!EngineObject.IsAlive(material)) return;
        Color from = source.ToColor(), to = target.ToColor();
        StartRoutine(Fade(material!, duration, s => material!.SetColor(colorName, Lerp(from, to, s)), null));
    }

    /// <summary>Fades the material's colour property colorName back from target to source, and ends by writing source exactly.</summary>
    public void FadeColor(Material? material, string colorName, float duration, Color source, Color target)
    {
        if (!EngineObject.IsAlive(material)) return;
        StartRoutine(Fade(material!, duration, s => material!.SetColor(colorName, Lerp(target, source, s)),
            () => material!.SetColor(colorName, source)));
    }

    /// <summary>Fades the image's colour back from target to source, and ends by writing source exactly.</summary>
    public void FadeColorImage(Image? img, float duration, Color source, Color target)
    {
        if (!EngineObject.IsAlive(img)) return;
        StartRoutine(Fade(img!, duration, s => img!.Color = Lerp(target, source, s), () => img!.Color = source));
    }

    /// <summary>
    /// One fade: writes the value for t = 0 at once, then each frame advances t by the frame time over duration and
    /// writes the eased value; at t ≥ 1 it makes its final write, if it has one, and ends.
    /// </summary>
    private static IEnumerator Fade(EngineObject animated, float duration, Action<float> write, Action? final)
    {
        float t = 0f;
        write(Smooth(t));
        yield return null;
        while (true)
        {
            t = duration > 0 ? t + Time.DeltaTime / duration : 1f;
            if (t >= 1f)
            {
                final?.Invoke();
                yield break;
            }
            if (animated.IsDestroyed) yield break;
            write(Smooth(t));
            yield return null;
        }
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Lerp(float a, float b, float s) => a + (b - a) * s;

    private static Color Lerp(Color a, Color b, float s) =>
        new(Lerp(a.R, b.R, s), Lerp(a.G, b.G, s), Lerp(a.B, b.B, s), Lerp(a.A, b.A, s));
}
