namespace Engine;

/// <summary>Scene-wide lighting settings.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface, whatever way it faces.</summary>
    public static Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);
}
