namespace Engine;

/// <summary>A component that draws its scene object in the cameras that see its layer.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Among transparent renderers, a higher order draws later, on top.</summary>
    public int SortingOrder { get; set; }
}
