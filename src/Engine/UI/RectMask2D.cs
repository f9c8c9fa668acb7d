namespace Engine.UI;

/// <summary>Clips the maskable graphics below its object to its rectangle on screen; nested ones clip to their overlap.</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>The rectangle the children are clipped to.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;
}
