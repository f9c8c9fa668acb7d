namespace Engine;

/// <summary>The kinds of light.</summary>
public enum LightType
{
    /// <summary>Light from far away in one direction, like the sun.</summary>
    Directional,
}

/// <summary>A light source; the town uses one directional light, shining along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    static readonly List<Light> s_enabled = [];

    /// <summary>The enabled lights.</summary>
    public static IReadOnlyList<Light> AllLights => s_enabled;

    /// <summary>The kind of light.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How bright the light is; 1 is its colour at full strength.</summary>
    public float Intensity { get; set; } = 1f;

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);
}
