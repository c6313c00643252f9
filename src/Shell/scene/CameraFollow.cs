using System.Numerics;
using Engine;
using Kov;
using Scripting;

/// <summary>
/// Keeps its camera at an offset from a target on the ground plane, easing toward it after each frame, with its
/// x and z held inside <see cref="leftX"/>..<see cref="rightX"/> and <see cref="lowerZ"/>..<see cref="upperZ"/>.
/// </summary>
[ScriptExport]
public class CameraFollow : Singleton<CameraFollow>
{
    public Transform? target;

    /// <summary>Each frame the camera closes this many times the frame time of the way to its place (all of it at 1 or more).</summary>
    public float smoothing = 5;

    public Vector3 offset;

    /// <summary>The camera on this object, taken at start.</summary>
    public Camera? camera;

    public float leftX;
    public float rightX;
    public float upperZ;
    public float lowerZ;

    protected override void Start() => camera = GetComponent<Camera>();

    /// <summary>Follows tarTrans at off from now on, and puts the camera at its place at once (at the target's height plus the offset).</summary>
    public void SetTarget(Transform tarTrans, Vector3 off)
    {
        target = tarTrans;
        offset = off;
        Transform.Position = Limit(tarTrans.Position + off);
    }

    public void RemoveTarget() => target = null;

    public Vector3 GetOffset() => offset;

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        var t = target.Position;
        var desired = Limit(new Vector3(t.X + offset.X, offset.Y, t.Z + offset.Z));
        Transform.Position = Vector3.Lerp(Transform.Position, desired, Math.Clamp(smoothing * Time.DeltaTime, 0, 1));
    }

    private Vector3 Limit(Vector3 p) => p with { X = SceneMath.Clamp(p.X, leftX, rightX), Z = SceneMath.Clamp(p.Z, lowerZ, upperZ) };
}
