using System.Numerics;
using Engine;
using Scripting;

/// <summary>
/// Draws the arc of a throw from one point to another with its line renderer: <see cref="maxCount"/> points
/// <see cref="dTime"/> apart in time, under <see cref="gravity"/>, landing on the end point after
/// <see cref="lifeTime"/>.
/// </summary>
[ScriptExport]
public class ParabolaObj : Behaviour
{
    public Vector3 startPos;

    public Vector3 endPos;

    /// <summary>Time of flight: <see cref="dTime"/> × <see cref="maxCount"/>, set at creation.</summary>
    public float lifeTime = 1;

    /// <summary>The launch velocity of the last arc drawn.</summary>
    public Vector3 speed;

    public float gravity = -35;

    public float cur_gravity;

    public float currentTime;

    /// <summary>Time between two points of the line.</summary>
    public float dTime = 1;

    /// <summary>Points of the line; the start point is not one of them.</summary>
    public int maxCount = 25;

    public LineRenderer? line;

    protected override void Awake()
    {
        line = GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        line.PositionCount = maxCount;
        lifeTime = dTime * maxCount;
    }

    /// <summary>Draws the arc from sp that lands on ep after <see cref="lifeTime"/>.</summary>
    public void DrawParabolaObj(Vector3 sp, Vector3 ep)
    {
        startPos = sp;
        endPos = ep;
        speed = new Vector3((ep.X - sp.X) / lifeTime, (ep.Y - sp.Y) / lifeTime + lifeTime * (gravity * -0.5f), (ep.Z - sp.Z) / lifeTime);
        cur_gravity = 0;
        currentTime = 0;
        var p = sp;
        for (int index = 0; index < maxCount; index++)
        {
            currentTime += dTime;
            cur_gravity = currentTime * gravity;
            p.X += dTime * speed.X;
            p.Y += dTime * speed.Y + dTime * cur_gravity;
            p.Z += dTime * speed.Z;
            line!.SetPosition(index, p);
        }
    }
}
