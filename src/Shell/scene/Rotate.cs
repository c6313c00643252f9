using System.Numerics;
using Engine;
using Scripting;

/// <summary>Turns its object about y at 100 degrees per second of game time.</summary>
[ScriptExport]
public class Rotate : Behaviour
{
    /// <summary>The Euler angles set each frame, in degrees.</summary>
    public Vector3 angle;

    protected override void Start() => angle = SceneMath.ToEuler(Transform.Rotation);

    protected override void Update()
    {
        angle.Y += 100 * Time.DeltaTime;
        Transform.Rotation = SceneMath.FromEuler(angle);
    }
}
