namespace Map2D;

/// <summary>The map configuration of a 2D scene: JSON with string values, numbers as decimal text.</summary>
public sealed class MapOutputData
{
    public string? name { get; set; }
    public string[]? unableGrids { get; set; }
    public string[]? buildedGrids { get; set; }
    public string? mapGridX { get; set; }
    public string? mapGridY { get; set; }
    public string? mapGridSizeX { get; set; }
    public string? mapGridSizeY { get; set; }
    public string? mapOffsetX { get; set; }
    public string? mapOffsetY { get; set; }
    public string? cameraParams { get; set; }
}
