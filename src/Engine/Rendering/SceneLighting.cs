using System.Numerics;

namespace Engine.Rendering;

/// <summary>What lights a pass: one directional light (the direction its light travels) and the ambient colour.</summary>
public sealed record SceneLighting(bool HasLight, Vector3 Direction, Color LightColor, Color Ambient)
{
    /// <summary>No light in the scene: surfaces show their own colours.</summary>
    public static SceneLighting Unlit { get; } = new(false, -Vector3.UnitY, Color.White, Color.White);

    /// <summary>The colour a surface facing <paramref name="normal"/> (unit length) is multiplied by.</summary>
    public Color Shade(Vector3 normal)
    {
        if (!HasLight)
            return Color.White;
        float diffuse = MathF.Max(0, -Vector3.Dot(normal, Direction));
        return new Color(
            MathF.Min(1, Ambient.R + LightColor.R * diffuse),
            MathF.Min(1, Ambient.G + LightColor.G * diffuse),
            MathF.Min(1, Ambient.B + LightColor.B * diffuse));
    }

    /// <summary>The first enabled directional light and the ambient colour of <see cref="RenderSettings"/>.</summary>
    public static SceneLighting Current()
    {
        Light? light = null;
        var lights = Light.AllLights;
        for (int i = 0; i < lights.Count && light is null; i++)
        {
            if (lights[i].Type == LightType.Directional)
                light = lights[i];
        }
        if (light is null)
            return Unlit;
        var direction = Vector3.Normalize(light.Transform.Forward);
        var color = light.Color * light.Intensity;
        if (s_lastLit is { } last && last.Direction == direction && last.LightColor == color && last.Ambient == RenderSettings.AmbientLight)
            return last;
        return s_lastLit = new SceneLighting(true, direction, color, RenderSettings.AmbientLight);
    }

    static SceneLighting? s_lastLit;
}
