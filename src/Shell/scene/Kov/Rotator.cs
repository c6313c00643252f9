using System.Numerics;
using Engine;
using Scripting;

namespace Kov;

/// <summary>Turns its object about its own axes, and reverses the turn every <see cref="reverseTime"/> seconds when that is above 0.</summary>
[ScriptExport]
public class Rotator : Behaviour
{
    /// <summary>Degrees per second per axis, before <see cref="speed"/>.</summary>
    public Vector3 direction = new(0, 0, 1);

    public float speed = 1;

    public float reverseTime;

    public float curReverseTime;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Transform.LocalRotation *= SceneMath.FromEuler(direction * speed * dt);
        if (!(reverseTime > 0)) return;
        curReverseTime += dt;
        if (curReverseTime > reverseTime)
        {
            curReverseTime = 0;
            direction = -direction;
        }
    }
}
