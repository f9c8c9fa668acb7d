namespace XMiniMap;

/// <summary>What an update message says of a tracked object.</summary>
public enum FreshState
{
    Create = 0,
    Update = 1,
    Visible = 2,
    InVisible = 3,
    Delete = 4,
}
