using System.Numerics;

namespace PathFinder;

/// <summary>
/// Walks greedily toward the target in the eight compass directions. Where the next cell is blocked it simulates a
/// short walk turning each way and turns to the side that reached the target (or gave up later) in fewer probes.
/// A path is bounded at 98 steps; a walk that needs more is dropped.
/// </summary>
[Scripting.ScriptExport]
public class SimplePathFinder : PathFiner
{
    /// <summary>Column step of each direction.</summary>
    public static readonly int[] X_ADVANCE_AT = [0, -1, -1, -1, 0, 1, 1, 1];

    /// <summary>Row step of each direction.</summary>
    public static readonly int[] Y_ADVANCE_AT = [1, 1, 0, -1, -1, -1, 0, 1];

    /// <summary>The count of a probe walk that gave up.</summary>
    public const int MAX_VALUE = 9999;

    /// <summary>A walk of this many steps is dropped.</summary>
    private const int DROPPED_STEPS = 99;

    /// <summary>A probe walk stops after this many probes.</summary>
    private const int MAX_PROBES = 100;

    public SimplePathFinder(IPathFinder context) : base(context)
    {
    }

    public override void findPath(int sx, int sy, int ex, int ey)
    {
        mPathPoint = 0;
        mPathList = [new Vector2(sx, sy)];
        int x = sx, y = sy, steps = 0;
        int d = getStepDirection(sx, sy, ex, ey);
        while (d >= 0 && (x != ex || y != ey))
        {
            x += X_ADVANCE_AT[d];
            y += Y_ADVANCE_AT[d];
            mPathList.Add(new Vector2(x, y));
            if (++steps == DROPPED_STEPS || (x == ex && y == ey))
                break;
            d = getStepDirection(x, y, ex, ey);
        }
        mPathPoint = mPathList.Count - 1;
        if (steps == DROPPED_STEPS)
        {
            mPathPoint = 0;
            mPathList.Clear();
        }
    }

    /// <summary>The direction of the next step from (sx, sy), or -1 when there is no way.</summary>
    public int getStepDirection(int sx, int sy, int ex, int ey)
    {
        int d = getDirection(sx, sy, ex, ey);
        if (IsWalkableToward(sx, sy, d))
            return d;
        int left = getStepCountOnLeft(sx, sy, ex, ey), right = getStepCountOnRight(sx, sy, ex, ey);
        if (left == MAX_VALUE && right == MAX_VALUE)
            return -1;
        int turn = left < right ? 1 : -1;
        for (int k = left < right ? 0 : 1; k <= 7; k++)
        {
            int direction = (d + turn * k + 8) % 8;
            if (IsWalkableToward(sx, sy, direction))
                return direction;
        }
        return -1;
    }

    /// <summary>Probes walking toward the target and turning to increasing directions when blocked; <see cref="MAX_VALUE"/> when it gives up.</summary>
    public int getStepCountOnLeft(int sx, int sy, int ex, int ey) => ProbeWalk(sx, sy, ex, ey, turn: 1);

    /// <summary>Probes walking toward the target and turning to decreasing directions when blocked; <see cref="MAX_VALUE"/> when it gives up.</summary>
    public int getStepCountOnRight(int sx, int sy, int ex, int ey) => ProbeWalk(sx, sy, ex, ey, turn: -1);

    /// <summary>
    /// Counts probes until the probed cell is the target (walkable or not), 100 probes, or the turn counter reaching
    /// 16 (turning left) or -9 (turning right). The counter restarts from the target's direction after every move.
    /// </summary>
    private int ProbeWalk(int sx, int sy, int ex, int ey, int turn)
    {
        if (ex == -1 && ey == -1)
            return 0;
        int a = getDirection(sx, sy, ex, ey), x = sx, y = sy;
        for (int n = 1; ; n++)
        {
            int direction = a < 0 ? a + 8 : a % 8;
            int px = x + X_ADVANCE_AT[direction], py = y + Y_ADVANCE_AT[direction];
            if (context.isWalkable(px, py))
            {
                x = px;
                y = py;
                a = getDirection(x, y, ex, ey);
            }
            else
            {
                a += turn;
                if (a == 16 || a == -9)
                    return MAX_VALUE;
            }
            if (n == MAX_PROBES)
                return MAX_PROBES;
            if (px == ex && py == ey)
                return n;
        }
    }

    private bool IsWalkableToward(int x, int y, int direction) => context.isWalkable(x + X_ADVANCE_AT[direction], y + Y_ADVANCE_AT[direction]);
}
