/*
 * Checks the 2D map component, which builds its grid from a JSON text and converts between world
 * positions, cells and cell indices. Each test adds the component to a scene object through
 * NewMap, which loads a text with Reload, and then queries it. Indices run column by column: index
 * = column * rows + row. The world is reset before and after each test so that no map outlives it.
 */
using System.Numerics;
using Engine;
using Map2D;

namespace Shell.Tests.Map;

[Collection(RunContextCollection.Name)]
public sealed class MapInfo2DTests : IDisposable
{
    public MapInfo2DTests() => World.Reset();

    public void Dispose() => World.Reset();

    private static MapInfo2D NewMap(string config)
    {
        var map = new SceneObject("playfield").AddComponent<MapInfo2D>();
        map.Reload(config);
        return map;
    }

    /// <summary>
    /// With 3 rows, index 4 is cell (1, 1), 5 is (1, 2) and 11 is (3, 2). Index 5 stands in both
    /// lists to show which one wins.
    /// </summary>
    private const string PLAYFIELD = """
        { "name": "board", "mapGridX": "4", "mapGridY": "3", "mapGridSizeX": "0.5", "mapGridSizeY": "-1",
          "mapOffsetX": "2", "mapOffsetY": "-3", "unableGrids": ["4", "5"], "buildedGrids": ["5", "11"], "cameraParams": "" }
        """;

    [Fact]
    public void ConfigurationBuildsAnUprightGrid()
    {
        MapInfo2D map = NewMap(PLAYFIELD);
        // The configured height of -1 comes out as 1, so rows go upward from the offset.
        Assert.Equal((4, 3, 0.5f, 1.0f), (map.gridX, map.gridY, map.gridSizeX, map.gridSizeY));
        Assert.Equal(new Vector3(2, -3, 0), map.Transform.Position);
        Assert.Equal(MapGridType2D.Unable, map.getGridInfo(1, 1));
        Assert.Equal(MapGridType2D.Builded, map.getGridInfo(1, 2)); // listed in both: built is applied last
        Assert.Equal(MapGridType2D.Builded, map.getGridInfo(3, 2));
        Assert.Equal(-1, map.getGridInfo(4, 0));
    }

    [Fact]
    public void CellEdgesAndCentresInWorldUnits()
    {
        MapInfo2D map = NewMap(PLAYFIELD);
        // Column 3 starts at 2 + 3 * 0.5 = 3.5, and its centre lies half a cell further. In the
        // other direction, (3.9 - 2) / 0.5 = 3.8 gives column 3.
        Assert.Equal(3.5f, map.getWorldXByGridX(3));
        Assert.Equal(3.75f, map.getWorldXByGridXCenter(3));
        Assert.Equal(-1f, map.getWorldYByGridY(2));
        Assert.Equal(-0.5f, map.getWorldYByGridYCenter(2));
        Assert.Equal(3, map.getGridXByWorldX(3.9f));
        Assert.Equal(0, map.getGridYByWorldY(-3.5f)); // truncation toward zero
        Assert.Equal(3 * 3 + 2, map.getIndexByWorldXY(3.9f, -0.9f));
        Assert.Equal(MapGridType2D.Builded, map.getGridInfoByWorldXY(3.9f, -0.9f));
        // Cell 0 is a corner: it keeps itself, 1 above it and 3 in the next column; neighbours off
        // the grid are left out.
        Assert.Equal([0, 1, 3], map.getSurroundGrids(0, 1));
    }

    [Fact]
    public void SettingACellOutsideTheGridIsAClearError()
    {
        MapInfo2D map = NewMap(PLAYFIELD);
        map.setGridInfo(0, 0, MapGridType2D.Builded);
        Assert.Equal(MapGridType2D.Builded, map.getGridInfo(0, 0));
        // Columns end at 3. Reading cell (4, 0) answers -1, but writing to it throws.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => map.setGridInfo(4, 0, MapGridType2D.Unable));
        Assert.Contains("outside the 4 x 3 map", error.Message);
    }

    [Fact]
    public void ReloadRebuildsFromTheText()
    {
        MapInfo2D map = NewMap(PLAYFIELD);
        map.Reload("""{ "mapGridX": "2", "mapGridY": "2", "mapGridSizeX": "1", "mapGridSizeY": "1", "mapOffsetX": "0", "mapOffsetY": "0" }""");
        Assert.Equal((2, 2), (map.gridX, map.gridY));
        Assert.All(map.gridInfo.SelectMany(row => row), cell => Assert.Equal(MapGridType2D.Enable, cell));
    }
}
