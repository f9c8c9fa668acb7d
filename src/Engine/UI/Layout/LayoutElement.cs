namespace Engine.UI;

/// <summary>
/// Overrides the sizes a layout group reads for its object; a negative value means "not set", which
/// falls back to the object's own layout group or its current size.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>Whether layout groups leave this object out.</summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>The least width a layout group gives it; −1: not set.</summary>
    public float MinWidth { get; set; } = -1;
    /// <summary>The least height a layout group gives it; −1: not set.</summary>
    public float MinHeight { get; set; } = -1;
    /// <summary>The width it would like; −1: not set.</summary>
    public float PreferredWidth { get; set; } = -1;
    /// <summary>The height it would like; −1: not set.</summary>
    public float PreferredHeight { get; set; } = -1;
    /// <summary>Its share of free width, relative to its siblings'; −1: not set.</summary>
    public float FlexibleWidth { get; set; } = -1;
    /// <summary>Its share of free height, relative to its siblings'; −1: not set.</summary>
    public float FlexibleHeight { get; set; } = -1;
}
