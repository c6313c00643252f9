using System.Numerics;

namespace PathFinder;

/// <summary>
/// Base of the path finders: holds the last path (cells as column and row) and a countdown of its steps.
/// Directions 0 to 7 run from +row (0) through -column (2), -row (4) and +column (6).
/// </summary>
[Scripting.ScriptExport]
public class PathFiner
{
    /// <summary>Answers which cells can be walked.</summary>
    public IPathFinder context;

    /// <summary>The last path, from the start cell on: column in X, row in Y.</summary>
    public List<Vector2> mPathList = [];

    /// <summary>Steps of the path not yet handed out by <see cref="nextPathPoint"/>.</summary>
    public int mPathPoint;

    public PathFiner(IPathFinder context) => this.context = context;

    /// <summary>The direction from (x1, y1) toward (x2, y2); 0 for the same cell.</summary>
    public static int getDirection(int x1, int y1, int x2, int y2)
    {
        if (x2 == x1)
            return y2 >= y1 ? 0 : 4;
        if (x2 < x1)
            return y2 > y1 ? 1 : y2 == y1 ? 2 : 3;
        return y2 < y1 ? 5 : y2 == y1 ? 6 : 7;
    }

    /// <summary>The last path.</summary>
    public List<Vector2> pathPoint => mPathList;

    /// <summary>The first step after the start while steps remain (counting one down), else (-1, -1).</summary>
    public Vector2 nextPathPoint()
    {
        if (mPathPoint < 2)
            return new Vector2(-1, -1);
        mPathPoint--;
        return mPathList[1];
    }

    /// <summary>
    /// The target if it is walkable; otherwise the first walkable cell moving the target's row toward the start's row,
    /// at most one row beyond it. The start's column is not used.
    /// </summary>
    public Vector2 getWalkablePoint(int sx, int sy, int ex, int ey)
    {
        if (context.isWalkable(ex, ey))
            return new Vector2(ex, ey);
        int step = sy < ey ? -1 : 1, last = sy < ey ? sy - 1 : sy + 1;
        do
        {
            ey += step;
        } while (ey != last && !context.isWalkable(ex, ey));
        return new Vector2(ex, ey);
    }

    /// <summary>Finds a path from the start cell to the nearest walkable cell at or before the end cell.</summary>
    public void DoPath(Vector2 startPoint, Vector2 endPoint)
    {
        int sx = (int)startPoint.X, sy = (int)startPoint.Y;
        Vector2 target = getWalkablePoint(sx, sy, (int)endPoint.X, (int)endPoint.Y);
        int tx = (int)target.X, ty = (int)target.Y;
        if ((tx != sx || ty != sy) && context.isWalkable(tx, ty))
            findPath(sx, sy, tx, ty);
    }

    /// <summary>Replaces the path with one from the start cell toward the end cell; the base finds nothing.</summary>
    public virtual void findPath(int sx, int sy, int ex, int ey)
    {
    }
}
