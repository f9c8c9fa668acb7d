namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>At the top, on the left.</summary>
    UpperLeft,
    /// <summary>At the top, centred.</summary>
    UpperCenter,
    /// <summary>At the top, on the right.</summary>
    UpperRight,
    /// <summary>Centred from top to bottom, on the left.</summary>
    MiddleLeft,
    /// <summary>Centred both ways.</summary>
    MiddleCenter,
    /// <summary>Centred from top to bottom, on the right.</summary>
    MiddleRight,
    /// <summary>At the bottom, on the left.</summary>
    LowerLeft,
    /// <summary>At the bottom, centred.</summary>
    LowerCenter,
    /// <summary>At the bottom, on the right.</summary>
    LowerRight,
}
