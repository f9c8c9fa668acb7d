namespace Engine;

public enum LightType
{
    Directional,
}

/// <summary>A light source; the town uses one directional light, shining along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    static readonly List<Light> s_enabled = [];

    public static IReadOnlyList<Light> AllLights => s_enabled;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);
}
