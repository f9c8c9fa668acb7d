namespace Engine.UI;

/// <summary>
/// Clips the maskable graphics below its object to the shape of the graphic on the same object (its
/// mesh, through the stencil buffer); nested masks clip to their overlap.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the masking graphic is drawn as well as clipping.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>The graphic on the same object, whose shape clips the children.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();
}
