using Engine;
using Scripting;

/// <summary>Pushes an angle, in degrees, into the float "_Angle" of each renderer's own material.</summary>
[ScriptExport]
public class IndicatorAngle : Behaviour
{
    public MeshRenderer[]? renders;

    public float angle = 24;

    public void setAngle(float angle)
    {
        this.angle = angle;
        if (renders is null) return;
        foreach (var renderer in renders)
            if (EngineObject.IsAlive(renderer) && renderer.Material is { } material) material.SetFloat("_Angle", angle);
    }
}
