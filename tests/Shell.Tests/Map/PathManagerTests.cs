/*
 * Checks the path manager, which turns world positions into cells of the current map, has a path
 * found between them, and hands out the next cell as a world position. Each test makes a map first
 * and passes it to nobody: the manager finds it by itself. The world reset around each test keeps
 * a map or path from reaching the next one, which the test without a map depends on.
 */
using System.Numerics;
using Engine;
using PathFinder;

namespace Shell.Tests.Map;

[Collection(RunContextCollection.Name)]
public sealed class PathManagerTests : IDisposable
{
    public PathManagerTests() => World.Reset();

    public void Dispose() => World.Reset();

    // 5 x 5 cells of size 2 from world (10, 0, 20); cell (2, 1) is unwalkable, (2, 2) grass.
    private const string FIELD = """
        { "mapGridX": "5", "mapGridY": "5", "mapGridSize": "2", "mapOffsetX": "10", "mapOffsetY": "20",
          "unableGrids": ["11"], "grassGrids": ["12"] }
        """;

    /// <summary>
    /// Centre of a column in world units, for example 13 for column 1 and 9 for column -1; Z does
    /// the same for rows, from 20.
    /// </summary>
    private static float X(int column) => 10 + 2 * column + 1;

    private static float Z(int row) => 20 + 2 * row + 1;

    [Fact]
    public void FindsAPathInWorldCoordinatesAndHandsOutTheNextCellCentre()
    {
        MapInfoTests.NewMap(FIELD);
        PathManager manager = PathManager.Instance;
        manager.findPath(X(0), Z(0), X(3), Z(3));
        Assert.Equal([new(0, 0), new(1, 1), new(2, 2), new(3, 3)], manager.pathFinder.pathPoint);
        // The position carries the world z in its Y component, and Z stays 0. Asking twice gives
        // the same cell, since nextPos does not follow the walker's movement.
        Assert.Equal(new Vector3(X(1), Z(1), 0), manager.nextPos());
        Assert.Equal(new Vector3(X(1), Z(1), 0), manager.nextPos());
        // No next point: the centre of the cell at column -1, row -1.
        Assert.Equal(new Vector3(X(-1), Z(-1), 0), manager.nextPos());
    }

    [Fact]
    public void StartAndTargetInTheSameCellKeepThePreviousPath()
    {
        MapInfoTests.NewMap(FIELD);
        PathManager manager = PathManager.Instance;
        manager.findPath(X(0), Z(0), X(0), Z(4));
        List<Vector2> previous = manager.pathFinder.pathPoint;
        // 18.5 and 19.5 both lie in column 4, so no search is made and the very same list object
        // remains.
        manager.findPath(X(4) - 0.5f, Z(4), X(4) + 0.5f, Z(4) + 0.5f);
        Assert.Same(previous, manager.pathFinder.pathPoint);
    }

    [Fact]
    public void OnlyUnwalkableCellsBlock()
    {
        MapInfoTests.NewMap(FIELD);
        PathManager manager = PathManager.Instance;
        Assert.False(manager.isWalkable(2, 1));
        Assert.True(manager.isWalkable(2, 2));
        // Cells off the grid are not marked unwalkable, so they count as open.
        Assert.True(manager.isWalkable(-1, 0));
        Assert.True(manager.isWalkable(5, 5));
    }

    [Fact]
    public void WalkMayLeaveTheGrid()
    {
        // Row 0 is a wall from column 0 to 4 except where the start stands: going round leaves the map at column -1.
        MapInfoTests.NewMap("""
            { "mapGridX": "5", "mapGridY": "5", "mapGridSize": "2", "mapOffsetX": "10", "mapOffsetY": "20",
              "unableGrids": ["1", "6", "11", "16", "21"] }
            """);
        // With 5 rows, the indices 1, 6, 11, 16 and 21 are row 1 in each of the five columns,
        // which shuts row 0 off from row 3 inside the grid.
        PathManager manager = PathManager.Instance;
        manager.findPath(X(0), Z(0), X(0), Z(3));
        Assert.Contains(manager.pathFinder.pathPoint, p => p.X < 0);
        Assert.Equal(new Vector2(0, 3), manager.pathFinder.pathPoint[^1]);
    }

    [Fact]
    public void WithoutAMapNothingIsFound()
    {
        PathManager manager = PathManager.Instance;
        manager.findPath(0, 0, 10, 10);
        Assert.Empty(manager.pathFinder.pathPoint);
        // Without a map there is no conversion to world units, so the bare marker (-1, -1) comes
        // back.
        Assert.Equal(new Vector3(-1, -1, 0), manager.nextPos());
    }
}
