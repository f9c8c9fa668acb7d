namespace XMiniMap;

/// <summary>What an update message says of a tracked object.</summary>
public enum FreshState
{
    /// <summary>A new object: its marker is made.</summary>
    Create = 0,
    /// <summary>The object moved or turned.</summary>
    Update = 1,
    /// <summary>The object's marker is shown again, at its place.</summary>
    Visible = 2,
    /// <summary>The object's marker is hidden.</summary>
    InVisible = 3,
    /// <summary>The object is gone: its marker is removed.</summary>
    Delete = 4,
}
