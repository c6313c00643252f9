using System.Numerics;
using Engine;
using Scripting;

namespace Kov;

/// <summary>
/// An endless background: the object scrolls at <see cref="speed"/>, and the tile at the leading end, once it has
/// left <see cref="bounds"/> on the side the tiles move toward, jumps to the other side (one tile per frame).
/// </summary>
[ScriptExport]
public class BackGroundRoll : Behaviour
{
    /// <summary>World units per second.</summary>
    public Vector3 speed;

    /// <summary>The tiles, in order along the scroll.</summary>
    public Transform[] bgs = [];

    /// <summary>The tile watched for leaving the bounds.</summary>
    public int currentIndex;

    /// <summary>The tile that jumped last.</summary>
    public int lastIndex;

    public Bounds bounds;

    protected override void Start()
    {
        currentIndex = 0;
        lastIndex = bgs.Length - 1;
        if (speed.X > 0 || speed.Y < 0) currentIndex = bgs.Length - 1;
    }

    protected override void Update()
    {
        Transform.Position += speed * Time.DeltaTime;
        if (bgs.Length == 0 || currentIndex < 0 || currentIndex >= bgs.Length || bgs[currentIndex] is not { IsDestroyed: false } tile) return;
        var (c, e) = (bounds.Center, bounds.Extents);
        var p = tile.Position;
        if (speed.X < 0)
        {
            if (p.X < c.X - e.X) Jump(tile, p with { X = c.X + e.X }, +1);
        }
        else if (speed.X > 0)
        {
            if (p.X > c.X + e.X) Jump(tile, p with { X = c.X - e.X }, -1);
        }
        else if (speed.Y > 0)
        {
            if (p.Y > c.Y + e.Y) Jump(tile, p with { Y = c.Y - e.Y }, -1);
        }
        else if (speed.Y < 0)
        {
            if (p.Y < c.Y - e.Y) Jump(tile, p with { Y = c.Y + e.Y }, +1);
        }
    }

    private void Jump(Transform tile, Vector3 to, int step)
    {
        tile.Position = to;
        lastIndex = currentIndex;
        currentIndex = (currentIndex + step + bgs.Length) % bgs.Length;
    }
}
