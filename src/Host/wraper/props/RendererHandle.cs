using Engine;

namespace Wraper;

/// <summary>Sets its renderer's sorting layer and order at start; scripts change both with <see cref="setLayer"/>.</summary>
public class RendererHandle : Behaviour
{
    /// <summary>The renderer's order within its sorting layer.</summary>
    public int order;
    /// <summary>The renderer's sorting layer.</summary>
    public string layerName = SortingLayer.DefaultName;

    protected override void Start() => Apply();

    /// <summary>Puts the renderer on sorting layer <paramref name="layerName"/> at order <paramref name="order"/>.</summary>
    public void setLayer(int order, string layerName)
    {
        this.order = order;
        this.layerName = layerName;
        Apply();
    }

    void Apply()
    {
        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.SortingLayerName = layerName;
            renderer.SortingOrder = order;
        }
    }
}
