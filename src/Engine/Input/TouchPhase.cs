namespace Engine;

/// <summary>What a finger did in this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is held where it was in the last frame.</summary>
    Stationary,
    /// <summary>The finger was lifted; this is its last frame.</summary>
    Ended,
    /// <summary>The window lost the focus while the finger was down; this is its last frame.</summary>
    Canceled,
}
