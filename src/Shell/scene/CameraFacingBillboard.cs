using System.Numerics;
using Engine;
using Scripting;

/// <summary>Turns its object each frame to face the way the main camera faces, so that a flat picture is always seen face on.</summary>
[ScriptExport]
public class CameraFacingBillboard : Behaviour
{
    /// <summary>The camera's transform, taken at start.</summary>
    public Transform? target;

    protected override void Start() => target = Camera.Main?.Transform;

    protected override void Update()
    {
        if (target is null || target.IsDestroyed) return;
        var rotation = target.Rotation;
        var position = Transform.Position;
        var lookAt = position + Vector3.Transform(-Vector3.UnitZ, rotation);
        Transform.Rotation = SceneMath.LookRotation(lookAt - position, Vector3.Transform(Vector3.UnitY, rotation));
    }
}
