using System.Numerics;
using Engine;

/// <summary>
/// A grid of square cells on the ground plane (world x and z) with the origin at the object's position,
/// built from the level editor's configuration. Cell index = column x gridY + row.
/// </summary>
[Scripting.ScriptExport]
public class MapInfo : Component
{
    /// <summary>Number of columns (cells along world x).</summary>
    public int gridX = 3;

    /// <summary>Number of rows (cells along world z).</summary>
    public int gridY = 3;

    /// <summary>Edge length of a cell, in world units.</summary>
    public float gridSize = 2.0f;

    /// <summary>Editing-tool settings; not read at run time.</summary>
    public bool isEditor = true;
    public bool showShelters;
    public bool showWaters;
    public Color gridColor = new(0, 1, 0, 1);
    public Color unableColor = new(1, 0, 0, 0.5f);
    public Color grassColor = new(0, 1, 0, 0.6f);

    /// <summary>Cell types (<see cref="MapGridType"/>), addressed [row][column].</summary>
    public int[][] gridInfo = GridCells.Empty(3, 3);

    /// <summary>Cell indices marked as shelter, without duplicates, in insertion order.</summary>
    public List<int> shelters = [];

    /// <summary>Cell indices marked as water, without duplicates, in insertion order.</summary>
    public List<int> waters = [];

    /// <summary>The configuration loaded when the component is created, if set.</summary>
    public TextAsset? mapInfoCfg;

    private Vector3 Origin => Transform.Position;

    protected override void Awake() => CreateOrLoad();

    /// <summary>Empties the shelter and water lists, then loads <see cref="mapInfoCfg"/> if it is set, else creates an open grid.</summary>
    public void CreateOrLoad()
    {
        shelters = [];
        waters = [];
        if (mapInfoCfg is not null)
            LoadByCfg(mapInfoCfg.Text);
        else
            Create();
    }

    /// <summary>
    /// Applies a level-editor configuration: size and origin (the object moves there), then unwalkable cells,
    /// then grass cells, then shelters and waters (added to the lists). Cells outside the grid are skipped with a warning.
    /// </summary>
    /// <exception cref="FormatException">The text is not a map configuration.</exception>
    public void LoadByCfg(string text)
    {
        MapConfig config = MapConfig.Parse(text);
        gridX = config.GridCount("mapGridX");
        gridY = config.GridCount("mapGridY");
        gridSize = config.CellSize("mapGridSize");
        Transform.Position = new Vector3(config.Decimal("mapOffsetX"), 0, config.Decimal("mapOffsetY"));
        Create();
        foreach (int index in config.Indices("unableGrids"))
            GridCells.Mark(gridInfo, gridX, gridY, index, MapGridType.Walk_Unable, "unableGrids");
        foreach (int index in config.Indices("grassGrids"))
            GridCells.Mark(gridInfo, gridX, gridY, index, MapGridType.Grass, "grassGrids");
        foreach (int index in config.Indices("shelters"))
            addSelter(index / gridY, index % gridY);
        foreach (int index in config.Indices("waters"))
            addWater(index / gridY, index % gridY);
    }

    /// <summary>gridY rows of gridX walkable cells; the shelter and water lists are kept.</summary>
    public void Create() => gridInfo = GridCells.Empty(gridX, gridY);

    /// <summary>Forgets the configuration, then <see cref="Create"/>.</summary>
    public void NewCreate()
    {
        mapInfoCfg = null;
        Create();
    }

    /// <summary>Empties the lists, forgets the configuration and rebuilds the grid from <paramref name="text"/>.</summary>
    public void Reload(string text)
    {
        shelters = [];
        waters = [];
        mapInfoCfg = null;
        Create();
        LoadByCfg(text);
    }

    /// <summary>World x of the centre of column x.</summary>
    public float getWorldXByGridX(int x) => gridSize * x + gridSize * 0.5f + Origin.X;

    /// <summary>World z of the centre of row y.</summary>
    public float getWorldZByGridY(int y) => gridSize * y + gridSize * 0.5f + Origin.Z;

    /// <summary>Column under world x, truncated toward zero (no range test).</summary>
    public int getGridXByWorldX(float x) => (int)((x - Origin.X) / gridSize);

    /// <summary>Row under world z, truncated toward zero (no range test).</summary>
    public int getGridYByWorldZ(float z) => (int)((z - Origin.Z) / gridSize);

    public int getGridXByIndex(int index) => index / gridY;

    public int getGridYByIndex(int index) => index % gridY;

    /// <summary>Index of row i, column j.</summary>
    public int getIndexByGridYX(int i, int j) => i + j * gridY;

    /// <summary>Cell index under the world position, with no range test.</summary>
    public int getIndexByWorldXZ(float x, float z) => getGridYByWorldZ(z) + getGridXByWorldX(x) * gridY;

    /// <summary>The cell type, or -1 outside the grid.</summary>
    public int getGridInfo(int gx, int gy) => gx < 0 || gx >= gridX || gy < 0 || gy >= gridY ? -1 : gridInfo[gy][gx];

    /// <summary>Sets a cell; ignored outside the grid.</summary>
    public void setGridInfo(int gx, int gy, int gridType)
    {
        if (getGridInfo(gx, gy) >= 0)
            gridInfo[gy][gx] = gridType;
    }

    public int getGridInfoByWorldXZ(float x, float z) => getGridInfo(getGridXByWorldX(x), getGridYByWorldZ(z));

    /// <summary>Cells within <paramref name="range"/> cells of the centre (a disc), column by column.</summary>
    public int[] getSurroundGrids(int index, int range) => GridCells.Surround(index, range, gridX, gridY);

    public void addSelter(int x, int y) => AddOnce(shelters, y + x * gridY);

    public void removeSelter(int x, int y) => shelters.Remove(y + x * gridY);

    public void addWater(int x, int y) => AddOnce(waters, y + x * gridY);

    public void removeWater(int x, int y) => waters.Remove(y + x * gridY);

    /// <summary>Position of the index in the shelter list, -1 when absent.</summary>
    [Scripting.ScriptHidden]
    public int hasSelter(int value) => shelters.IndexOf(value);

    /// <summary>Position of the index in the water list, -1 when absent.</summary>
    [Scripting.ScriptHidden]
    public int hasWater(int value) => waters.IndexOf(value);

    private static void AddOnce(List<int> list, int index)
    {
        if (!list.Contains(index))
            list.Add(index);
    }
}
