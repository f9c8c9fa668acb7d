/// <summary>The cell types of a grid as both grid maps keep them: row by row, <c>rows[y][x]</c>.</summary>
static class GridCells
{
    /// <exception cref="ArgumentOutOfRangeException">The grid size is negative.</exception>
    public static int[][] NewRows(int columns, int rows)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(columns, "gridX");
        ArgumentOutOfRangeException.ThrowIfNegative(rows, "gridY");
        var cells = new int[rows][];
        for (int row = 0; row < rows; row++)
            cells[row] = new int[columns];
        return cells;
    }

    /// <summary>The type of cell (gx, gy), or −1 when it lies outside the grid of the given size or outside the rows kept.</summary>
    public static int TypeAt(int[][] cells, int gx, int gy, int columns, int rows) =>
        gx < 0 || gy < 0 || gx >= columns || gy >= rows || gy >= cells.Length || gx >= cells[gy].Length ? -1 : cells[gy][gx];
}
