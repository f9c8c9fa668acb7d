/// <summary>
/// The map configuration of a 3D town scene as its authoring tool writes it: JSON with every value a
/// string or an array of strings, numbers written as decimal text.
/// </summary>
public sealed class SceneInfo
{
    public string? name { get; set; }
    public string[]? enableBrokens { get; set; }
    public string[]? scenePos { get; set; }
    public string[]? unableGrids { get; set; }
    public string[]? grassGrids { get; set; }
    public string[]? shelters { get; set; }
    public string[]? waters { get; set; }
    public string[]? grasses { get; set; }
    public string? mapGridX { get; set; }
    public string? mapGridY { get; set; }
    public string? mapGridSize { get; set; }
    public string? mapOffsetX { get; set; }
    public string? mapOffsetY { get; set; }
    public string? cameraParams { get; set; }
}
