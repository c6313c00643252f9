/*
 * Checks how a map component builds its grid from JSON text, converts between world positions,
 * cells and indexes, and keeps lists of shelters and waters. Cells are numbered column by column,
 * index = x * gridY + y, while `gridInfo` is stored row first, as `gridInfo[y][x]`; many expected
 * numbers below rest on this difference. `Reload` starts afresh from a text, whereas `LoadByCfg`
 * adds to the lists already there. A map is a component of a scene object, so the world is reset
 * around each test.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Shell.Tests.Map;

[Collection(RunContextCollection.Name)]
public sealed class MapInfoTests : IDisposable
{
    public MapInfoTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the fixture is read from the
    /// source tree. A caller must therefore lie in a directory beside "Fixtures" and leave the
    /// argument out.
    /// </summary>
    internal static string EditorExport([CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "..", "Fixtures", "map", "level-editor-map.json"));

    /// <summary>
    /// Without a text the map keeps the grid it was created with.
    /// </summary>
    internal static MapInfo NewMap(string? config = null)
    {
        var map = new SceneObject("map").AddComponent<MapInfo>();
        if (config is not null)
            map.Reload(config);
        return map;
    }

    /// <summary>
    /// Numbers are written as JSON strings, as the loader is given them. `extra` is pasted in
    /// before the closing brace, so it has to begin with a comma.
    /// </summary>
    private static string Config(string x, string y, string size, string extra = "") =>
        $$"""{ "mapGridX": "{{x}}", "mapGridY": "{{y}}", "mapGridSize": "{{size}}", "mapOffsetX": "0", "mapOffsetY": "0" {{extra}} }""";

    /// <summary>
    /// With 4 rows, index 17 is column 4, row 1 (4 * 4 + 1), and index 21 is column 5, row 1.
    /// </summary>
    [Fact]
    public void EditorExportBuildsTheGridAndMovesTheObject()
    {
        MapInfo map = NewMap(EditorExport());
        Assert.Equal((6, 4, 1.5f), (map.gridX, map.gridY, map.gridSize));
        Assert.Equal(new Vector3(-3.5f, 0, 2.25f), map.Transform.Position);
        Assert.Equal(4, map.gridInfo.Length);
        Assert.All(map.gridInfo, row => Assert.Equal(6, row.Length));
        // Index 9 with 4 rows is column 2, row 1.
        Assert.Equal(MapGridType.Walk_Unable, map.getGridInfo(2, 1));
        Assert.Equal(MapGridType.Walk_Unable, map.getGridInfo(2, 3));
        // 17 is listed as unwalkable and as grass: grass is applied last.
        Assert.Equal(MapGridType.Grass, map.getGridInfo(4, 1));
        Assert.Equal(MapGridType.Grass, map.getGridInfo(5, 0));
        Assert.Equal(MapGridType.Walk_Able, map.getGridInfo(0, 0));
        Assert.Equal([5, 6], map.shelters);
        Assert.Equal([21], map.waters);
    }

    /// <summary>
    /// Counts below 1 become 1, so the grid has at least one cell, and a cell size of zero or less
    /// becomes 1.
    /// </summary>
    [Fact]
    public void ConfigurationSizesAreClamped()
    {
        MapInfo map = NewMap(Config("0", "5", "-2"));
        Assert.Equal((1, 5, 1.0f), (map.gridX, map.gridY, map.gridSize));
        map.Reload(Config("1", "-3", "0"));
        Assert.Equal((1, 1, 1.0f), (map.gridX, map.gridY, map.gridSize));
    }

    /// <summary>
    /// A missing key and a text that is no number both raise an error naming the key. A top-level
    /// array is refused as well.
    /// </summary>
    [Fact]
    public void ConfigurationWithoutARequiredNumberIsRefused()
    {
        MapInfo map = NewMap();
        var error = Assert.Throws<FormatException>(() => map.Reload("""{ "mapGridX": "3", "mapGridY": "3", "mapOffsetX": "0", "mapOffsetY": "0" }"""));
        Assert.Contains("\"mapGridSize\"", error.Message);
        Assert.Throws<FormatException>(() => map.Reload("[1, 2]"));
        Assert.Contains("\"mapGridX\"", Assert.Throws<FormatException>(() => map.Reload(Config("three", "3", "1"))).Message);
    }

    /// <summary>
    /// A 2 by 2 grid has indexes 0 to 3, so -1 and 4 are dropped without an error and 3 marks
    /// column 1, row 1.
    /// </summary>
    [Fact]
    public void ListedCellsOutsideTheGridAreSkipped()
    {
        MapInfo map = NewMap(Config("2", "2", "1", """, "unableGrids": ["-1", "4", "3"] """));
        Assert.Equal(MapGridType.Walk_Unable, map.getGridInfo(1, 1));
        Assert.Equal(1, map.gridInfo.Sum(row => row.Count(cell => cell == MapGridType.Walk_Unable)));
    }

    [Fact]
    public void ConfigurationSetOnTheComponentLoadsAtCreation()
    {
        var go = new SceneObject("map");
        // The object is inactive while the component is added, so creation is put off until the
        // configuration has been set; on an active object the map would already have built its
        // default grid.
        go.SetActive(false);
        var map = go.AddComponent<MapInfo>();
        map.mapInfoCfg = new TextAsset("forest_01", System.Text.Encoding.UTF8.GetBytes(EditorExport()));
        go.SetActive(true);
        Assert.Equal((6, 4), (map.gridX, map.gridY));
        Assert.Equal([5, 6], map.shelters);
    }

    [Fact]
    public void WithoutConfigurationTheDefaultGridIsOpen()
    {
        MapInfo map = NewMap();
        Assert.Equal((3, 3, 2.0f), (map.gridX, map.gridY, map.gridSize));
        Assert.All(map.gridInfo.SelectMany(row => row), cell => Assert.Equal(MapGridType.Walk_Able, cell));
    }

    /// <summary>
    /// The valid cells are columns 0 to 2 and rows 0 to 1. The last check reads `gridInfo[1][2]`
    /// for column 2, row 1, since the array is row first.
    /// </summary>
    [Fact]
    public void QueriesOutsideTheGridAnswerMinusOneAndEditsThereAreIgnored()
    {
        MapInfo map = NewMap(Config("3", "2", "1"));
        Assert.Equal(-1, map.getGridInfo(-1, 0));
        Assert.Equal(-1, map.getGridInfo(3, 0));
        Assert.Equal(-1, map.getGridInfo(0, 2));
        map.setGridInfo(3, 0, MapGridType.Walk_Unable);
        map.setGridInfo(-1, -1, MapGridType.Walk_Unable);
        Assert.All(map.gridInfo.SelectMany(row => row), cell => Assert.Equal(MapGridType.Walk_Able, cell));
        map.setGridInfo(2, 1, MapGridType.Grass);
        Assert.Equal(MapGridType.Grass, map.gridInfo[1][2]);
    }

    /// <summary>
    /// Cell to world gives the middle of the cell: 10 + 3 * 2 + 1 = 17. World to cell divides the
    /// distance from the offset: (16.5 - 10) / 2 = 3.25, column 3. For x = 9.5 the quotient is
    /// -0.25, which truncates to 0.
    /// </summary>
    [Fact]
    public void WorldAndCellCoordinatesConvertBothWays()
    {
        MapInfo map = NewMap("""{ "mapGridX": "5", "mapGridY": "4", "mapGridSize": "2", "mapOffsetX": "10", "mapOffsetY": "-4" }""");
        Assert.Equal(0, map.getGridXByWorldX(9.5f)); // truncation toward zero
        Assert.Equal(17f, map.getWorldXByGridX(3));
        Assert.Equal(1, map.getGridYByWorldZ(-1.5f));
        Assert.Equal(-1f, map.getWorldZByGridY(1));
        Assert.Equal(3 * 4 + 1, map.getIndexByWorldXZ(16.5f, -1.5f));
        Assert.Equal((3, 1), (map.getGridXByIndex(13), map.getGridYByIndex(13)));
        // This function takes the row first, unlike `getGridInfo`, which takes the column first.
        Assert.Equal(13, map.getIndexByGridYX(1, 3));
        map.setGridInfo(3, 1, MapGridType.Walk_Unable);
        Assert.Equal(MapGridType.Walk_Unable, map.getGridInfoByWorldXZ(16.5f, -1.5f));
    }

    /// <summary>
    /// A cell belongs when dx² + dy² is at most range². For range 2 the columns hold 1, 3, 5, 3 and
    /// 1 cells, 13 in all. Around corner 0 the cells off the grid are left out, so three remain.
    /// </summary>
    [Fact]
    public void SurroundingCellsFormADiscInColumnOrder()
    {
        MapInfo map = NewMap(Config("5", "5", "1"));
        Assert.Equal([0, 1, 5], map.getSurroundGrids(0, 1));
        int centre = map.getIndexByGridYX(2, 2);
        int[] disc = map.getSurroundGrids(centre, 2);
        Assert.Equal(13, disc.Length);
        Assert.Equal([2, 6, 7, 8, 10, 11, 12, 13, 14, 16, 17, 18, 22], disc);
        Assert.Equal([centre], map.getSurroundGrids(centre, 0));
        Assert.Empty(map.getSurroundGrids(centre, -1));
    }

    /// <summary>
    /// 46341² is 2147488281, just over the largest int, 2147483647; wrapped to a negative number,
    /// it would exclude all cells. The walk must also be limited to the grid, here 20 cells, and
    /// not to the range.
    /// </summary>
    [Theory]
    [InlineData(46341)]        // its square passes a 32-bit int
    [InlineData(int.MaxValue)] // a square of range² cells would never be walked
    public void A_range_wider_than_the_grid_gives_every_cell_at_once_in_column_order(int range)
    {
        MapInfo map = NewMap(Config("5", "4", "1"));
        Assert.Equal(Enumerable.Range(0, 20), map.getSurroundGrids(map.getIndexByGridYX(1, 2), range));
    }

    /// <summary>
    /// With 3 rows, cell (1, 2) is index 5 and (2, 0) is index 6. The lists keep the order of
    /// adding, and the `has` functions return the position in the list, so 0 means found and -1
    /// means absent.
    /// </summary>
    [Fact]
    public void SheltersAndWatersKeepOneEntryPerCell()
    {
        MapInfo map = NewMap(Config("4", "3", "1"));
        map.addSelter(1, 2);
        map.addSelter(1, 2);
        map.addSelter(0, 1);
        Assert.Equal([5, 1], map.shelters);
        Assert.Equal(1, map.hasSelter(1));
        map.removeSelter(1, 2);
        Assert.Equal([1], map.shelters);
        map.addWater(2, 0);
        Assert.Equal(0, map.hasWater(6));
        map.removeWater(2, 0);
        Assert.Equal(-1, map.hasWater(6));
    }

    /// <summary>
    /// The water added by hand goes too, not only the entries that came from the earlier text.
    /// </summary>
    [Fact]
    public void ReloadEmptiesTheListsAndRebuildsFromTheText()
    {
        MapInfo map = NewMap(EditorExport());
        map.addWater(0, 0);
        map.Reload(Config("2", "2", "3"));
        Assert.Empty(map.shelters);
        Assert.Empty(map.waters);
        Assert.Equal((2, 2, 3f), (map.gridX, map.gridY, map.gridSize));
        Assert.All(map.gridInfo.SelectMany(row => row), cell => Assert.Equal(MapGridType.Walk_Able, cell));
    }

    /// <summary>
    /// Shelter 5 is already listed, so only 7 is added. The second text keeps 6 by 4 cells, so the
    /// old indexes still mean the same cells. `NewCreate` drops the configuration but leaves the
    /// shelters.
    /// </summary>
    [Fact]
    public void LoadingAddsToTheListsAndNewCreateForgetsTheConfiguration()
    {
        MapInfo map = NewMap(EditorExport());
        map.LoadByCfg(Config("6", "4", "1", """, "shelters": ["7", "5"] """));
        Assert.Equal([5, 6, 7], map.shelters);
        map.mapInfoCfg = new TextAsset("cfg", "{}"u8.ToArray());
        map.NewCreate();
        Assert.Null(map.mapInfoCfg);
        Assert.Equal([5, 6, 7], map.shelters);
    }
}
