using Engine;

namespace Wraper;

/// <summary>Hands an angle to the materials of indicator renderers as "_Angle".</summary>
public class IndicatorAngle : Behaviour
{
    /// <summary>The material property the angle goes to.</summary>
    public const string AngleProperty = "_Angle";

    /// <summary>The indicator renderers.</summary>
    public MeshRenderer[] renders = [];
    /// <summary>The last angle set, in degrees.</summary>
    public float angle = 24;

    /// <summary>Gives every indicator renderer the angle <paramref name="angle"/>.</summary>
    public void setAngle(float angle)
    {
        this.angle = angle;
        foreach (var renderer in renders)
            renderer?.Material.SetFloat(AngleProperty, angle);
    }
}
