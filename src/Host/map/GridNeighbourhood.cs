/// <summary>The cells of a grid within a circle around a cell, as both grid maps answer it.</summary>
static class GridNeighbourhood
{
    /// <summary>
    /// The indexes of the cells within <paramref name="range"/> cells of cell <paramref name="index"/>
    /// (boundary included), column by column from the left, each column from the lowest row up.
    /// </summary>
    public static int[] Surround(int index, int range, int gridX, int gridY)
    {
        if (range < 0 || gridY <= 0)
            return [];
        int cx = index / gridY, cy = index - cx * gridY;
        var cells = new List<int>();
        long limit = (long)range * range;
        for (int i = -range; i <= range; i++)
        {
            for (int j = -range; j <= range; j++)
            {
                int x = cx + i, y = cy + j;
                if (x >= 0 && x < gridX && y >= 0 && y < gridY && (long)i * i + (long)j * j <= limit)
                    cells.Add(y + x * gridY);
            }
        }
        return [.. cells];
    }
}
