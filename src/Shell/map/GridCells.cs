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
        // Offsets whose cell lies off the grid are skipped, so the loops run over the grid's part of the square
        // only (a huge range costs no more than the whole grid); squares are taken in 64 bits.
        long r = range, rr = r * r;
        long iFrom = Math.Max(-r, -(long)cx), iTo = Math.Min(r, (long)gridX - 1 - cx);
        long jFrom = Math.Max(-r, -(long)cy), jTo = Math.Min(r, (long)gridY - 1 - cy);
        for (long i = iFrom; i <= iTo; i++)
        {
            for (long j = jFrom; j <= jTo; j++)
            {
                if (i * i + j * j <= rr)
                    cells.Add((int)(cy + j + (cx + i) * gridY));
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
