/// <summary>Cell-index arithmetic shared by the grid maps: index = column x gridY + row.</summary>
internal static class GridCells
{
    /// <summary>
    /// The cells within a disc of <paramref name="range"/> cells around the centre cell, column by column
    /// (each column from its lowest row), skipping cells outside the grid. A negative range gives none.
    /// </summary>
    public static int[] Surround(int index, int range, int gridX, int gridY)
    {
        int cx = index / gridY, cy = index % gridY;
        var cells = new List<int>();
        for (int i = -range; i <= range; i++)
        {
            for (int j = -range; j <= range; j++)
            {
                int x = cx + i, y = cy + j;
                if (x < 0 || x >= gridX || y < 0 || y >= gridY)
                    continue;
                if (i * i + j * j <= range * range)
                    cells.Add(y + x * gridY);
            }
        }
        return cells.ToArray();
    }

    /// <summary>gridY rows of gridX cells, all of type 0.</summary>
    public static int[][] Empty(int gridX, int gridY)
    {
        var rows = new int[gridY][];
        for (int y = 0; y < gridY; y++)
            rows[y] = new int[gridX];
        return rows;
    }

    /// <summary>Sets the cell at index to type; a cell outside the grid is skipped with a warning naming the configuration key.</summary>
    public static void Mark(int[][] grid, int gridX, int gridY, int index, int type, string key)
    {
        int x = index / gridY, y = index % gridY;
        if (index < 0 || x >= gridX)
        {
            XDebug.LogWarning($"Map configuration \"{key}\" lists cell {index}, outside the {gridX} x {gridY} grid; the cell is skipped.");
            return;
        }
        grid[y][x] = type;
    }
}
