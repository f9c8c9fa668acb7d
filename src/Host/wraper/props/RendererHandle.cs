using Engine;

namespace Wraper;

/// <summary>Sets its renderer's sorting layer and order at start; scripts change both with <see cref="setLayer"/>.</summary>
public class RendererHandle : Behaviour
{
    public int order;
    public string layerName = SortingLayer.DefaultName;

    protected override void Start() => Apply();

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
