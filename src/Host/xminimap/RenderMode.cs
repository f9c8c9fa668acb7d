namespace XMiniMap;

/// <summary>How the minimap shows its markers: as interface elements, or not at all.</summary>
public enum RenderMode
{
    UI = 0,
    Sprite = 1,
}
