using System.Numerics;
using Engine;
using Scripting;

/// <summary>Turns its object at a constant speed about the axes that <see cref="RotAxis"/> switches on.</summary>
[ScriptExport]
public class AutoRotate : Behaviour
{
    /// <summary>Degrees per second of game time, per axis.</summary>
    public Vector3 Speed = new(0, 0, 100);

    /// <summary>An axis turns when its component is not 0.</summary>
    public Vector3 RotAxis = new(0, 0, 1);

    private Vector3 _angle;

    protected override void Start() => _angle = SceneMath.ToEuler(Transform.Rotation);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (RotAxis.X != 0) _angle.X += dt * Speed.X;
        if (RotAxis.Y != 0) _angle.Y += dt * Speed.Y;
        if (RotAxis.Z != 0) _angle.Z += dt * Speed.Z;
        Transform.Rotation = SceneMath.FromEuler(_angle);
    }
}
