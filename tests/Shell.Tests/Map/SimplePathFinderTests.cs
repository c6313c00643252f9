/*
 * Checks the grid path finder, which steps toward the target and, at a blocked cell, walks probes
 * to the left and to the right and turns to the side with the shorter one. Walls stands in for the
 * map: it answers isWalkable from a set of blocked cells and counts the questions, so tests can
 * measure how far a probe went. Directions are numbers from 0 to 7, and the found path lies in
 * pathPoint, start included, with mPathPoint as the countdown used by nextPathPoint.
 */
using System.Numerics;
using PathFinder;

namespace Shell.Tests.Map;

public class SimplePathFinderTests
{
    /// <summary>A grid of blocked cells given as text rows; everything else, off the drawing too, is walkable.</summary>
    private sealed class Walls : IPathFinder
    {
        private readonly HashSet<(int, int)> _blocked = [];

        /// <summary>
        /// Rises with each isWalkable call, blocked or not, and is never set back, so a test that
        /// makes two probe walks sees the running sum.
        /// </summary>
        public int Queries { get; private set; }

        public Walls(params (int X, int Y)[] blocked) => _blocked.UnionWith(blocked);

        public bool isWalkable(int x, int y)
        {
            Queries++;
            return !_blocked.Contains((x, y));
        }

        /// <summary>
        /// Blocks the eight neighbours and leaves the cell itself open.
        /// </summary>
        public static Walls Around(int x, int y) =>
            new((x - 1, y - 1), (x, y - 1), (x + 1, y - 1), (x - 1, y), (x + 1, y), (x - 1, y + 1), (x, y + 1), (x + 1, y + 1));
    }

    private static Vector2[] Cells(params (int X, int Y)[] cells) => cells.Select(c => new Vector2(c.X, c.Y)).ToArray();

    /// <summary>
    /// With y growing upward, the numbers go counter-clockwise: 0 up, 1 up and left, 2 left, 3 down
    /// and left, 4 down, 5 to 7 on the right side. Just the signs of the differences matter: from
    /// (3, 0) to (1, 5) is 1 although the slope is steep. Equal cells give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 5, 0)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(3, 0, 1, 5, 1)]
    [InlineData(3, 0, 2, 0, 2)]
    [InlineData(3, 3, 1, 1, 3)]
    [InlineData(3, 3, 3, 0, 4)]
    [InlineData(3, 3, 5, 1, 5)]
    [InlineData(3, 3, 5, 3, 6)]
    [InlineData(3, 3, 4, 4, 7)]
    public void DirectionTowardTheTarget(int x1, int y1, int x2, int y2, int expected) =>
        Assert.Equal(expected, PathFiner.getDirection(x1, y1, x2, y2));

    [Fact]
    public void OpenGridWalksTheDiagonalAndHandsOutTheFirstStep()
    {
        var finder = new SimplePathFinder(new Walls());
        finder.findPath(0, 0, 3, 3);
        Assert.Equal(Cells((0, 0), (1, 1), (2, 2), (3, 3)), finder.pathPoint);
        // Three steps follow the start. Two calls answer with the first step while the countdown
        // goes from 3 to 1; at 1 the marker (-1, -1) comes back and the countdown stays.
        Assert.Equal(3, finder.mPathPoint);
        Assert.Equal(new Vector2(1, 1), finder.nextPathPoint());
        Assert.Equal(new Vector2(1, 1), finder.nextPathPoint());
        Assert.Equal(new Vector2(-1, -1), finder.nextPathPoint());
        Assert.Equal(1, finder.mPathPoint);
    }

    [Fact]
    public void TargetOneStepAwayLeavesNoNextPoint()
    {
        var finder = new SimplePathFinder(new Walls());
        finder.findPath(4, 4, 5, 4);
        Assert.Equal(Cells((4, 4), (5, 4)), finder.pathPoint);
        // The countdown is 1 from the outset, so even the first call finds no next point.
        Assert.Equal(new Vector2(-1, -1), finder.nextPathPoint());
    }

    /// <summary>
    /// 98 steps give 99 points with the start. One step more empties the path altogether; it is not
    /// cut to the part that fits.
    /// </summary>
    [Theory]
    [InlineData(98, 99, 98)]
    [InlineData(99, 0, 0)]
    [InlineData(150, 0, 0)]
    public void PathsLongerThan98StepsAreDropped(int distance, int expectedPoints, int expectedCountdown)
    {
        var finder = new SimplePathFinder(new Walls());
        finder.findPath(0, 0, distance, 0);
        Assert.Equal(expectedPoints, finder.pathPoint.Count);
        Assert.Equal(expectedCountdown, finder.mPathPoint);
    }

    [Fact]
    public void EnclosedStartYieldsOnlyTheStart()
    {
        var finder = new SimplePathFinder(Walls.Around(5, 5));
        finder.findPath(5, 5, 9, 9);
        Assert.Equal(Cells((5, 5)), finder.pathPoint);
        Assert.Equal(0, finder.mPathPoint);
        // With all eight neighbours blocked there is no direction to take, which is reported as
        // -1.
        Assert.Equal(-1, finder.getStepDirection(5, 5, 9, 9));
    }

    [Theory]
    [InlineData(0, 16, 9)]  // target straight up: 16 - 0 blocked probes turning left, 0 + 9 turning right
    [InlineData(7, 9, 16)]  // target up and right: 16 - 7 on the left, 7 + 9 on the right
    public void EnclosedProbeWalksGiveUpAfterTurnsCountedFromTheTargetDirection(int direction, int leftProbes, int rightProbes)
    {
        (int ex, int ey) = direction == 0 ? (5, 9) : (9, 9);
        var walls = Walls.Around(5, 5);
        var finder = new SimplePathFinder(walls);
        // MAX_VALUE stands for a walk that gave up, so it compares as longer than any that
        // arrives. Turning left raises the direction number until it reaches 16; turning right
        // lowers it from the target direction, which takes direction + 9 probes.
        Assert.Equal(SimplePathFinder.MAX_VALUE, finder.getStepCountOnLeft(5, 5, ex, ey));
        Assert.Equal(leftProbes, walls.Queries);
        Assert.Equal(SimplePathFinder.MAX_VALUE, finder.getStepCountOnRight(5, 5, ex, ey));
        // Queries still contains the left walk, so the sum is compared: 25 in both cases.
        Assert.Equal(leftProbes + rightProbes, walls.Queries);
    }

    [Fact]
    public void ProbeWalkCountsProbesUntilItReachesTheTarget()
    {
        var finder = new SimplePathFinder(new Walls((5, 6)));
        // Blocked (5,6), then around it by (4,6) or (6,6), then (5,7), (5,8), (5,9), (5,10).
        Assert.Equal(6, finder.getStepCountOnLeft(5, 5, 5, 10));
        Assert.Equal(6, finder.getStepCountOnRight(5, 5, 5, 10));
        // A target of (-1, -1) counts as no target and costs no probe. The next line shows the
        // upper limit: a walk that is still under way stops at 100.
        Assert.Equal(0, finder.getStepCountOnLeft(5, 5, -1, -1));
        Assert.Equal(100, new SimplePathFinder(new Walls()).getStepCountOnLeft(0, 0, 500, 0));
    }

    [Fact]
    public void BlockedStepTurnsToTheSideWhoseProbeWalkIsShorter()
    {
        // A wall on the right of the direct way: the left probe walk is shorter, so turn by increasing numbers (to 1).
        var wallOnTheRight = new SimplePathFinder(new Walls((5, 6), (6, 6), (7, 6), (8, 6), (9, 6)));
        Assert.True(wallOnTheRight.getStepCountOnLeft(5, 5, 5, 10) < wallOnTheRight.getStepCountOnRight(5, 5, 5, 10));
        // The direct way 0 leads to the blocked (5, 6). One turn to the left gives direction 1,
        // the open cell (4, 6).
        Assert.Equal(1, wallOnTheRight.getStepDirection(5, 5, 5, 10));

        // The mirror image: the right probe walk is shorter, so turn by decreasing numbers (to 7).
        var wallOnTheLeft = new SimplePathFinder(new Walls((5, 6), (4, 6), (3, 6), (2, 6), (1, 6)));
        Assert.True(wallOnTheLeft.getStepCountOnRight(5, 5, 5, 10) < wallOnTheLeft.getStepCountOnLeft(5, 5, 5, 10));
        Assert.Equal(7, wallOnTheLeft.getStepDirection(5, 5, 5, 10));

        // Equal counts go by decreasing numbers.
        Assert.Equal(7, new SimplePathFinder(new Walls((5, 6))).getStepDirection(5, 5, 5, 10));
    }

    [Fact]
    public void PathGoesAroundAWall()
    {
        var finder = new SimplePathFinder(new Walls((5, 6), (6, 6), (7, 6), (8, 6), (9, 6)));
        finder.findPath(5, 5, 5, 10);
        // From (4, 6) the target lies up and to the right, direction 7, so the next step is (5,
        // 7), back in the target's column behind the wall.
        Assert.Equal(Cells((5, 5), (4, 6), (5, 7), (5, 8), (5, 9), (5, 10)), finder.pathPoint);
    }

    [Fact]
    public void WalkablePointSearchesTowardTheStartRow()
    {
        var finder = new SimplePathFinder(new Walls((3, 9), (3, 8), (3, 7)));
        // The arguments are start x, start y, target x, target y. The column stays at 3, and the
        // row goes from 9 down past the blocked 8 and 7 to 6.
        Assert.Equal(new Vector2(3, 6), finder.getWalkablePoint(0, 2, 3, 9));
        Assert.Equal(new Vector2(4, 9), finder.getWalkablePoint(0, 2, 4, 9));
        // The search goes at most one row beyond the start row and yields the cell reached.
        var column = new SimplePathFinder(new Walls((3, 9), (3, 8), (3, 7), (3, 6)));
        // The start row is 7, so the search ends at row 6 even though that cell is blocked: a
        // caller cannot take the result to be walkable. When start and target share a row, the one
        // step goes upward, from 9 to 10.
        Assert.Equal(new Vector2(3, 6), column.getWalkablePoint(0, 7, 3, 9));
        Assert.Equal(new Vector2(3, 10), column.getWalkablePoint(0, 9, 3, 9));
    }

    [Fact]
    public void DoPathWalksToTheNearestWalkableCellOfTheTarget()
    {
        var finder = new SimplePathFinder(new Walls((3, 5)));
        finder.DoPath(new Vector2(3.7f, 1.2f), new Vector2(3, 5));
        // The start (3.7, 1.2) is cut to cell (3, 1). The target (3, 5) is blocked, so the path
        // ends one row nearer, at (3, 4).
        Assert.Equal(Cells((3, 1), (3, 2), (3, 3), (3, 4)), finder.pathPoint);

        var unchanged = new SimplePathFinder(new Walls());
        // Start and target are the same cell, so no search is made and the path remains empty,
        // without even the start in it.
        unchanged.DoPath(new Vector2(2, 2), new Vector2(2, 2));
        Assert.Empty(unchanged.pathPoint);
    }
}
