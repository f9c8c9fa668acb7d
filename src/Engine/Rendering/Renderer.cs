namespace Engine;

/// <summary>A component that draws its scene object in the cameras that see its layer.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Among transparent renderers on the same sorting layer, a higher order draws later, on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The sorting layer's id; an unknown id draws with "Default".</summary>
    public int SortingLayerId { get; set; }

    /// <summary>The sorting layer's name; a name not yet known adds a layer drawn after every existing one.</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IdToName(SortingLayerId);
        set => SortingLayerId = SortingLayer.Add(value);
    }
}
