using System.Numerics;
using Engine;

namespace Map2D;

/// <summary>
/// A grid of cells on an upright playfield (world x and y) with the origin at the object's position and separate
/// cell width and height, built from the level editor's configuration. Cell index = column x gridY + row.
/// </summary>
[Scripting.ScriptExport]
public class MapInfo2D : Component
{
    /// <summary>Number of columns (cells along world x).</summary>
    public int gridX = 3;

    /// <summary>Number of rows (cells along world y).</summary>
    public int gridY = 3;

    /// <summary>Cell width, in world units.</summary>
    public float gridSizeX = 1.0f;

    /// <summary>Cell height, in world units.</summary>
    public float gridSizeY = 2.0f;

    /// <summary>Editing-tool settings; not read at run time.</summary>
    public bool isEditor = true;
    public Color gridColor = new(0, 1, 0, 1);
    public Color unableColor = new(1, 0, 0, 0.5f);
    public Color buildColor = new(0, 0.5f, 1, 0.5f);

    /// <summary>Cell types (<see cref="MapGridType2D"/>), addressed [row][column].</summary>
    public int[][] gridInfo = GridCells.Empty(3, 3);

    /// <summary>The configuration loaded when the component is created, if set.</summary>
    public TextAsset? mapInfoCfg;

    private Vector3 Origin => Transform.Position;

    protected override void Awake() => CreateOrLoad();

    /// <summary>Loads <see cref="mapInfoCfg"/> if it is set, else creates an open grid.</summary>
    public void CreateOrLoad()
    {
        if (mapInfoCfg is not null)
            LoadByCfg(mapInfoCfg.Text);
        else
            Create();
    }

    /// <summary>Applies a level-editor configuration: size and origin (the object moves there), unusable cells, then built cells. Cells outside the grid are skipped with a warning.</summary>
    /// <exception cref="FormatException">The text is not a map configuration.</exception>
    public void LoadByCfg(string text)
    {
        MapConfig config = MapConfig.Parse(text);
        gridX = config.GridCount("mapGridX");
        gridY = config.GridCount("mapGridY");
        gridSizeX = config.CellSize("mapGridSizeX");
        gridSizeY = config.CellSize("mapGridSizeY");
        Transform.Position = new Vector3(config.Decimal("mapOffsetX"), config.Decimal("mapOffsetY"), 0);
        Create();
        foreach (int index in config.Indices("unableGrids"))
            GridCells.Mark(gridInfo, gridX, gridY, index, MapGridType2D.Unable, "unableGrids");
        foreach (int index in config.Indices("buildedGrids"))
            GridCells.Mark(gridInfo, gridX, gridY, index, MapGridType2D.Builded, "buildedGrids");
    }

    /// <summary>gridY rows of gridX usable cells.</summary>
    public void Create() => gridInfo = GridCells.Empty(gridX, gridY);

    /// <summary>Forgets the configuration, then <see cref="Create"/>.</summary>
    public void NewCreate()
    {
        mapInfoCfg = null;
        Create();
    }

    /// <summary>Forgets the configuration and rebuilds the grid from <paramref name="text"/>.</summary>
    public void Reload(string text)
    {
        mapInfoCfg = null;
        Create();
        LoadByCfg(text);
    }

    /// <summary>World x of the left edge of column x.</summary>
    public float getWorldXByGridX(int x) => Origin.X + gridSizeX * x;

    /// <summary>World x of the centre of column x.</summary>
    public float getWorldXByGridXCenter(int x) => getWorldXByGridX(x) + gridSizeX * 0.5f;

    /// <summary>World y of the lower edge of row y.</summary>
    public float getWorldYByGridY(int y) => Origin.Y + gridSizeY * y;

    /// <summary>World y of the centre of row y.</summary>
    public float getWorldYByGridYCenter(int y) => getWorldYByGridY(y) + gridSizeY * 0.5f;

    /// <summary>Column under world x, truncated toward zero (no range test).</summary>
    public int getGridXByWorldX(float x) => (int)((x - Origin.X) / gridSizeX);

    /// <summary>Row under world y, truncated toward zero (no range test).</summary>
    public int getGridYByWorldY(float y) => (int)((y - Origin.Y) / gridSizeY);

    public int getGridXByIndex(int index) => index / gridY;

    public int getGridYByIndex(int index) => index % gridY;

    /// <summary>Index of row i, column j.</summary>
    public int getIndexByGridYX(int i, int j) => i + j * gridY;

    /// <summary>Cell index under world (x, y); the second argument is world y. No range test.</summary>
    public int getIndexByWorldXY(float x, float z) => getGridYByWorldY(z) + getGridXByWorldX(x) * gridY;

    /// <summary>The cell type, or -1 outside the grid.</summary>
    public int getGridInfo(int gx, int gy) => gx < 0 || gx >= gridX || gy < 0 || gy >= gridY ? -1 : gridInfo[gy][gx];

    /// <summary>Sets a cell, which must lie inside the grid.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The cell lies outside the grid.</exception>
    public void setGridInfo(int gx, int gy, int value)
    {
        if (getGridInfo(gx, gy) < 0)
            throw new ArgumentOutOfRangeException(nameof(gx), $"Cell ({gx}, {gy}) lies outside the {gridX} x {gridY} map; pass a column from 0 to {gridX - 1} and a row from 0 to {gridY - 1}.");
        gridInfo[gy][gx] = value;
    }

    public int getGridInfoByWorldXY(float x, float y) => getGridInfo(getGridXByWorldX(x), getGridYByWorldY(y));

    /// <summary>Cells within <paramref name="range"/> cells of the centre (a disc), column by column.</summary>
    public int[] getSurroundGrids(int index, int range) => GridCells.Surround(index, range, gridX, gridY);
}
