namespace Engine.UI;

/// <summary>A component told when its object's rectangle changed dimensions (checked once a frame, after the updates).</summary>
public interface IRectSizeChangedHandler
{
    void OnRectTransformDimensionsChange();
}
