namespace Map;

/// <summary>A map record of the authoring tool.</summary>
public sealed class MapData
{
    public string name = "name";
    public int width = 80;
    public int height = 80;
    public int gridWidth = 1;
    public int gridHeight = 1;
    public int[] grids = [];
}
